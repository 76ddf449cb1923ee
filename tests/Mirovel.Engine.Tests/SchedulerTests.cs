/*
 * Checks calls that a component schedules by method name, once or repeating, in game time.
 * SchedulerTests steps a host in frames of 0.125 s and compares the frame numbers in which a
 * Ticker was called, through cancelling, frozen time, an inactive node and destruction.
 * SchedulerReuseTests measures the bytes allocated on the current thread around scheduling, after
 * a warm-up that keeps first-time costs out of the measurement.
 */
namespace Mirovel.Engine.Tests;

public class SchedulerTests
{
    /// <summary>Counts its scheduled calls and the frames they fell in.</summary>
    private sealed class Ticker : Component
    {
        public List<long> Calls { get; } = new();
        public bool CancelInside;

        private void Tick()
        {
            Calls.Add(Time.FrameCount);
            // Lets a test cancel the repeating call from inside that call.
            if (CancelInside)
            {
                CancelScheduled(nameof(Tick));
            }
        }

        public bool ScheduledDuringOnce;

        public void Once()
        {
            Calls.Add(Time.FrameCount);
            // The tests expect false here: a one-time call has left the schedule before its method
            // runs.
            ScheduledDuringOnce = IsScheduled(nameof(Once));
        }

        private bool OnceWithResult()
        {
            Calls.Add(Time.FrameCount);
            ScheduledDuringOnce = IsScheduled(nameof(OnceWithResult));
            return true;
        }
    }

    // Frames of 0.125 s are exact in binary, so due times fall on whole frames.
    private static (HeadlessHost Host, Ticker Ticker) Setup()
    {
        var host = Kit.NewHost(frameTime: 0.125f);
        var ticker = host.NewNode("n").AddComponent<Ticker>();
        return (host, ticker);
    }

    [Theory]
    [InlineData("Once")]
    [InlineData("OnceWithResult")] // private, and its value is dropped
    public void A_call_scheduled_once_runs_once_when_its_game_time_has_come(string method)
    {
        var (host, ticker) = Setup();
        ticker.Schedule(method, 0.5f);
        Assert.True(ticker.IsScheduled(method));

        host.Step(8);

        // The first step is frame 1, so 0.5 s is reached in frame 0.5 / 0.125 = 4. The remaining
        // steps show that no second call follows.
        Assert.Equal([4L], ticker.Calls);
        Assert.False(ticker.ScheduledDuringOnce);
        Assert.False(ticker.IsScheduled(method));
    }

