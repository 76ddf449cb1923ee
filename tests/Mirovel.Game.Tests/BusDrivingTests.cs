/*
 * Runs the bus in a headless host with a fixed step and pins down its numbers: acceleration,
 * countdown, hits, boost, shield, recovery, dying and steering. A test makes the bus with MakeBus,
 * often sets its speed or the static game state directly, advances time with Steps or StepSeconds,
 * and then reads the result. The expected values assume a step of 0.02 seconds. The steering tests
 * feed input through Host.InputScript, which is applied again on each step until it is replaced or
 * set to null.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

public class BusDrivingTests : RunTestBase
{
    [Theory]
    [InlineData(0, 0, 2f, 0.009f)] // CLASSIC at Steering 1
    [InlineData(4, 1, 2.6f, 0.013f)] // SAINT-LOUIS starts at 4, one bought: level 5
    public void Steering_level_sets_the_steering_limit_and_the_acceleration(int skin, int bought, float limit, float acceleration)
    {
        PlayerProfile.s_skinchoosedid = skin;
        CarRapide.InitSkins();
        // The upgrade is stored before MakeBus, as the limits are read from the bus right after it
        // is made. InitSkins has to come earlier still, because the key is built from the skin's
        // name.
        Services.Store.SetInt(CarRapide.s_skins[skin].m_name + "_upgrade_lvl_steering", bought);
        var bus = MakeBus();
        Assert.Equal(limit, bus.m_maxSteeringForce, 4);
        Assert.Equal(acceleration, bus.m_acceleration, 5);
    }

    [Fact]
    public void From_the_start_speed_the_bus_reaches_its_top_speed_after_834_steps_and_stays_there()
    {
        var bus = MakeBus();
        // At 0.009 a step, a start at 3.5 gives 3.5 + 833 * 0.009 = 10.997, still below the top
        // speed. One more step would reach 11.006 and is held at 11. Changing the start speed, the
        // acceleration or the step length moves the count.
        Steps(833);
        Assert.True(bus.GetSpeed() < 11f);
        Steps(1);
        Assert.Equal(11f, bus.GetSpeed());
        Steps(200);
        Assert.Equal(11f, bus.GetSpeed());
    }

    [Fact]
    public void The_countdown_sends_3_2_1_one_second_apart_then_the_bus_moves()
    {
        // The recorder hangs on the node that carries the HUD's tag, so it hears what the bus
        // sends to that tag.
        var ui = new Node(Runtime, "HUD") { Tag = GameTags.IngameUICanvas };
        var recorder = ui.AddComponent<MessageRecorder>();
        var bus = MakeBus(moving: false);
        var z0 = bus.Node.Position.Z;
        bus.StartMoving();
        // 2.9 and then 0.2 seconds fall on either side of the third second. Hearing three messages
        // one second apart within 2.9 seconds means that the 3 goes out during the first 0.9.
        // Until the countdown ends the bus must not creep forward, hence the exact comparison with
        // z0.
        Host.StepSeconds(2.9f);
        Assert.Equal(new[] { "OnCountDown 3", "OnCountDown 2", "OnCountDown 1" }, recorder.Heard);
        Assert.False(bus.m_isMoving);
        Assert.Equal(z0, bus.Node.Position.Z);
        Host.StepSeconds(0.2f);
        Assert.True(bus.m_isMoving);
        Steps(10);
        Assert.True(bus.Node.Position.Z > z0);
    }

    /// <summary>
    /// 11 / 1.5 = 7.3333. From 4 the same division would give 2.667, but the speed does not fall
    /// below 3.5. The Turbo bus comes down from 22 to a third of that.
    /// </summary>
    [Theory]
    [InlineData(Mode.Classic, 11f, 7.3333f)]
    [InlineData(Mode.Classic, 4f, 3.5f)]
    [InlineData(Mode.Turbo, 22f, 7.3333f)]
    public void A_hard_hit_divides_the_speed(Mode mode, float before, float after)
    {
        var bus = MakeBus(mode);
        bus.m_speed = before;
        bus.OnHitObstacle(10);
        Assert.Equal(after, bus.GetSpeed(), 3);
        // A bus starts with 40 life, so a hit of 10 leaves 30.
        Assert.Equal(30, GameState.s_busLife);
        Assert.Contains("hasHitObstacle", BusAnimator.TriggerHistory);
    }

    [Fact]
    public void Turbo_starts_boosted_at_22_with_twenty_times_the_acceleration_and_keeps_the_boost()
    {
        var bus = MakeBus(Mode.Turbo);
        Assert.Equal(22f, bus.GetSpeed());
        Assert.Equal(22f, bus.GetMaxSpeed());
        // Twenty times the Classic acceleration of 0.009.
        Assert.Equal(0.18f, bus.m_acceleration, 5);
        Assert.True(bus.isBoostOn());
        // Six seconds is longer than the five after which an ordinary boost ends, so a Turbo boost
        // that was on the same timer would be caught.
        Host.StepSeconds(6f);
        Assert.True(bus.isBoostOn());
    }

    [Fact]
    public void A_hit_during_the_boost_ends_it_and_clamps_the_speed()
    {
        var bus = MakeBus();
        bus.m_speed = 11f;
        bus.ActivatePowerUp(BusController.PowerUp.Boost);
        PowerUpVisualizer.s_instance!.SetLastPowerUpInactive(BusController.PowerUp.Boost);
        // The boost doubles 11 to 22. It is read after both calls above, so 22 is the outcome of
        // the pair.
        Assert.Equal(22f, bus.GetSpeed());
        Assert.True(bus.isBoostOn());
        bus.OnHitObstacle(10);
        Assert.False(bus.isBoostOn());
        // The hit takes the speed back to the normal top of 11 and no lower, whereas a hit at 11
        // without the boost would leave 7.3333.
        Assert.Equal(11f, bus.GetSpeed());
        // The timed end of the boost must be cancelled along with it. Left scheduled, it could cut
        // short a boost picked up soon afterwards.
        Assert.False(bus.IsScheduled(nameof(BusController.DisableBoost)));
    }

    [Fact]
    public void The_boost_ends_by_itself_after_five_seconds()
    {
        var bus = MakeBus();
        bus.m_speed = 11f;
        bus.ActivatePowerUp(BusController.PowerUp.Boost);
        PowerUpVisualizer.s_instance!.SetLastPowerUpInactive(BusController.PowerUp.Boost);
        // 4.9 and then 0.2 seconds bracket the five-second limit, which leaves room for rounding
        // to whole steps.
        Host.StepSeconds(4.9f);
        Assert.True(bus.GetSpeed() > 11f);
        Host.StepSeconds(0.2f);
        Assert.False(bus.isBoostOn());
        Assert.Equal(11f, bus.GetSpeed());
    }

    [Fact]
    public void With_the_shield_a_hit_costs_no_life_uses_the_shield_and_still_slows_the_bus()
    {
        var bus = MakeBus();
        bus.m_speed = 11f;
        bus.ActivatePowerUp(BusController.PowerUp.Shield);
        PowerUpVisualizer.s_instance!.SetLastPowerUpInactive(BusController.PowerUp.Shield);
        Assert.True(ShieldNode.ActiveSelf);
        bus.OnHitObstacle(10);
        Assert.Equal(40, GameState.s_busLife);
        Assert.False(bus.isShieldOn());
        Assert.False(ShieldNode.ActiveSelf);
        // The shield saves the life but not the speed: 11 / 1.5 = 7.3333, and the hit still counts
        // towards the total.
        Assert.Equal(7.3333f, bus.GetSpeed(), 3);
        Assert.Equal(1, bus.m_obstaclesHit);
    }

    [Fact]
    public void A_hit_while_recovering_changes_nothing()
    {
        var bus = MakeBus();
        // History is switched on before the hit, so that the empty list further down shows that no
        // sound was played.
        Runtime.Audio.KeepHistory = true;
        bus.m_speed = 11f;
        bus.SetRecovering();
        bus.OnHitObstacle(10);
        Assert.Equal(40, GameState.s_busLife);
        Assert.Equal(11f, bus.GetSpeed());
        Assert.Equal(0, bus.m_obstaclesHit);
        Assert.Empty(BusAnimator.TriggerHistory);
        Assert.Empty(Runtime.Audio.History);
        // By 3.1 seconds the recovery is over, and the same hit costs its 10 life again.
        Host.StepSeconds(3.1f);
        Assert.Equal(BusController.BusStatus.Alive, bus.Status);
        bus.OnHitObstacle(10);
        Assert.Equal(30, GameState.s_busLife);
    }

    [Fact]
    public void The_fifteenth_counted_hit_reports_stuntman_once()
    {
        var bus = MakeBus();
        // Both the life and its maximum are raised, so that sixteen hits of 1 cannot kill the bus,
        // since a killing hit is not counted.
        GameState.s_busMaxLife = GameState.s_busLife = 1000;
        for (var i = 0; i < 14; i++)
        {
            bus.OnHitObstacle(1);
        }

        Assert.DoesNotContain("stuntman", Achieved);
        // After the fifteenth and sixteenth hits the list must hold exactly one report, so a
        // missing one and a repeated one both fail.
        bus.OnHitObstacle(1);
        bus.OnHitObstacle(1);
        Assert.Single(Achieved, "stuntman");
    }

    [Theory]
    [InlineData(Mode.Classic, 10)] // the last 10 life, with the continue used up
    [InlineData(Mode.Hardcore, 40)] // the first hit ends a Hardcore bus
    public void The_hit_that_kills_the_bus_is_not_counted(Mode mode, int life)
    {
        var bus = MakeBus(mode);
        ContinueManager.s_hasContinue = false;
        GameState.s_busLife = life;
        // With 14 hits already on the count, wrongly counting the killing hit would make 15 and
        // report the achievement. In Hardcore the hit of 10 would leave 30 of 40 life, yet it
        // still has to kill.
        bus.m_obstaclesHit = 14;
        bus.OnHitObstacle(10);
        Assert.True(bus.IsDead());
        Assert.Equal(14, bus.m_obstaclesHit);
        Assert.DoesNotContain("stuntman", Achieved);
    }

    [Fact]
    public void A_bus_that_dies_at_3_5_coasts_130_steps_and_reports_once_that_it_stopped()
    {
        var ui = new Node(Runtime, "HUD") { Tag = GameTags.IngameUICanvas };
        var recorder = ui.AddComponent<MessageRecorder>();
        var bus = MakeBus();
        bus.m_speed = 3.5f;
        bus.SetDead();
        // Stopping on step 130 and not on 129 puts the slowdown between 3.5 / 130 = 0.0269 and 3.5
        // / 129 = 0.0271 a step.
        Steps(129);
        Assert.True(bus.GetSpeed() > 0f);
        Assert.Empty(recorder.Heard);
        Steps(1);
        Assert.Equal(0f, bus.GetSpeed());
        Assert.False(bus.m_isMoving);
        // The extra steps would expose a bus that reports its stop again on each step after it.
        Steps(50);
        Assert.Equal(new[] { "GameOverBusStopped True" }, recorder.Heard);
    }

    [Fact]
    public void Damage_smoke_follows_the_lost_life()
    {
        var bus = MakeBus();
        Assert.False(bus.m_smokeSparticules!.Node.ActiveSelf);
        GameState.DecreaseBusLife(10);
        // No step runs in this test, so the smoke is updated by hand. Losing 10 of 40 life is a
        // quarter, which gives 25 particles and a colour a quarter of the way from white to black.
        bus.UpdateSmokeEmiter();
        Assert.True(bus.m_smokeSparticules.Node.ActiveSelf);
        Assert.Equal(25, bus.m_smokeSparticules.MaxParticles);
        Assert.Equal(Color.Lerp(Color.White, Color.Black, 0.25f), bus.m_smokeSparticules.StartColor);
    }
}

public class BusSteeringTests : RunTestBase
{
    /// <summary>
    /// Stores the control mode before the bus is made. The inner call without arguments goes to the
    /// base class, because this overload requires a mode. The speed is set close to zero so that
    /// the bus starts with hardly any forward motion.
    /// </summary>
    private BusController MakeBus(BusController.ControlMode mode)
    {
        ControlSetting.Set((int)mode);
        var bus = MakeBus();
        bus.m_speed = 0.0001f;
        return bus;
    }

    /// <summary>
    /// Holds one finger down at the given x. The touch is repeated on each step, so a test must
    /// call this again or clear the script to change or lift it.
    /// </summary>
    private void Finger(float x, TouchPhase phase = TouchPhase.Stationary) =>
        Host.InputScript = input => input.AddTouch(new Touch(0, new Vector2(x, 300), phase));

    [Fact]
    public void Tilt_steers_by_six_times_the_sideways_acceleration_clamped_to_the_limit()
    {
        var bus = MakeBus(BusController.ControlMode.GyroscopeTilt);
        Host.InputScript = input => input.Acceleration = new Vector3(0.2f, 0, 0);
        Steps(1);
        // 0.2 * 6 = 1.2. Further down, -0.9 * 6 = -5.4 is cut to the limit of -2, and a level
        // device gives 0 at once, without the gradual decay of the touch modes.
        Assert.Equal(1.2f, bus.SteeringForce, 4);
        Host.InputScript = input => input.Acceleration = new Vector3(-0.9f, 0, 0);
        Steps(1);
        Assert.Equal(-2f, bus.SteeringForce);
        Host.InputScript = input => input.Acceleration = Vector3.Zero;
        Steps(1);
        Assert.Equal(0f, bus.SteeringForce);
    }

    [Fact]
    public void Screen_sides_push_to_the_limit_and_decay_back_in_steps_of_0_04()
    {
        var bus = MakeBus(BusController.ControlMode.TouchScreenSides);
        Finger(100);
        // Each step pushes by 0.15 and decays by 0.04, a net 0.11, so 30 steps go well past the
        // limit of 2. The clamp has to come after the decay: clamping first would leave -1.96
        // while the finger is still down.
        Steps(30);
        Assert.Equal(-2f, bus.SteeringForce);
        Host.InputScript = null;
        Steps(1);
        Assert.Equal(-1.96f, bus.SteeringForce, 4);
        // From -1.96 it takes 49 steps of 0.04 to get back to zero. The remaining steps check that
        // the decay stops there and does not swing to the other side.
        Steps(60);
        Assert.Equal(0f, bus.SteeringForce);
    }

    [Fact]
    public void A_touch_exactly_at_half_the_width_steers_right()
    {
        var bus = MakeBus(BusController.ControlMode.TouchScreenSides);
        // The midpoint belongs to the right half, so the result is positive: one push of 0.15 less
        // one decay of 0.04.
        Finger(Runtime.App.ScreenWidth / 2);
        Steps(1);
        Assert.Equal(0.15f - 0.04f, bus.SteeringForce, 4);
    }

    [Fact]
    public void Two_fingers_add_no_steering()
    {
        var bus = MakeBus(BusController.ControlMode.TouchScreenSides);
        Finger(100);
        Steps(5);
        var before = bus.SteeringForce;
        Host.InputScript = input =>
        {
            input.AddTouch(new Touch(0, new Vector2(100, 300), TouchPhase.Stationary));
            input.AddTouch(new Touch(1, new Vector2(1000, 300), TouchPhase.Stationary));
        };
        Steps(1);
        // Five steps to the left give 5 * -0.11 = -0.55. With two fingers down there is no push
        // but the decay still runs, so the force becomes -0.51.
        Assert.Equal(before + 0.04f, bus.SteeringForce, 4);
    }

    [Fact]
    public void A_swipe_adds_0_008_per_pixel_moved()
    {
        var bus = MakeBus(BusController.ControlMode.TouchSwipe);
        Finger(500, TouchPhase.Began);
        // The first touch only sets the point from which the next movement is measured.
        Steps(1);
        Finger(550, TouchPhase.Moved);
        Steps(1);
        // 50 pixels * 0.008 = 0.4, less the decay of 0.04 in the same step, makes 0.36.
        Assert.Equal(50 * 0.008f - 0.04f, bus.SteeringForce, 4);
        Finger(550, TouchPhase.Ended);
        Steps(1);
        // Lifting the finger must clear the remembered touch, or the next swipe would be measured
        // from where this one ended.
        Assert.Equal(Touch.None, bus.m_lastTouch);
    }

    [Fact]
    public void While_skidding_the_bus_answers_the_steering_at_one_third()
    {
        var bus = MakeBus(BusController.ControlMode.GyroscopeTilt);
        Host.InputScript = input => input.Acceleration = new Vector3(1f, 0, 0);
        Steps(1);
        // The start position is taken once the steering has reached its limit of 2, so the 20
        // steps measure a constant sideways speed. A third of 2 over 0.4 seconds is about 0.267
        // units.
        var x0 = bus.Node.Position.X;
        bus.OnPassedObstacle();
        Steps(20);
        var perSecond = (bus.Node.Position.X - x0) / (20 * 0.02f);
        Assert.Equal(2f / 3f, perSecond, 2);
        Assert.Contains("shouldDrift", BusAnimator.TriggerHistory);
    }

    [Fact]
    public void Touching_the_road_edge_stops_the_sideways_push()
    {
        var bus = MakeBus(BusController.ControlMode.TouchScreenSides);
        // The kerb is 0.4 wide around x = 3.2, so its inner face is at 3.0. A bus with a half
        // width of 1 must therefore stop with its centre at 2.0. The length of 200 keeps the kerb
        // alongside for the whole run.
        var kerb = new Node(Runtime, "Kerb") { Tag = GameTags.RoadChunk, LocalPosition = new Vector3(3.2f, 0.2f, 0f) };
        kerb.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 200f) });
        Finger(1200);
        // 2.4 seconds at up to 2 units a second would carry the bus far beyond the kerb if nothing
        // stopped it.
        Steps(120);
        Assert.True(bus.Node.Position.X <= 2.0f + 1e-3f, $"bus at {bus.Node.Position.X}");
        Host.InputScript = null;
    }
}
