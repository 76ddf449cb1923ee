using Mirovel.Engine;

namespace Mirovel.Game;

// The settings screen, built by its own builder into the menu's settings panel.
public static partial class MenuScreens
{
    static partial void BuildSettings(Node panel) => SettingsScreen.Build(panel);
}
