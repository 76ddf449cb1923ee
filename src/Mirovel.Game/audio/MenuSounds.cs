namespace Mirovel.Game;

/// <summary>The sounds of menu presses, for the buttons the scene builders make.</summary>
public static class MenuSounds
{
    /// <summary>A button is pressed.</summary>
    public static void Click() => SoundPlayer.PlaySound("menu_click");

    /// <summary>A button that goes back or closes is pressed.</summary>
    public static void Back() => SoundPlayer.PlaySound("menu_back");
}
