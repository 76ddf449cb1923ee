using System.Globalization;
using Mirovel.Engine;
using Mirovel.Game;
using Mirovel.Game.Platform;

namespace Mirovel.Desktop.Tests;

/// <summary>The settings screen worked with the real mouse and keyboard, and what it set found again in the next launches.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(90);
    private readonly string m_folder = ScratchFolder.Make("settings");

    public void Dispose()
    {
        ScratchFolder.Delete(m_folder);
    }

    /// <summary>
    /// The search needs both the process id and the name to match and waits until a window does;
    /// xdotool prints one id per line, and the first is used.
    /// </summary>
    private static string Window(ProgramRun run) =>
        ProgramRun.Xdotool("search", "--sync", "--all", "--pid", run.Id.ToString(CultureInfo.InvariantCulture), "--name", "Mirovel")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    // Window pixels of a 1280 × 720 window, from its top left.
    private static void Click(ProgramRun run, string window, int x, int y)
    {
        run.Click(window, x, y, 0.25);
        Thread.Sleep(400);
    }

    /// <summary>
    /// The key stays down for a quarter of a second so that the program can see it in a frame, and
    /// the pause after it lets the screen react before the next step.
    /// </summary>
    private static void Press(string key) => ProgramRun.Xdotool("keydown", key, "sleep", "0.25", "keyup", key, "sleep", "0.3");

    [WindowFact(needsXdotool: true)]
    public void Music_a_remapped_key_and_French_chosen_on_the_screen_are_kept_and_applied_at_the_next_launches()
    {
        var data = Path.Combine(m_folder, "data");
        using (var first = new ProgramRun("--data-dir", data, "--log-pointer"))
        {
            first.WaitForLine("First frame shown", s_timeout);
            var window = Window(first);
            ProgramRun.Xdotool("windowfocus", "--sync", window);
            Thread.Sleep(2000);
            Click(first, window, 1160, 140); // the daily reward's close button, over the home screen
            Click(first, window, 134, 114); // the home screen's settings button
            Thread.Sleep(800);
            Click(first, window, 354 + 57, 125); // the music slider, three tenths along
            Click(first, window, 1142, 237); // the key of steering left...
            Press("q"); // ...becomes Q
            Click(first, window, 502, 573); // language: system -> English
            Click(first, window, 502, 573); // -> French
            Thread.Sleep(300);
            ProgramRun.Xdotool("keydown", "ctrl+q", "sleep", "0.2", "keyup", "ctrl+q");
            Assert.Equal(0, first.WaitForExit(s_timeout));
        }

        var log = new Log();
        using (var store = (IDisposable)PreferenceStoreFactory.Open(data, log))
        {
            var prefs = (IPreferenceStore)store;
            Assert.InRange(prefs.GetFloat("s_musicVolume"), 0.25f, 0.35f);
            Assert.Equal((int)Key.Q, prefs.GetInt("s_key_steerLeft"));
            Assert.Equal((int)Localization.Language.French, prefs.GetInt("s_language"));
        }

        // The home screen of the kept profile reads as a French one does, not as an English one.
        var kept = Shot(data, "kept.png");
        var french = Shot(Path.Combine(m_folder, "fr"), "fr.png", "--language", "fr");
        var english = Shot(Path.Combine(m_folder, "en"), "en.png", "--language", "en");
        Assert.True(RowDiffers(kept, french) < 0.02, $"{RowDiffers(kept, french):P1} of the button row differs from a French menu");
        Assert.True(RowDiffers(kept, english) > 0.05, $"only {RowDiffers(kept, english):P1} of the button row differs from an English menu");

        // Q steers the bus left.
        using var run = new ProgramRun("--scene", "Loading", "--data-dir", data, "--log-bus");
        run.WaitForLine("First frame shown", s_timeout);
        var runWindow = Window(run);
        var deadline = DateTime.UtcNow + s_timeout;
        while (DateTime.UtcNow < deadline && (!RunWindowTests.BusLine().IsMatch(run.Output) || RunWindowTests.LastBus(run.Output).Z < 3f))
        {
            Thread.Sleep(200);
        }

        var before = RunWindowTests.LastBus(run.Output);
        ProgramRun.Xdotool("windowfocus", "--sync", runWindow);
        ProgramRun.Xdotool("keydown", "q", "sleep", "1.5", "keyup", "q");
        Thread.Sleep(700);
        var after = RunWindowTests.LastBus(run.Output);
        run.Kill();
        Assert.True(after.Z > before.Z, "the bus did not drive on");
        Assert.True(after.X < before.X - 0.5f, $"the bus went from x {before.X} to {after.X}");
    }

    [WindowFact(needsXdotool: true)]
    public void A_name_typed_on_the_keyboard_and_a_new_player_are_kept_and_escape_leaves_the_settings_open()
    {
        var data = Path.Combine(m_folder, "players");
        using (var run = new ProgramRun("--data-dir", data, "--log-pointer"))
        {
            run.WaitForLine("First frame shown", s_timeout);
            var window = Window(run);
            ProgramRun.Xdotool("windowfocus", "--sync", window);
            Thread.Sleep(2000);
            Click(run, window, 1160, 140); // the daily reward's close button
            Click(run, window, 134, 114); // the home screen's settings button
            Thread.Sleep(800);
            Click(run, window, 1000, 125); // the player's name
            ProgramRun.Xdotool("type", "--delay", "60", "xy");
            Press("Escape"); // gives up the editing only: the screen stays
            Click(run, window, 1000, 125);
            for (var i = 0; i < 20; i++)
            {
                ProgramRun.Xdotool("key", "BackSpace"); // Backspace is the back key too, but not while typing
            }

            ProgramRun.Xdotool("type", "--delay", "60", "Zoé");
            Press("Return");
            Click(run, window, 1182, 125); // the players of this computer
            Click(run, window, 510, 637); // a new player, who types their name at once
            ProgramRun.Xdotool("type", "--delay", "60", "Ben");
            Press("KP_Enter"); // the keypad's Enter confirms as Enter does
            Thread.Sleep(300);
            ProgramRun.Xdotool("keydown", "ctrl+q", "sleep", "0.2", "keyup", "ctrl+q");
            Assert.Equal(0, run.WaitForExit(s_timeout));
        }

        using var social = SocialStoreFactory.Open(data, new Log(), "Nobody");
        Assert.Equal(["Zoé", "Ben"], social.Profiles.Select(p => p.UserName));
        Assert.Equal("Ben", social.ProfileName);
    }

    /// <summary>
    /// Runs the program for 90 frames on the given data folder and returns its picture. The picture
    /// itself goes into the test's folder, so each call needs its own name.
    /// </summary>
    private Png.Picture Shot(string data, string name, params string[] extra)
    {
        var path = Path.Combine(m_folder, name);
        using var run = new ProgramRun([.. extra, "--data-dir", data, "--screenshot", path, "--frames", "90"]);
        Assert.Equal(0, run.WaitForExit(s_timeout));
        return Png.Read(path);
    }

    // The home screen's row of buttons (garage, statistics, credits, quit), below the daily reward.
    private static double RowDiffers(Png.Picture a, Png.Picture b)
    {
        // Counts exact differences: one step in one channel is enough for a pixel to count. Both
        // pictures must reach at least to column 1129 and row 679.
        var differ = 0;
        var total = 0;
        for (var y = 628; y < 680; y++)
        {
            for (var x = 150; x < 1130; x++)
            {
                total++;
                if (a.Pixels[y * a.Width + x] != b.Pixels[y * b.Width + x])
                {
                    differ++;
                }
            }
        }

        return differ / (double)total;
    }
}
