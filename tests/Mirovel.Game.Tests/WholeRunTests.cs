/*
 * Plays whole runs headlessly and checks what they leave in the game state, the profile and the
 * screens. Each test builds its own HeadlessRun, plays it to its end and, where screens or records
 * matter, steps on so that what follows the end can happen. Results come from statics shared
 * across the process, so a test reads them before it builds another run.
 */
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

public class WholeRunTests
{
    /// <summary>Steering that depends only on the frame: a slow weave across the lanes.</summary>
    private static void Weave(Input input, int frame) =>
        input.Acceleration = new Vector3(0.35f * MathF.Sin(frame * 0.013f), 0f, 0f);

    private static (float Score, int Coins, int Chunks) ScriptedDailyRace()
    {
        // Engine seed, day and input are all fixed, so a difference between two calls must come
        // from something else, such as state left by the earlier run.
        var run = new HeadlessRun(Mode.DailyRace, engineSeed: 4242, day: new DateTime(2026, 12, 23, 9, 0, 0));
        var frame = 0;
        // The counter advances once per call of the script; one full weave takes about 483 calls
        // (2π / 0.013).
        run.Host.InputScript = input => Weave(input, frame++);
        Assert.True(run.PlayToTheEnd(60 * 60 * 30), "the run never ended");
        return (GameState.GetScore(), GameState.GetTotalCoins(), RoadGenerator.s_totalChunksAdded);
    }

    [Fact]
    public void A_scripted_daily_race_ends_with_the_same_score_every_time()
    {
        var first = ScriptedDailyRace();
        var second = ScriptedDailyRace();
        // The tuples are compared exactly, with no tolerance on the float score.
        Assert.Equal(first, second);
        // Two runs that both ended at the start would also be equal, so some distance is required.
        Assert.True(first.Score > 0.1f, $"score {first.Score}");
    }

    [Fact]
    public void A_classic_run_starts_after_the_countdown_and_records_the_run_at_its_end()
    {
        var run = new HeadlessRun(Mode.Classic, engineSeed: 7);
        run.Host.Step(10);
        Assert.NotNull(run.Bus);
        Assert.False(run.Bus!.m_isMoving);
        // Ten steps and 3.2 seconds together outlast the countdown.
        run.Host.StepSeconds(3.2f);
        Assert.True(run.Bus.m_isMoving);
        Assert.True(run.PlayToTheEnd(60 * 60 * 30));
        run.Host.StepSeconds(2.5f);
        Assert.True(PlayerProfile.GetHighScore(Mode.Classic) > 0f);
        var events = ((Mirovel.Game.Platform.MemoryAnalytics)Mirovel.Game.Platform.Services.Analytics).Events;
        Assert.Contains(events, e => e.Name == "GameOver");
    }

    [Fact]
    public void The_keyboard_alone_walks_from_the_end_of_a_run_through_the_recap_to_a_new_run()
    {
        var run = new HeadlessRun(Mode.Classic, engineSeed: 11);
        Assert.True(run.PlayToTheEnd(60 * 60 * 30));
        run.Host.StepSeconds(3f);
        var first = BusController.s_instance;
        void Press(Key key)
        {
            // The key is down for one step and up for the next, so a repeated Press begins from a
            // released key.
            run.Host.InputScript = input => input.SetKey(key, true);
            run.Host.Step();
            run.Host.InputScript = input => input.SetKey(key, false);
            run.Host.Step();
            run.Host.InputScript = null;
        }

        // The recap's continue button, pressed until the game-over screen is up; then its first button, restart.
        for (var i = 0; i < 12 && UIController.instance!.m_gameOverScreen!.ActiveSelf == false; i++)
        {
            // Down puts the focus on a button before Enter presses it; twelve rounds at most,
            // about six seconds of waiting.
            Press(Key.Down);
            Press(Key.Enter);
            run.Host.StepSeconds(0.5f);
        }

        Assert.True(UIController.instance!.m_gameOverScreen!.ActiveSelf, "the game-over screen never came up");
        Press(Key.Down);
        Assert.Equal("Restart", run.Runtime.Ui.Navigation.Current?.Node.Name);
        Press(Key.Enter);
        run.Host.StepSeconds(4.5f);
        var second = BusController.s_instance;
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive());
        Assert.True(second!.m_isMoving);
        Assert.Equal(GameState.s_busMaxLife, GameState.s_busLife);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void The_end_screens_show_the_distance_that_was_recorded_while_the_dead_bus_coasts_on(int seed)
    {
        var run = new HeadlessRun(Mode.Classic, engineSeed: seed);
        Assert.True(run.PlayToTheEnd(60 * 60 * 30));
        run.Host.StepSeconds(2.5f);
        var recorded = PlayerProfile.GetHighScore(Mode.Classic);
        Assert.True(recorded > 0f);

        // The player reads the recap and the game-over screen for a while; the bus rolls to a stop meanwhile.
        run.Host.StepSeconds(6f);
        // Exact equality: any distance counted while the bus coasts would show here.
        Assert.Equal(recorded, GameState.GetScore());
    }
}
