using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

public class RunSoakTests
{
    /// <summary>Checks the run's invariants at every physics step.</summary>
    private sealed class InvariantWatch : Component
    {
        public readonly List<string> Broken = new();
        public int Steps;

        protected override void OnPhysicsStep()
        {
            Steps++;
            var bus = BusController.s_instance;
            if (GameState.s_busLife < 0 || GameState.s_busLife > GameState.s_busMaxLife)
            {
                Broken.Add($"life {GameState.s_busLife}/{GameState.s_busMaxLife}");
            }

            if (BusPassengers.s_passengersCount < 0 || BusPassengers.s_passengersCount > 16)
            {
                Broken.Add($"passengers {BusPassengers.s_passengersCount}");
            }

            if (GameState.GetCoinsCollected() < 0 || GameState.GetTotalCoins() < 0)
            {
                Broken.Add($"coins {GameState.GetTotalCoins()}");
            }

            if (bus != null && !bus.isBoostOn() && bus.GetSpeed() > bus.GetMaxSpeed() + 1e-4f)
            {
                Broken.Add($"speed {bus.GetSpeed()} over {bus.GetMaxSpeed()}");
            }
        }
    }

    [Fact]
    public void Two_hundred_runs_with_random_input_in_every_mode_end_cleanly_and_keep_their_invariants()
    {
        var modes = Enum.GetValues<Mode>();
        var errors = new List<string>();
        for (var i = 0; i < 200; i++)
        {
            var mode = modes[i % modes.Length];
            var run = new HeadlessRun(mode, engineSeed: 1000 + i, day: new DateTime(2026, 12, 1 + i % 28, 12, 0, 0));
            var log = new MemoryLogSink();
            run.Runtime.Log.AddSink(log);
            var watch = new Node(run.Runtime, "Watch").AddComponent<InvariantWatch>();
            run.Runtime.KeepAcrossLoads(watch.Node);
            var input = new Random(i);
            var tilt = 0f;
            run.Host.InputScript = inp =>
            {
                if (input.Next(30) == 0)
                {
                    tilt = (float)(input.NextDouble() - 0.5);
                }

                inp.Acceleration = new Vector3(tilt, 0f, 0f);
                inp.SetKey(Key.Space, input.Next(90) == 0);
                // A random tap may land on the pause button; the player then resumes with the back key.
                inp.BackKeyDown = UIController.instance is { IsPaused: true } && input.Next(20) == 0;
                if (input.Next(200) == 0)
                {
                    inp.AddTouch(new Touch(0, new Vector2(input.Next(1280), input.Next(720)), TouchPhase.Ended));
                }
            };

            var ended = run.PlayToTheEnd(60 * 60 * 20);
            if (!ended)
            {
                errors.Add($"run {i} ({mode}) did not end: time scale {run.Runtime.Time.TimeScale}, life {GameState.s_busLife}, continue shown {UIController.instance?.m_continueScreen?.ActiveSelf}");
            }

            errors.AddRange(watch.Broken.Distinct().Select(b => $"run {i} ({mode}): {b}"));
            errors.AddRange(log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => $"run {i} ({mode}) logged: {l.Message}"));
            Assert.True(watch.Steps > 100, $"run {i} took only {watch.Steps} steps");
        }

        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(20)));
    }
}
