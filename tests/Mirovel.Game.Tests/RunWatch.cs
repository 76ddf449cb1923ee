using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>
/// Watches a whole run from a node kept across scene loads: the run's invariants at every physics step, and
/// at every frame that game time stands still only while a screen that stops it is open.
/// </summary>
public sealed class RunWatch : Component
{
    public readonly List<string> Broken = new();
    public int Steps;

    /// <summary>The continue offer was seen open, with game time stopped.</summary>
    public bool SawOffer;

    protected override void OnPhysicsStep()
    {
        Steps++;
        var life = GameState.s_busLife;
        if (life < 0 || life > GameState.s_busMaxLife)
        {
            Broken.Add($"life {life}/{GameState.s_busMaxLife}");
        }

        var bus = BusController.s_instance;
        if (bus.IsAlive() && life == 0 && !bus!.IsDead())
        {
            Broken.Add("a live bus with 0 life");
        }

        if (bus.IsAlive() && life > 0 && bus!.IsDead())
        {
            Broken.Add($"a dead bus with {life} life");
        }

        if (BusPassengers.s_passengersCount < 0 || BusPassengers.s_passengersCount > BusPassengers.GetPassengerCapacity())
        {
            Broken.Add($"passengers {BusPassengers.s_passengersCount}");
        }

        if (GameState.GetCoinsCollected() < 0 || GameState.GetTotalCoins() < 0)
        {
            Broken.Add($"coins {GameState.GetTotalCoins()}");
        }

        if (!bus.IsAlive())
        {
            return;
        }

        if (bus!.GetSpeed() < 0f || (!bus.isBoostOn() && bus.GetSpeed() > bus.GetMaxSpeed() + 1e-4f))
        {
            Broken.Add($"speed {bus.GetSpeed()} against {bus.GetMaxSpeed()}");
        }

        var p = bus.Node.Position;
        if (p.Y < bus.m_landingYPosition - 1e-3f || p.Y > bus.m_toppingHeight + 1e-3f)
        {
            Broken.Add($"height {p.Y}");
        }

        if (MathF.Abs(p.X) > RoadScene.ROAD_HALF_WIDTH || float.IsNaN(p.X) || float.IsNaN(p.Z))
        {
            Broken.Add($"off the road at x {p.X}");
        }
    }

    protected override void OnFrame()
    {
        if (Time.TimeScale != 0f)
        {
            return;
        }

        var ui = UIController.instance;
        var offer = ui.IsAlive() && ui!.m_continueScreen is { ActiveInHierarchy: true };
        var paused = ui.IsAlive() && ui!.m_gamePausedScreen is { ActiveInHierarchy: true };
        SawOffer |= offer;
        if (!offer && !paused)
        {
            Broken.Add("game time stopped with no screen open");
        }
    }

    /// <summary>Puts a watch into the run; it survives the scene loads of the run.</summary>
    public static RunWatch Into(HeadlessRun run)
    {
        var node = new Node(run.Runtime, "RunWatch");
        run.Runtime.KeepAcrossLoads(node);
        return node.AddComponent<RunWatch>();
    }
}

/// <summary>
/// One headless run with random input (tilt, touches, the power-up key, a random control mode), played to
/// its game over within a frame bound and watched at every step. Used by the CI soak and the long soak.
/// </summary>
public static class SoakRun
{
    /// <summary>Frames a random run may take before it counts as frozen: 20 minutes of play at 60 frames a second.</summary>
    public const int FRAME_BOUND = 60 * 60 * 20;

    public sealed record Result(int Index, Mode Mode, int Seed, bool Ended, int Frames, IReadOnlyList<string> Faults);

    public static Result Play(int index, Mode mode, int frameBound = FRAME_BOUND)
    {
        var seed = 1000 + index;
        var run = new HeadlessRun(mode, engineSeed: seed, day: new DateTime(2026, 12, 1 + index % 28, 12, 0, 0));
        ControlSetting.Set(index / 7 % 3);
        var log = new MemoryLogSink();
        run.Runtime.Log.AddSink(log);
        var watch = RunWatch.Into(run);
        var input = new Random(seed);
        var tilt = 0f;
        run.Host.InputScript = inp =>
        {
            if (input.Next(30) == 0)
            {
                tilt = (float)(input.NextDouble() - 0.5);
            }

            inp.Acceleration = new Vector3(tilt, 0f, 0f);
            inp.SetKey(Key.Space, input.Next(90) == 0);
            if (input.Next(4) == 0)
            {
                // A finger that follows the tilt, for the two touch control modes.
                inp.AddTouch(new Touch(0, new Vector2(640f + tilt * 1200f, 600f), (TouchPhase)input.Next(3)));
            }
            else if (input.Next(200) == 0)
            {
                inp.AddTouch(new Touch(0, new Vector2(input.Next(1280), input.Next(720)), TouchPhase.Ended));
            }
        };

        var frames = 0;
        var ended = run.PlayToTheEnd(frameBound, f => frames = f + 1);
        var faults = new List<string>();
        if (!ended)
        {
            faults.Add($"no game over within {frameBound} frames");
        }
        else if (watch.Steps < 100)
        {
            faults.Add($"over after only {watch.Steps} physics steps");
        }

        faults.AddRange(watch.Broken.Distinct());
        faults.AddRange(log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => "logged: " + l.Message).Distinct());
        return new Result(index, mode, seed, ended, frames, faults);
    }
}
