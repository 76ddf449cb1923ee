using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>
/// Rules of the run played on the real game: the loading scene, the Game scene's bus and road, the in-run
/// interface and its wiring, with a few layout items placed in the bus's path.
/// </summary>
public class RunRulesTests
{
    /// <summary>A classic run whose bus has just started to move, watched at every step.</summary>
    private static (HeadlessRun Run, BusController Bus, RunWatch Watch) StartedRun(int controlMode = 2)
    {
        var run = new HeadlessRun(Mode.Classic, engineSeed: 5);
        ControlSetting.Set(controlMode);
        run.Runtime.Audio.KeepHistory = true;
        var watch = RunWatch.Into(run);
        run.Host.StepSeconds(3.5f);
        var bus = run.Bus!;
        Assert.True(bus.m_isMoving);
        return (run, bus, watch);
    }

    public static TheoryData<string> TwoHardHitsInOneStep => ["two cones 2 units apart", "a car on a standing cone"];

    [Theory]
    [MemberData(nameof(TwoHardHitsInOneStep))]
    public void Two_hard_hits_in_one_step_at_the_last_life_open_the_offer_once_and_the_run_still_ends(string layout)
    {
        var (run, bus, watch) = StartedRun();
        GameState.s_busLife = 10;
        TestLayouts.PlaceAhead(bus, 4f, layout == "two cones 2 units apart"
            ? [new LayoutCell(LayoutItem.Cone, -1f, 0f), new LayoutCell(LayoutItem.Cone, 1f, 0f)]
            // The car's back and the cone's back level: the bus reaches both in the same step.
            : [new LayoutCell(LayoutItem.Traffic, 0f, 0f), new LayoutCell(LayoutItem.Cone, 0f, -1.55f)]);

        for (var f = 0; f < 120 && GameState.s_busLife > 0; f++)
        {
            run.Host.Step();
        }

        Assert.Equal(0, GameState.s_busLife);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.True(UIController.instance!.m_continueScreen!.ActiveInHierarchy, "the continue offer is not showing");
        Assert.True(run.PlayToTheEnd(60 * 20), "the run froze: " + string.Join("; ", watch.Broken.Distinct()));
        Assert.True(watch.SawOffer);
        Assert.Empty(watch.Broken);
    }

    [Fact]
    public void Touching_the_road_edge_takes_the_sideways_push_away()
    {
        var (run, bus, _) = StartedRun(controlMode: (int)BusController.ControlMode.TouchScreenSides);
        run.Host.InputScript = input => input.AddTouch(new Touch(0, new Vector2(1200f, 360f), TouchPhase.Stationary));
        var forces = new List<float>();
        for (var f = 0; f < 400; f++)
        {
            run.Host.Step();
            forces.Add(bus.SteeringForce);
        }

        // The finger stays on the right all along: only the kerb can have taken the push away.
        var full = forces.IndexOf(bus.m_maxSteeringForce);
        Assert.True(full >= 0, "the push never reached its limit");
        Assert.Contains(forces.Skip(full), f => f < bus.m_maxSteeringForce / 2f);
        Assert.InRange(bus.Node.Position.X, 0f, RoadScene.ROAD_HALF_WIDTH);
    }

    [Fact]
    public void Driving_through_a_road_power_up_starts_the_slot_spinning()
    {
        var (run, bus, _) = StartedRun();
        var slot = PowerUpController.s_instance!;
        Assert.False(slot.CanUsePowerUp);
        var pickup = TestLayouts.PlaceAhead(bus, 3f, new LayoutCell(LayoutItem.PowerUp, 0f, 0f))[0];
        for (var f = 0; f < 90 && pickup.IsAlive(); f++)
        {
            run.Host.Step();
        }

        Assert.False(pickup.IsAlive());
        Assert.True(slot.IsSpinning);
        Assert.Contains("flute2", run.Runtime.Audio.History);
        run.Host.StepSeconds(3f);
        Assert.True(slot.CanUsePowerUp);
    }
}
