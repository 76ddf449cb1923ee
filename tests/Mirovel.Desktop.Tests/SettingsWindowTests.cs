using System.Globalization;
using Mirovel.Engine;
using Mirovel.Game;
using Mirovel.Game.Platform;

namespace Mirovel.Desktop.Tests;

/// <summary>The settings screen used in the real window with real input, then the game started again.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(90);
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "mirovel-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsWindowTests() => Directory.CreateDirectory(m_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A press and a release apart long enough that a frame sees the button down.</summary>
    private static void Click(string window, int x, int y) =>
        ProgramRun.Xdotool("mousemove", "--window", window, S(x), S(y), "mousedown", "1", "sleep", "0.25", "mouseup", "1");

    [WindowFact(needsXdotool: true)]
    public void Music_a_remapped_key_and_french_are_kept_and_applied_at_the_next_start()
    {
        var data = Path.Combine(m_folder, "data");
        using (var run = new ProgramRun("--data-dir", data))
        {
            run.WaitForLine("First frame shown", s_timeout);
            var window = ProgramRun.Xdotool("search", "--sync", "--all", "--pid", S(run.Id), "--name", "Mirovel")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            ProgramRun.Xdotool("windowfocus", "--sync", window);
            Thread.Sleep(2000);
            Click(window, 1160, 140); // the daily reward's close button
            Thread.Sleep(700);
            Click(window, 134, 114); // the home screen's settings button
            Thread.Sleep(1500);
            // Drag the music slider from its right end towards the left.
            ProgramRun.Xdotool("mousemove", "--window", window, "544", "125", "mousedown", "1", "sleep", "0.3",
                "mousemove", "--window", window, "480", "125", "sleep", "0.3", "mousemove", "--window", window, "420", "125",
                "sleep", "0.3", "mouseup", "1");
            Thread.Sleep(500);
            Click(window, 1142, 181); // steer left: waits for a key
            Thread.Sleep(700);
            ProgramRun.Xdotool("keydown", "q", "sleep", "0.3", "keyup", "q");
            Thread.Sleep(700);
            Click(window, 502, 573); // system -> English
            Thread.Sleep(800);
            Click(window, 502, 573); // English -> French
            Thread.Sleep(800);
            ProgramRun.Xdotool("keydown", "ctrl+q", "sleep", "0.3", "keyup", "ctrl+q");
            Assert.Equal(0, run.WaitForExit(s_timeout));
            Assert.True(run.Output.Contains("Texts in French", StringComparison.Ordinal), run.Output[Math.Max(0, run.Output.Length - 3000)..]);
        }

        var log = new Log();
        using (var store = (IDisposable)PreferenceStoreFactory.Open(data, log))
        {
            var prefs = (IPreferenceStore)store;
            Assert.InRange(prefs.GetFloat("s_musicVolume"), 0.05f, 0.8f);
            Assert.Equal((int)Key.Q, prefs.GetInt("s_key_steerLeft"));
            Assert.Equal((int)Localization.Language.French, prefs.GetInt("s_language"));
        }

        using var again = new ProgramRun("--data-dir", data, "--frames", "30");
        Assert.Equal(0, again.WaitForExit(s_timeout));
        Assert.Contains("Texts in French", again.Output);
    }
}
