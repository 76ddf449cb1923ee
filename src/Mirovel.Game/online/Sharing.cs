using System.Collections;
using System.Globalization;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// The share button: a picture of the game goes to the data folder's screenshots (replacing the last one)
/// and, under a dated name, to the player's Pictures folder; the share text goes on the clipboard; a line
/// says where the picture is.
/// </summary>
public sealed class ScreenShotSharing : Component
{
    public enum SharingContext
    {
        GameOver = 0,
        Progression = 1,
    }

    public const string FILE_NAME = "src.png";
    public const string FOLDER = "screenshots";

    public SharingContext m_sharingContext;

    /// <summary>The line that tells the player where the picture went (optional).</summary>
    public Text? m_noticeRef;

    public float m_noticeSeconds = 6f;

    private Routine? m_hideNotice;

    /// <summary>Where the last share put its picture in the Pictures folder; null when it made no copy.</summary>
    public string? LastPicture { get; private set; }

    public void ShareIt()
    {
        var data = Runtime.App.DataPath;
        if (data.Length == 0)
        {
            Services.Log.Warning("Share: no data folder, no picture taken.");
            return;
        }

        var path = Path.Combine(data, FOLDER, FILE_NAME);
        var text = ShareText();
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Services.Log.Warning($"Share: could not replace {path} ({e.Message}).");
        }

        Services.Share.CaptureScreen(path, ok =>
        {
            if (!ok || !File.Exists(path))
            {
                Services.Log.Warning("Share: the screenshot could not be saved to " + path);
                Notify(Localization.GetString("SCREENSHOT_FAILED"));
                return;
            }

            LastPicture = CopyToPictures(path);
            Services.Share.SetClipboardText(text);
            var where = LastPicture ?? path;
            Services.Log.Info("Share: picture saved to " + where + "; share text on the clipboard.");
            Notify(string.Format(CultureInfo.InvariantCulture, Localization.GetString("SCREENSHOT_SAVED"), where));
        });
    }

    /// <summary>The text that goes with the picture: the run's distance, or the player's progression.</summary>
    public string ShareText()
    {
        var culture = CultureInfo.InvariantCulture;
        return m_sharingContext == SharingContext.GameOver
            ? string.Format(culture, Localization.GetString("SHARE_TEXT"), GameState.GetScore().ToString("F2", culture))
            : string.Format(culture, Localization.GetString("SHARE_TEXT_PROGRESSION"),
                FrontendSeams.GetCurrentLevel(),
                PlayerProfile.GetHighScore(Mode.Classic).ToString("F2", culture),
                ProgressionController.GetProgression().ToString("F2", culture));
    }

    private string? CopyToPictures(string picture)
    {
        var folder = PicturesFolder.Find();
        if (folder == null)
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(folder);
            var stamp = Services.Clock.UtcNow.ToLocalTime().ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
            var target = Path.Combine(folder, $"Mirovel-{stamp}.png");
            for (var i = 2; File.Exists(target); i++)
            {
                target = Path.Combine(folder, $"Mirovel-{stamp}-{i}.png");
            }

            File.Copy(picture, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Services.Log.Warning($"Share: could not copy the picture to {folder} ({e.Message}).");
            return null;
        }
    }

    private void Notify(string message)
    {
        if (m_noticeRef == null)
        {
            return;
        }

        m_noticeRef.Value = message;
        m_noticeRef.Node.SetActive(true);
        StopRoutine(m_hideNotice);
        m_hideNotice = StartRoutine(HideNotice());
    }

    private IEnumerator HideNotice()
    {
        yield return new WaitRealSeconds(m_noticeSeconds);
        m_noticeRef?.Node.SetActive(false);
    }
}

/// <summary>The player's Pictures folder as the desktop names it (XDG user directories).</summary>
public static class PicturesFolder
{
    /// <summary>
    /// XDG_PICTURES_DIR from the environment, else from the user-dirs.dirs file of the configuration folder,
    /// else ~/Pictures; null without a home folder. Only absolute folders are taken.
    /// </summary>
    public static string? Find()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (Absolute(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"), home) is { } fromEnvironment)
        {
            return fromEnvironment;
        }

        if (string.IsNullOrEmpty(home))
        {
            return null;
        }

        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var dirs = Path.Combine(string.IsNullOrEmpty(config) ? Path.Combine(home, ".config") : config, "user-dirs.dirs");
        try
        {
            if (File.Exists(dirs))
            {
                foreach (var line in File.ReadLines(dirs))
                {
                    var trimmed = line.Trim();
                    if (trimmed.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal) &&
                        Absolute(trimmed["XDG_PICTURES_DIR=".Length..].Trim('"'), home) is { } fromFile)
                    {
                        return fromFile;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return Path.Combine(home, "Pictures");
    }

    // The file writes "$HOME/Pictures"; only that one variable is expanded, nothing is run.
    private static string? Absolute(string? value, string? home)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        if (value.StartsWith("$HOME", StringComparison.Ordinal))
        {
            if (string.IsNullOrEmpty(home))
            {
                return null;
            }

            value = home + value["$HOME".Length..];
        }

        return Path.IsPathFullyQualified(value) ? value : null;
    }
}

/// <summary>Opens the web addresses of the settings' "WebAddresses" in the desktop's browser.</summary>
public static class WebLinks
{
    /// <summary>
    /// Opens the address named <paramref name="name"/> in the settings. Only an absolute http or https
    /// address is handed to the browser (as one argument, no shell); anything else is refused and logged.
    /// </summary>
    public static bool OpenSetting(string name)
    {
        if (!Services.Settings.WebAddresses.TryGetValue(name, out var address) || string.IsNullOrWhiteSpace(address))
        {
            Services.Log.Warning($"Link \"{name}\": no address in the settings.");
            return false;
        }

        var runtime = Runtime.Current;
        if (runtime == null || !runtime.App.OpenUrl(address.Trim()))
        {
            Services.Log.Warning($"Link \"{name}\": refused to open \"{address}\": only http and https addresses are opened.");
            return false;
        }

        return true;
    }

    /// <summary>Whether the settings hold an address named <paramref name="name"/> that the browser would be given.</summary>
    public static bool HasAddress(string name) =>
        Services.Settings.WebAddresses.TryGetValue(name, out var address) && App.IsWebAddress(address.Trim(), out _);

    /// <summary>Hides a link's element when its address is missing or would be refused, and says so in the log.</summary>
    public static void HideWithoutAddress(Node element, string name)
    {
        if (!HasAddress(name))
        {
            Services.Log.Info($"Link \"{name}\": no web address in the settings, its button is hidden.");
            element.SetActive(false);
        }
    }
}

/// <summary>
/// A link to the game's page on a social network (the settings' "FacebookPage"). Without an address it could
/// open, its element is hidden when it first shows: a button that does nothing is worse than none.
/// </summary>
public sealed class FacebookPage : Component
{
    public const string SETTING = "FacebookPage";

    protected override void OnCreated() => WebLinks.HideWithoutAddress(Node, SETTING);

    public void Open() => WebLinks.OpenSetting(SETTING);
}

/// <summary>
/// A link whose address is the settings' web address named <see cref="m_URL"/>; hidden, like
/// <see cref="FacebookPage"/>, when there is no address it could open.
/// </summary>
public sealed class OpenURL : Component
{
    public string m_URL = "";

    protected override void OnCreated() => WebLinks.HideWithoutAddress(Node, m_URL);

    public void Open() => WebLinks.OpenSetting(m_URL);
}
