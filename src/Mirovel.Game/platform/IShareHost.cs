namespace Mirovel.Game.Platform;

/// <summary>
/// What sharing needs of the host: a picture of the screen and the desktop's clipboard. The desktop host
/// draws; a host without a screen answers that there is no picture.
/// </summary>
public interface IShareHost
{
    /// <summary>
    /// Saves the next drawn frame as a PNG at <paramref name="path"/> (its folder is made); <paramref name="done"/>
    /// hears, on the main thread, whether the file was written.
    /// </summary>
    void CaptureScreen(string path, Action<bool> done);

    /// <summary>Puts <paramref name="text"/> on the clipboard.</summary>
    void SetClipboardText(string text);
}

/// <summary>No screen: no picture; the clipboard's text is only kept here.</summary>
public sealed class HeadlessShareHost : IShareHost
{
    /// <summary>What was last put on the clipboard.</summary>
    public string? ClipboardText { get; private set; }

    /// <summary>When set, a capture writes these bytes as the picture (tests of what follows a capture).</summary>
    public byte[]? Picture { get; init; }

    public void CaptureScreen(string path, Action<bool> done)
    {
        if (Picture == null)
        {
            done(false);
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Picture);
        done(true);
    }

    public void SetClipboardText(string text) => ClipboardText = text;
}