    /// <summary>
    /// A zero delay falls due at time 0 and runs in frame 1, which ends at 0.125 s. With an
    /// interval of 0.0625 s, the due times 0, 0.0625 and 0.125 all fall in that frame, hence three
    /// calls, then two in each later one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, new long[] { 1, 2, 4, 6, 8 })]
    [InlineData(0.5f, 0.25f, new long[] { 4, 6, 8 })]
    [InlineData(0.25f, 0.125f, new long[] { 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(0f, 0.0625f, new long[] { 1, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8 })] // catches up within a frame
    public void A_repeating_call_runs_after_its_delay_then_at_each_interval(float delay, float interval, long[] frames)
    {
        var (host, ticker) = Setup();
        ticker.ScheduleRepeating("Tick", delay, interval);

        host.Step(8);

        Assert.Equal(frames, ticker.Calls);
        Assert.True(ticker.IsScheduled("Tick"));
    }

    [Fact]
    public void Cancelled_calls_do_not_run_and_are_no_longer_scheduled()
    {
        var (host, ticker) = Setup();
        ticker.ScheduleRepeating("Tick", 0f, 0.25f);
        ticker.Schedule(nameof(Ticker.Once), 0.5f);
        host.Step(2);

        // Cancelling by name leaves the other call scheduled. CancelAllScheduled then removes Once
        // before frame 4, where it was due.
        ticker.CancelScheduled("Tick");
        Assert.False(ticker.IsScheduled("Tick"));
        Assert.True(ticker.IsScheduled(nameof(Ticker.Once)));
        ticker.CancelAllScheduled();
        host.Step(6);

        Assert.Equal([1L, 2L], ticker.Calls);
        Assert.False(ticker.IsScheduled(nameof(Ticker.Once)));
    }

    [Fact]
    public void A_repeating_call_can_cancel_itself()
    {
        var (host, ticker) = Setup();
        ticker.CancelInside = true;
        // This interval would bring three calls in frame 1. One entry in the list shows that
        // cancelling also ends the catching up within the frame.
        ticker.ScheduleRepeating("Tick", 0f, 0.0625f);

        host.Step(4);

        Assert.Equal([1L], ticker.Calls);
    }

    [Fact]
    public void Scheduled_calls_stand_still_at_time_scale_zero_and_go_on_after()
    {
        var (host, ticker) = Setup();
        ticker.ScheduleRepeating("Tick", 0.25f, 0.25f);
        host.Step();
        host.Runtime.Time.TimeScale = 0f;
        // Frozen frames still raise the frame count. Frame 1 reaches 0.125 s and frames 2 to 11
        // stand still, so 0.25 s comes in frame 12 and 0.5 s in frame 14.
        host.Step(10);
        Assert.Empty(ticker.Calls);
        Assert.True(ticker.IsScheduled("Tick"));

        host.Runtime.Time.TimeScale = 1f;
        host.Step(3);

        Assert.Equal([12L, 14L], ticker.Calls);
    }

    [Fact]
    public void Scheduled_calls_go_on_while_the_node_is_off_and_end_with_the_component()
    {
        var (host, ticker) = Setup();
        ticker.ScheduleRepeating("Tick", 0.125f, 0.125f);
        ticker.Node.SetActive(false);
        host.Step(2);
        Assert.Equal([1L, 2L], ticker.Calls);

        // The component still gets its call in the frame that destroys it, so 3 is the last entry.
        host.Runtime.Destroy(ticker);
        host.Step(3);

        Assert.Equal([1L, 2L, 3L], ticker.Calls);
        Assert.False(ticker.IsScheduled("Tick"));
    }

    [Fact]
    public void Scheduling_an_unknown_method_logs_an_error_and_schedules_nothing()
    {
        var host = Kit.NewHost(out var log);
        var ticker = host.NewNode("n").AddComponent<Ticker>();

        // The name is looked up when the program runs, so a wrong one shows as a logged error
        // instead of failing to compile.
        ticker.Schedule("NoSuchMethod", 0f);
        host.Step();

        Assert.False(ticker.IsScheduled("NoSuchMethod"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("NoSuchMethod"));
    }
}

public class SchedulerReuseTests
{
    private sealed class Fader : Component
    {
        public int Steps;

        public void Restart()
        {
            // Cancelling first means that a restart replaces a running repetition instead of
            // adding a second one.
            CancelScheduled(nameof(Fade));
            ScheduleRepeating(nameof(Fade), 0f, 0.1f);
        }

        private void Fade()
        {
            // Ends the repetition at each multiple of 5. Steps is not reset by Restart, so a run
            // after an early restart stops sooner than after five calls.
            if (++Steps % 5 == 0)
            {
                CancelScheduled(nameof(Fade));
            }
        }
    }

    [Fact]
    public void A_call_scheduled_again_and_again_reuses_its_entry()
    {
        var host = Kit.NewHost();
        var fader = host.NewNode("splash").AddComponent<Fader>();
        // Three full runs come before the measurement, so that what is allocated on first use is
        // not counted.
        for (var i = 0; i < 3; i++)
        {
            fader.Restart();
            host.Step(40);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            fader.Restart();
            host.Step(i % 3 == 0 ? 1 : 40); // restarted while running, and after it ended by itself
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the calls really ran, since an idle scheduler would allocate nothing either.
        Assert.True(fader.Steps > 100);
    }

    [Fact]
    public void A_prepared_call_is_scheduled_the_first_time_without_garbage_and_runs_as_usual()
    {
        var host = Kit.NewHost();
        var fader = host.NewNode("splash").AddComponent<Fader>();
        fader.PrepareScheduled("Fade");
        fader.Restart(); // the JIT's first pass of the code
        fader.CancelScheduled("Fade");
        host.Step();
        // The second component is created and prepared before the count is taken, so the measured
        // span holds nothing but its first Restart.
        var second = host.NewNode("splash2").AddComponent<Fader>();
        second.PrepareScheduled("Fade");

        var before = GC.GetAllocatedBytesForCurrentThread();
        second.Restart();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        host.Step(30);
        // The calls fall due at 0, 0.1, 0.2, 0.3 and 0.4 s.
        Assert.Equal(5, second.Steps); // at once, then every 0.1 s until the fifth cancels it
        Assert.False(second.IsScheduled("Fade"));
    }
}
