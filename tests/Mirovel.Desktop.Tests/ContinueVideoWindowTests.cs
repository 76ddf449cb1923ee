using System.Globalization;

namespace Mirovel.Desktop.Tests;

/// <summary>
/// The continue offer's video in the real program with real keys: a Hardcore run that nobody steers (the developer
/// clock runs twice as fast) ends at its first hit, the offer comes up, the video button is pressed, and the clip is
/// either watched to its end (the run goes on) or closed at once with Escape (the game-over sequence follows).
/// The offer's three seconds run on that clock too: a faster clock leaves too little time for the keys on a busy
/// machine.
/// </summary>
public sealed class ContinueVideoWindowTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);
    private readonly string m_folder = ScratchFolder.Make("video");
    private ProgramRun? m_run;
    private string m_window = "";

    public void Dispose()
    {
        m_run?.Dispose();
        ScratchFolder.Delete(m_folder);
    }

    private int Count(string fragment) =>
        m_run!.Output.Split('\n').Count(l => l.Contains(fragment, StringComparison.Ordinal));

    private void WaitFor(string fragment, int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (Count(fragment) < count)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"No '{fragment}' (#{count}). Output:\n{m_run!.Output}");
            }

            Thread.Sleep(50);
        }
    }

    // Real key events go to the focused window (events sent to a window by id are marked as synthetic and dropped).
    private void Key(string key) => ProgramRun.Xdotool("windowfocus", "--sync", m_window, "keydown", key, "sleep", "0.08", "keyup", key, "sleep", "0.05");

    private bool LastHighlightIs(string widget) =>
        m_run!.Output.Split('\n').LastOrDefault(l => l.Contains("Menu highlight: ", StringComparison.Ordinal))?.EndsWith("Menu highlight: " + widget, StringComparison.Ordinal) ?? false;

    [WindowTheory(needsXdotool: true)]
    [InlineData(true)]
    [InlineData(false)]
    public void The_continue_video_continues_the_run_only_when_watched_to_its_end(bool watched)
    {
        m_run = new ProgramRun("--scene", "Loading", "--data-dir", Path.Combine(m_folder, "data"), "--mode", "Hardcore", "--speed", "2");
        m_run.WaitForLine("Run started", s_timeout);
        m_window = ProgramRun.Xdotool("search", "--sync", "--all", "--pid", m_run.Id.ToString(CultureInfo.InvariantCulture), "--name", "Mirovel")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // No window manager runs under a bare X server: the window is focused by hand.
        ProgramRun.Xdotool("windowfocus", "--sync", m_window);

        WaitFor("Screen shown: ContinueScreen", 1, TimeSpan.FromSeconds(120));
        var inGame = Count("Screen shown: InGameScreen");
        for (var i = 0; i < 10 && !LastHighlightIs("VideoButton"); i++)
        {
            Key("Tab");
            Thread.Sleep(60);
        }

        Assert.True(LastHighlightIs("VideoButton"), $"Tab never reached the video button. Output:\n{m_run.Output}");
        Key("Return");

        if (watched)
        {
            WaitFor("Video finished", 1, TimeSpan.FromSeconds(45));
            WaitFor("Screen shown: InGameScreen", inGame + 1, s_timeout);
            // The run goes on: the bus drives again, and it is not over.
            Thread.Sleep(1500);
            Assert.False(m_run.HasExited);
            Assert.Equal(0, Count("Screen shown: GameOverInterScreen"));
            Assert.Equal(0, Count("Video skipped"));
        }
        else
        {
            Thread.Sleep(500);
            Key("Escape");
            WaitFor("Video skipped", 1, s_timeout);
            WaitFor("Screen shown: GameOverInterScreen", 1, s_timeout);
            Assert.Equal(0, Count("Video finished"));
        }

        Assert.DoesNotContain("ERROR", m_run.Output, StringComparison.Ordinal);
    }
}
