/*
 * Checks the texts shown when progress cannot be saved and when the network time cannot be had.
 * The store tests open a store on a folder prepared by DamagedStores, or on an empty one, and look
 * at the notice in the run or on the home screen. ProgressNotice hands its message out once, so
 * whichever screen comes first shows it and the other stays quiet. The time test runs a daily race
 * against a closed local port and reads the question that follows.
 */
using System.Net;
using System.Net.Sockets;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>What the player is told on screen when progress cannot be saved, or network time fails.</summary>
public sealed class FrontendStoreAndTimeNoticeTests : GameTest
{
    private readonly TempFolder m_folder = new();

    public override void Dispose()
    {
        // Write access has to be restored before the folder can be deleted, so Release comes
        // first.
        DamagedStores.Release(m_folder.Path);
        m_folder.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_read_only_store_is_announced_once_in_the_run_with_its_reason()
    {
        DamagedStores.Make("read-only file", m_folder.Path);
        // Opened only after the damage is in place, since the factory finds the problem while
        // opening.
        var store = PreferenceStoreFactory.Open(m_folder.Path, Log);
        var run = new HeadlessRun(Mode.Classic, services: new GameServices { Store = store, Log = Log });

        run.Host.Step(120);

        var notice = Notice(run);
        Assert.True(notice.Node.ActiveInHierarchy);
        Assert.Equal("Progress will not be saved: the data folder is read-only.", notice.Value);
        // The run's display has already taken the message, so there is none left for another
        // screen.
        Assert.Null(ProgressNotice.TakeMessage());
        // Waits at most 3600 frames for the notice to hide itself. A timeout is caught by the
        // assertion that follows.
        run.Host.StepUntil(() => !notice.Node.ActiveSelf, 60 * 60);
        Assert.False(notice.Node.ActiveSelf);
    }

    [Fact]
    public void The_home_screen_tells_it_first_and_the_run_then_keeps_quiet()
    {
        DamagedStores.Make("read-only folder", m_folder.Path);
        var host = new HeadlessHost();
        // Installed directly and not through HeadlessRun, so that the game starts at the front end
        // and the home screen gets the message first.
        MirovelGame.Install(host.Runtime, new GameServices { Store = PreferenceStoreFactory.Open(m_folder.Path, Log), Log = Log },
            new GameOptions { WarmSoundsInBackground = false });
        host.Step(10);

        var home = host.Runtime.FindObjectOfType<ProgressNoticeDisplay>()!;
        Assert.True(home.Node.ActiveInHierarchy);
        Assert.StartsWith("Progress will not be saved", home.m_textRef!.Value, StringComparison.Ordinal);

        // Goes straight to the loading scene, without the garage. The canvas exists only once the
        // in-game scene has been built, hence the wait before looking for the notice.
        host.Runtime.Scenes.LoadNow(SceneNames.Loading);
        host.StepUntil(() => host.Runtime.FindWithTag(GameTags.IngameUICanvas) != null, 600);
        host.Step(10);
        Assert.False(host.Runtime.FindWithTag(GameTags.IngameUICanvas)!.Find("InGameScreen/ProgressNotice")!.ActiveSelf);
    }

    [Fact]
    public void A_store_that_saves_shows_no_notice()
    {
        // The folder is empty and writable, which makes this the control case for the two tests
        // above.
        var store = PreferenceStoreFactory.Open(m_folder.Path, Log);
        var run = new HeadlessRun(Mode.Classic, services: new GameServices { Store = store, Log = Log });

        run.Host.Step(120);

        Assert.False(Notice(run).Node.ActiveSelf);
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public void The_time_failure_screen_says_which_keys_retry_and_go_back()
    {
        int closedPort;
        // The system picks a free port, which is closed again at once so that nothing answers on
        // it.
        using (var closed = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            closedPort = ((IPEndPoint)closed.Client.LocalEndPoint!).Port;
        }

        var host = new HeadlessHost();
        MirovelGame.Install(host.Runtime,
            new GameServices { Log = Log, Settings = new GameSettings { NtpHost = "127.0.0.1", NtpPort = closedPort } },
            new GameOptions { Mode = Mode.DailyRace, WarmSoundsInBackground = false, FirstScene = SceneNames.Loading });

        // The exchange runs on a worker: frames go by until its answer is in.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Limited by the clock and not by a number of frames, because the worker's speed does not
        // depend on how fast frames run.
        while (!DailyRace.s_hasFailed && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step();
            Thread.Sleep(1);
        }

        Assert.True(DailyRace.s_hasFailed, "the time exchange did not fail");
        // The flag is set before the question is on screen; two more frames let the panel open.
        host.Step(2);

        var question = ModalPanel.modalPanel!.m_message!.Value;
        Assert.Contains(Localization.GetString("TIME_SYNC_FAILED"), question, StringComparison.Ordinal);
        Assert.Contains("ENTER OR TAP: TRY AGAIN / ESCAPE: BACK", question, StringComparison.Ordinal);
        // "refused" shows that the failure came from the closed port and not from a timeout.
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Finds the text by its path, also while its node is hidden. The in-game canvas must exist, so
    /// the run has to be stepped first.
    /// </summary>
    private static Text Notice(HeadlessRun run) =>
        run.Runtime.FindWithTag(GameTags.IngameUICanvas)!.Find("InGameScreen/ProgressNotice")!.GetComponent<Text>()!;
}
