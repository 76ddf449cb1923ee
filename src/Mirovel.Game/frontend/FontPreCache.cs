using System.Collections;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// Renders every printable ASCII character of the listed texts' fonts ahead of use, one character a frame,
/// so the first run does not stall on glyphs; the loading scene waits until none is left.
/// </summary>
public sealed class FontPreCache : Component
{
    public Text?[]? m_textsFontsToCache;

    public static readonly string kPrecacheFontGlyphsString =
        "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789!@#$%^&*()-_+=~`[]{}|\\:;\"'<>,.?/ ";

    internal static int s_fontLoadingCount;

    /// <summary>Routines of this component still running; given back if it is destroyed before they end.</summary>
    private int m_running;

    public static bool IsLoading => s_fontLoadingCount > 0;

    protected override void OnCreated()
    {
        if (m_textsFontsToCache == null)
        {
            return;
        }

        foreach (var text in m_textsFontsToCache)
        {
            if (text == null)
            {
                continue;
            }

            Services.Log.Info("Starting loading font: " + FontName(text));
            s_fontLoadingCount++;
            m_running++;
            StartRoutine(PrecacheFontGlyphs(text.Font, text.FontSize, text.FontStyle, kPrecacheFontGlyphsString));
        }
    }

    // A routine stopped with its scene never reaches its end: its count is returned here.
    protected override void OnDestroyed()
    {
        s_fontLoadingCount = Math.Max(0, s_fontLoadingCount - m_running);
        m_running = 0;
    }

    private IEnumerator PrecacheFontGlyphs(string theFont, int fontSize, FontStyle style, string glyphs)
    {
        for (var index = 0; index < glyphs.Length; index++)
        {
            Runtime.Ui.RequestCharacters(theFont, glyphs.AsSpan(index, 1), fontSize, style);
            yield return null;
        }

        s_fontLoadingCount = Math.Max(0, s_fontLoadingCount - 1);
        m_running--;
        Services.Log.Info("Finished loading font: " + (theFont.Length > 0 ? theFont : "default"));
        Services.Log.Info("Font loading count: " + s_fontLoadingCount);
    }

    private static string FontName(Text text) => text.Font.Length > 0 ? text.Font : "default";
}
