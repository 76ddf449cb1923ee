using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// Tells the player, once per launch, that this launch's progress will not be saved and why: the store on
/// disk could not be written (read-only, not a regular file, no usable data folder) and the game runs on a
/// copy in memory. Any screen may show it; the first to take the message shows it, the others get null.
/// </summary>
public static class ProgressNotice
{
    /// <summary>Text key of the notice; {0} is the localized reason.</summary>
    public const string NOT_SAVED_KEY = "PROGRESS_NOT_SAVED";

    internal static bool s_shown;

    /// <summary>The reason's text key when progress is not being saved; null when the store writes to disk.</summary>
    public static string? NotSavedReason() => (Services.Store as MemoryPreferenceStore)?.NotSavedReason;

    /// <summary>The notice in the player's language the first time it is asked for while progress is not saved; then null.</summary>
    public static string? TakeMessage()
    {
        if (s_shown || NotSavedReason() is not { } reason)
        {
            return null;
        }

        s_shown = true;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture,
            Localization.GetString(NOT_SAVED_KEY), Localization.GetString(reason));
    }
}
