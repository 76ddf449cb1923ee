using System.Globalization;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>Writes the player's current level into the text on its node, on its first frame.</summary>
public sealed class ShowRank : Component
{
    protected override void OnFirstFrame() =>
        MenuText.Write(this, ProgressionController.GetCurrentLevel().ToString(CultureInfo.InvariantCulture));
}

/// <summary>Writes the coins the player owns, each time its node is shown.</summary>
public sealed class ShowTotalCoins : Component
{
    protected override void OnEnabled() => MenuText.Write(this, Localization.FormatInteger(PlayerProfile.GetCoins()));
}

/// <summary>Writes the lifetime progression in kilometres with two decimals, on its first frame.</summary>
public sealed class ShowTotalKm : Component
{
    protected override void OnFirstFrame() =>
        MenuText.Write(this, ProgressionController.GetProgression().ToString("F2", CultureInfo.CurrentCulture) + "Km");
}

/// <summary>Writes the lifetime number of passengers dropped, on its first frame.</summary>
public sealed class ShowTotalPassengersDropped : Component
{
    protected override void OnFirstFrame() =>
        MenuText.Write(this, Localization.FormatInteger(ProgressionController.GetPassengersDropped()));
}

/// <summary>Writes "v" and the application's version, on its first frame.</summary>
public sealed class VersionNumber : Component
{
    protected override void OnFirstFrame() => MenuText.Write(this, "v" + Runtime.App.Version);
}

/// <summary>
/// Rolls the credits canvas upwards in a loop, at a speed tied to the screen height and the physics step, and
/// keeps the display awake while shown.
/// </summary>
public sealed class CreditsScrolling : Component
{
    public const float SCROLL_SPEED = 1.5f;
    public const float REFERENCE_HEIGHT = 480f;

    /// <summary>The rectangle that rolls; its node moves up, <see cref="m_currentY"/> window pixels above its start.</summary>
    public RectTransform? m_mainCanvas;

    public float m_currentY;
    public float m_heightRatio;
    public float m_endY;

    protected override void OnEnabled() => UIController.AllowScreenDimming(false);

    protected override void OnDisabled() => UIController.AllowScreenDimming(true);

    protected override void OnFirstFrame()
    {
        float screenHeight = Runtime.App.ScreenHeight;
        m_heightRatio = screenHeight / REFERENCE_HEIGHT;
        m_currentY = 0f;
        // The roll counts in window pixels, so it takes as long at any window size.
        var height = (m_mainCanvas?.Height ?? 0f) * PixelsPerUnit;
        m_endY = m_heightRatio * (height + screenHeight);
    }

    protected override void OnPhysicsStep()
    {
        var y = m_currentY + m_heightRatio * SCROLL_SPEED;
        m_currentY = y > m_endY ? 0f : y;
        if (m_mainCanvas != null)
        {
            var position = m_mainCanvas.AnchoredPosition;
            m_mainCanvas.AnchoredPosition = new System.Numerics.Vector2(position.X, m_currentY / PixelsPerUnit);
        }
    }

    private float PixelsPerUnit => m_mainCanvas?.Node.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    public void Restart() => m_currentY = 0f;
}

internal static class MenuText
{
    public static void Write(Component component, string value)
    {
        var text = component.GetComponent<Text>();
        if (text != null)
        {
            text.Value = value;
        }
        else
        {
            BWDebug.LogWarning(component.GetType().Name + ": no text on " + component.Node.Name);
        }
    }
}
