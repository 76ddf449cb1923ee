using System.Globalization;

namespace Mirovel.Game.Tests;

/// <summary>Fresh statics and no language override, before and after each test.</summary>
public abstract class LocalizationTestBase : IDisposable
{
    protected LocalizationTestBase()
    {
        GameStatics.ResetAll();
        Localization.s_languageOverride = null;
    }

    public void Dispose()
    {
        Localization.s_languageOverride = null;
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Plays the system's language and number format for the length of a using block; the previous
    /// cultures come back on dispose, so other tests see the machine's own.
    /// </summary>
    protected static IDisposable SystemCulture(string uiCulture, string? formatCulture = null) =>
        new CultureScope(uiCulture, formatCulture ?? uiCulture);

    /// <summary>Builds the table as a player with this system language (and optional command-line choice) gets it.</summary>
    protected static IDisposable StartWith(string uiCulture, string? languageOverride = null, string? formatCulture = null)
    {
        var scope = SystemCulture(uiCulture, formatCulture);
        Localization.s_languageOverride = languageOverride;
        Localization.Init();
        return scope;
    }

    private sealed class CultureScope : IDisposable
    {
        private readonly CultureInfo m_previousUi = CultureInfo.CurrentUICulture;
        private readonly CultureInfo m_previous = CultureInfo.CurrentCulture;

        public CultureScope(string uiCulture, string formatCulture)
        {
            CultureInfo.CurrentUICulture = new CultureInfo(uiCulture);
            CultureInfo.CurrentCulture = new CultureInfo(formatCulture);
        }

        public void Dispose()
        {
            CultureInfo.CurrentUICulture = m_previousUi;
            CultureInfo.CurrentCulture = m_previous;
        }
    }
}
