using System.Globalization;

namespace Mirovel.Desktop.Tests;

/// <summary>
/// The whole loop played in the real program with real input: home, mode carousel, garage, loading, a run to
/// its end (the developer clock runs 8 times faster), the recap, the game-over screen and back to the menu;
/// once with the mouse, once with the keyboard alone. The program says in its log which screen came up and
/// which widget the keys highlight.
/// </summary>
public sealed class GameLoopWindowTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);
    private readonly string m_folder = ScratchFolder.Make("loop");
    private ProgramRun? m_run;
    private string m_window = "";

    public void Dispose()
    {
        m_run?.Dispose();
        ScratchFolder.Delete(m_folder);
    }

    private void Start()
    {
        m_run = new ProgramRun("--data-dir", Path.Combine(m_folder, "data"), "--speed", "8", "--log-pointer");
        m_run.WaitForLine("Menu up", s_timeout);
        m_window = ProgramRun.Xdotool("search", "--sync", "--all", "--pid", m_run.Id.ToString(CultureInfo.InvariantCulture), "--name", "Mirovel")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // No window manager runs under a bare X server: the window is focused by hand.
        ProgramRun.Xdotool("windowfocus", "--sync", m_window);
        // The window takes input once the focus has reached it.
        Thread.Sleep(1500);
    }

    private int Count(string fragment) =>
        m_run!.Output.Split('\n').Count(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Does something, then waits until the log has one more line with the fragment than before.</summary>
    private void AndWaitFor(string fragment, Action act, TimeSpan? timeout = null)
    {
        var before = Count(fragment);
        act();
        var deadline = DateTime.UtcNow + (timeout ?? s_timeout);
        while (Count(fragment) <= before)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"No new '{fragment}'. Output:\n{m_run!.Output}");
            }

            Thread.Sleep(50);
        }
    }

    // A press held for a few frames, as a hand would, made again only when the program did not see it.
    private void Click(int x, int y) => m_run!.Click(m_window, x, y, 0.1);

    // Real key events go to the focused window (events sent to a window by id are marked as synthetic and dropped).
    private void Key(string key) => ProgramRun.Xdotool("windowfocus", "--sync", m_window, "keydown", key, "sleep", "0.08", "keyup", key, "sleep", "0.05");

    /// <summary>Moves the highlight with Tab until it is on the named widget, then presses Enter.</summary>
    private void TabTo(string widget)
    {
        for (var i = 0; i < 20 && !LastHighlightIs(widget); i++)
        {
            Key("Tab");
            Thread.Sleep(60);
        }

        Assert.True(LastHighlightIs(widget), $"Tab never reached {widget}. Output:\n{m_run!.Output}");
        Key("Return");
    }

    private bool LastHighlightIs(string widget) =>
        m_run!.Output.Split('\n').LastOrDefault(l => l.Contains("Menu highlight: ", StringComparison.Ordinal))?.EndsWith("Menu highlight: " + widget, StringComparison.Ordinal) ?? false;

    [WindowFact(needsXdotool: true)]
    public void The_whole_loop_with_the_mouse()
    {
        Start();
        // A first launch opens on the daily reward: claim it.
        Click(640, 545);
        Thread.Sleep(800);
        AndWaitFor("Screen shown: ModeSelectionScreen", () => Click(640, 540));
        AndWaitFor("Screen shown: GarageScreen", () => Click(640, 636));
        AndWaitFor("Loading complete !", () => Click(1106, 651));
        AndWaitFor("Run started", () => Click(640, 420));
        AndWaitFor("Screen shown: GameOverInterScreen", () => { }, TimeSpan.FromSeconds(120));
        Thread.Sleep(400);
        for (var i = 0; i < 12 && Count("Screen shown: GameOverScreen") == 0; i++)
        {
            Click(640, 636);
            Thread.Sleep(400);
        }

        Assert.Equal(1, Count("Screen shown: GameOverScreen"));
        Thread.Sleep(400);
        AndWaitFor("Menu up", () => Click(980, 570));
        Assert.DoesNotContain("ERROR", m_run!.Output, StringComparison.Ordinal);
    }

    [WindowFact(needsXdotool: true)]
    public void The_whole_loop_with_the_keyboard_alone()
    {
        Start();
        // A first launch opens on the daily reward: claim it.
        TabTo("Claim");
        Thread.Sleep(800);
        AndWaitFor("Screen shown: ModeSelectionScreen", () => TabTo("Play"));
        AndWaitFor("Screen shown: GarageScreen", () => TabTo("Select"));
        AndWaitFor("Loading complete !", () => TabTo("Start"));
        AndWaitFor("Run started", () => TabTo("Play"));

        // Escape pauses the run and resumes it.
        Thread.Sleep(300);
        AndWaitFor("Screen shown: PausedScreen", () => Key("Escape"));
        AndWaitFor("Screen shown: InGameScreen", () => Key("Escape"));

        AndWaitFor("Screen shown: GameOverInterScreen", () => { }, TimeSpan.FromSeconds(120));
        Thread.Sleep(400);
        for (var i = 0; i < 12 && Count("Screen shown: GameOverScreen") == 0; i++)
        {
            TabTo("Continue");
            Thread.Sleep(400);
        }

        Assert.Equal(1, Count("Screen shown: GameOverScreen"));
        Thread.Sleep(400);
        AndWaitFor("Menu up", () => TabTo("Menu"));

        // On the home screen Escape asks before quitting; Escape again says no, and the game goes on.
        Thread.Sleep(300);
        Key("Escape");
        Thread.Sleep(300);
        Key("Escape");
        Thread.Sleep(300);
        Assert.False(m_run!.HasExited);
        Assert.DoesNotContain("ERROR", m_run.Output, StringComparison.Ordinal);
    }
}
