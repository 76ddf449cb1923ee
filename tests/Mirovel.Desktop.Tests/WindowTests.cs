using Mirovel.Game.Scenes;

namespace Mirovel.Desktop.Tests;

/// <summary>The real program in a real window on the current X display.</summary>
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);
    private readonly string m_folder = ScratchFolder.Make("window");

    public void Dispose()
    {
        ScratchFolder.Delete(m_folder);
    }

    [WindowFact]
    public void A_screenshot_run_exits_0_and_saves_a_picture_of_the_scene()
    {
        var shot = Path.Combine(m_folder, "shots", "last.png");
        using var run = new ProgramRun("--scene", "Pipeline", "--data-dir", Path.Combine(m_folder, "data"), "--screenshot", shot, "--frames", "120");

        Assert.Equal(0, run.WaitForExit(s_timeout));

        var picture = Png.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var counts = picture.Pixels.GroupBy(p => p).Select(g => g.Count()).OrderDescending().ToArray();
        // Sky, road, grass, boxes, fog, text: a picture, not a cleared window.
        Assert.True(counts.Length > 200, $"only {counts.Length} colours");
        Assert.True(counts[0] < picture.Pixels.Length * 0.6, "one colour covers most of the picture");
        // The 3D view and the UI are both in it: the top rows are sky-blue (blue above red), the button's red is there.
        var sky = picture.Pixels[5 * 1280 + 5];
        Assert.True((sky & 0xFF) > (sky >> 16), $"top-left pixel {sky:X6} is not sky");
        var button = picture.Pixels[(720 - (int)PipelineScene.ButtonCenter.Y) * 1280 + (int)PipelineScene.ButtonCenter.X - 190];
        Assert.True((button >> 16) > 0xC0 && (button & 0xFF) < 0x80, $"button pixel {button:X6} is not the button's red");
    }

    [WindowFact(needsXdotool: true)]
    public void Button_presses_made_with_the_mouse_are_kept_across_restarts()
    {
        var data = Path.Combine(m_folder, "data");

        // First run: two clicks, then the window is closed from the keyboard.
        using (var first = new ProgramRun("--scene", "Pipeline", "--data-dir", data, "--log-pointer"))
        {
            first.WaitForLine("Pipeline presses: 0", s_timeout);
            first.WaitForLine("First frame shown", s_timeout);
            var window = FindWindow(first);
            Click(first, window);
            first.WaitForLine("Pipeline presses: 1", s_timeout);
            Click(first, window);
            first.WaitForLine("Pipeline presses: 2", s_timeout);
            ProgramRun.Xdotool("keydown", "ctrl+q", "sleep", "0.2", "keyup", "ctrl+q");
            Assert.Equal(0, first.WaitForExit(s_timeout));
        }

        // Second run starts with the count kept; a press is saved at once, so killing the process loses nothing.
        using (var second = new ProgramRun("--scene", "Pipeline", "--data-dir", data, "--log-pointer"))
        {
            second.WaitForLine("Pipeline presses: 2", s_timeout);
            second.WaitForLine("First frame shown", s_timeout);
            Click(second, FindWindow(second));
            second.WaitForLine("Pipeline presses: 3", s_timeout);
            second.Kill();
            second.WaitForExit(s_timeout);
        }

        using var third = new ProgramRun("--scene", "Pipeline", "--data-dir", data, "--frames", "5");
        third.WaitForLine("Pipeline presses: 3", s_timeout);
        Assert.Equal(0, third.WaitForExit(s_timeout));
    }

    private static string FindWindow(ProgramRun run)
    {
        var ids = ProgramRun.Xdotool("search", "--sync", "--all", "--pid", run.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "Mirovel")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return ids[0];
    }

    /// <summary>A press and a release at the button, made again should the program not have seen it.</summary>
    private static void Click(ProgramRun run, string window) =>
        run.Click(window, (int)PipelineScene.ButtonCenter.X, 720 - (int)PipelineScene.ButtonCenter.Y, 0.25);
}
