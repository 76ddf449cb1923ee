/*
 * Checks what the player sees and hears during a run against worked-out numbers. PresentationTests
 * puts a bus and a camera together by hand and advances them in fixed steps of Dt, so a height or
 * a shake can be computed from the number of steps. PresentationInRunTests plays real runs in
 * HeadlessRun, mostly entered through StartedRun, which returns once the bus moves, and then
 * samples the scene frame by frame. Both classes write GameState.s_busLife directly to stage
 * damage or death, so the value has to be set after the bus exists.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The chase camera, the steering turn, the engine's gears, the life bar and the oil splashes.</summary>
public class PresentationTests : RunTestBase
{
    /// <summary>
    /// Length of one step in seconds. The expected heights are derived from it: two units a second
    /// is 0.04 a step.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Places the camera 6.6 behind the bus, the distance the tests expect it to keep. The shake
    /// angle grows by the amplitude, 0.9, each step, and the attenuation of 12 divides the sideways
    /// swing.
    /// </summary>
    private (BusController Bus, CameraController Camera) BusAndCamera(Mode mode = Mode.Classic, bool moving = false)
    {
        var bus = MakeBus(mode, moving);
        var node = new Node(Runtime, "Camera") { Position = new Vector3(0f, 4f, bus.Node.Position.Z - 6.6f) };
        node.AddComponent<Camera>();
        var camera = node.AddComponent(new CameraController { m_busNodeRef = bus.Node, m_shakingAmplitude = 0.9f, m_Atenuation = 12f });
        return (bus, camera);
    }

    [Fact]
    public void Before_the_countdown_the_camera_hangs_just_under_two_above_its_base_then_drops_005_a_step()
    {
        var (bus, camera) = BusAndCamera();
        Steps(5);
        Assert.Equal(CameraController.TravellingState.Pending, camera.Travelling);
        // 2 - 2 × 0.02 = 1.96, one step's worth of movement below the full two. Added to the base
        // height of 1.92 it puts the camera at 3.88.
        Assert.Equal(2f - 2f * Dt, camera.HeightDelta, 5);
        Assert.Equal(1.92f + 2f - 2f * Dt, camera.Node.Position.Y, 4);
        Assert.Equal(bus.Node.Position.Z - 6.6f, camera.Node.Position.Z, 4);

        bus.StartMoving();
        Steps(1);
        Assert.Equal(CameraController.TravellingState.InProgress, camera.Travelling);
        Assert.Equal(1.96f - 0.05f, camera.HeightDelta, 4);

        // 1.96 / 0.05 = 39.2: the 40th step of the drop reaches the base.
        Steps(38);
        // One step and then 38 more have taken off 39 × 0.05 = 1.95, so 0.01 is still left. The
        // next step would overshoot, and the camera lands on the base exactly instead.
        Assert.Equal(CameraController.TravellingState.InProgress, camera.Travelling);
        Steps(1);
        Assert.Equal(CameraController.TravellingState.Done, camera.Travelling);
        Assert.Equal(1.92f, camera.Node.Position.Y, 5);
    }

    [Fact]
    public void The_camera_rises_two_while_the_bus_cruises_in_flight_holds_there_and_comes_back_down_after()
    {
        var (bus, camera) = BusAndCamera();
        // Starts the drop without moving the bus. 45 steps are more than the 40 it takes, so the
        // flight part begins from a settled height of 0.
        camera.OnCountDownStart();
        Steps(45);
        Assert.Equal(0f, camera.HeightDelta);

        // Climbing alone must not lift the camera; the rise belongs to the Topping phase.
        bus.m_flightPhase = BusController.FlightPhase.Ascending;
        Steps(10);
        Assert.Equal(0f, camera.HeightDelta);

        bus.m_flightPhase = BusController.FlightPhase.Topping;
        // 25 steps of 0.04 make 1, and 25 more make 2. The 30 after that would add another 1.2 if
        // the height were not held at 2.
        Steps(25);
        Assert.Equal(1f, camera.HeightDelta, 4);
        Steps(25);
        Assert.Equal(2f, camera.HeightDelta, 4);
        Steps(30);
        Assert.Equal(2f, camera.HeightDelta, 4);

        bus.m_flightPhase = BusController.FlightPhase.Descending;
        Steps(25);
        Assert.Equal(1f, camera.HeightDelta, 4);
        // 25 of these steps finish the descent from 1; the other five show that the height stops
        // at 0 and does not go below the base.
        Steps(30);
        Assert.Equal(0f, camera.HeightDelta);
        Assert.Equal(1.92f, camera.Node.Position.Y, 5);
    }

    [Fact]
    public void The_boost_shakes_the_camera_sideways_and_its_end_stops_the_shake()
    {
        var (bus, camera) = BusAndCamera(moving: true);
        // The camera takes half the sideways position of the bus, so 1 becomes 0.5.
        bus.Node.Position = bus.Node.Position with { X = 1f };
        Steps(3);
        Assert.Equal(0.5f, camera.Node.Position.X, 4);

        bus.ActivatePowerUp(BusController.PowerUp.Boost);
        PowerUpVisualizer.s_instance!.SetLastPowerUpInactive(BusController.PowerUp.Boost);
        Assert.True(camera.m_shakeCamera);
        var xs = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            Steps(1);
            // Taking off half the bus's sideways position leaves the shake alone, even if the bus
            // drifts meanwhile.
            xs.Add(camera.Node.Position.X - bus.Node.Position.X * 0.5f);
        }

        // cos(step) / 12 for step = 0.9, 1.8, ...: the offset swings both ways within 1/12.
        Assert.Equal(MathF.Cos(0.9f * 4) / 12f, xs[3], 4);
        Assert.Contains(xs, d => d > 0.03f);
        Assert.Contains(xs, d => d < -0.03f);
        Assert.All(xs, d => Assert.InRange(d, -1f / 12f - 1e-4f, 1f / 12f + 1e-4f));

        bus.DisableBoost();
        Assert.False(camera.m_shakeCamera);
        Steps(1);
        Assert.Equal(bus.Node.Position.X * 0.5f, camera.Node.Position.X, 5);
    }

    [Fact]
    public void The_shake_angle_wraps_to_0_past_360()
    {
        var (_, camera) = BusAndCamera();
        // Switched on directly, without a boost, with an amplitude of 100 so the limit is reached
        // quickly: 100, 200, 300, and then 400 is over 360. The angle restarts at exactly 0 and
        // does not carry the remaining 40 over.
        camera.m_shakeCamera = true;
        camera.m_shakingAmplitude = 100f;
        Steps(3);
        Assert.Equal(300f, camera.step);
        Steps(1);
        Assert.Equal(0f, camera.step);
    }

    [Fact]
    public void Once_the_life_is_gone_the_camera_stays_where_it_is()
    {
        var (bus, camera) = BusAndCamera(moving: true);
        camera.OnCountDownStart();
        // Long enough for the opening drop to finish, so that a height still changing can't be
        // mistaken for the camera following the bus.
        Steps(50);
        var before = camera.Node.Position;
        GameState.s_busLife = 0;
        // Moves the bus both sideways and ahead; a camera that still followed would change in X
        // and in Z.
        bus.Node.Position += new Vector3(1f, 0f, 5f);
        Steps(20);
        Assert.Equal(before, camera.Node.Position);
    }

    /// <summary>
    /// A gear covers a third of the top speed, and the pitch is 0.8 + 0.03 × gear + 0.1 × the speed
    /// above the gear's start, with gears counted from 1. At 3.5 of 11 that is 0.8 + 0.03 + 0.35 =
    /// 1.18; at 3.7 the second gear has just begun at 3.667, giving 0.8633. The top speed itself
    /// still counts as the third gear.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 11f, 1.18f)]
    [InlineData(3.7f, 11f, 0.8633f)]
    [InlineData(11f, 11f, 1.2567f)]
    [InlineData(7.3f, 11f, 1.2233f)] // near the top of the second gear: 0.06 + 3.6333 × 0.1 + 0.8
    [InlineData(7f, 22f, 1.53f)] // Turbo: the first gear reaches twice as far
    [InlineData(7.4f, 22f, 0.8667f)]
    public void The_engine_pitch_climbs_in_each_of_three_gears_and_drops_at_the_next(float speed, float maxSpeed, float pitch)
    {
        Assert.Equal(pitch, BusSoundManager.EnginePitch(speed, maxSpeed), 3);
    }

    [Fact]
    public void The_engine_source_of_the_bus_follows_the_speed_at_the_effects_volume()
    {
        SfxVolumeSetting.Set(0.5f);
        var bus = MakeBus(moving: false);
        var engine = bus.Node.GetComponent<AudioSource>()!;
        Assert.NotNull(bus.Node.GetComponent<BusSoundManager>());
        Steps(1);
        Assert.Equal(0.3f, engine.Volume, 5);
        // The speed is set by hand on a bus that isn't moving, so the pitch after one step can be
        // compared with the table above: 3.7 and 11 out of 11.
        bus.m_speed = 3.7f;
        Steps(1);
        Assert.Equal(0.8633f, engine.Pitch, 3);
        bus.m_speed = 11f;
        Steps(1);
        Assert.Equal(1.2567f, engine.Pitch, 3);
    }

    /// <summary>
    /// Both limits belong to the worse colour: 20 of 40 is already orange and 10 of 40 already red.
    /// The cases with 55 show that the share counts and not the number of lives: 13 is red there
    /// (0.236), while 11 of 40 is still orange (0.275).
    /// </summary>
    [Theory]
    [InlineData(40, 40, "healthy")]
    [InlineData(21, 40, "healthy")]
    [InlineData(20, 40, "wounded")]
    [InlineData(11, 40, "wounded")]
    [InlineData(10, 40, "critical")]
    [InlineData(0, 40, "critical")]
    [InlineData(30, 55, "healthy")]
    [InlineData(13, 55, "critical")]
    public void The_life_bar_turns_orange_below_half_and_red_at_a_quarter(int life, int maxLife, string step)
    {
        // Attribute arguments must be constants, which a Color can't be, so the cases carry names
        // that are turned into colours here.
        var expected = step switch
        {
            "healthy" => BusHealthBarController.HEALTHY,
            "wounded" => BusHealthBarController.WOUNDED,
            _ => BusHealthBarController.CRITICAL,
        };
        Assert.Equal(expected, BusHealthBarController.ColorFor(life, maxLife));
    }
}

/// <summary>The presentation as the run scenes build it: a whole run in the headless host.</summary>
public class PresentationInRunTests
{
    /// <summary>
    /// Steps a new run until its bus moves and hands it over at that point. The input script is
    /// installed before the first step, so it also runs during loading and the countdown. The limit
    /// of 1800 steps turns a run that never starts into a failure instead of an endless loop.
    /// </summary>
    private static HeadlessRun StartedRun(Mode mode, Action<Input>? input = null)
    {
        var run = new HeadlessRun(mode);
        if (input != null)
        {
            run.Host.InputScript = input;
        }

        Assert.True(run.Host.StepUntil(() => run.Bus is { m_isMoving: true }, 60 * 30), "the run never started");
        return run;
    }

    /// <summary>
    /// Pixel is the pixelated one and Retro the one without colour; Classic has neither, which
    /// shows that the looks don't leak into the plain mode.
    /// </summary>
    [Theory]
    [InlineData(Mode.Classic, false, 1f)]
    [InlineData(Mode.Pixel, true, 1f)]
    [InlineData(Mode.Retro, false, 0f)]
    public void The_camera_switches_on_the_look_of_its_mode(Mode mode, bool pixelated, float saturation)
    {
        StartedRun(mode);
        var camera = CameraController.s_instance!.Node.GetComponentInChildren<Camera>()!;
        Assert.Equal(pixelated, camera.PixelationOn);
        Assert.Equal(saturation, camera.Saturation);
    }

    [Fact]
    public void Steering_turns_the_shown_bus_toward_its_side_while_its_moving_body_stays_straight()
    {
        var run = StartedRun(Mode.Classic, input => input.Acceleration = new Vector3(0.3f, 0f, 0f));
        run.Host.Step(60);
        var bus = run.Bus!;
        var turn = bus.Node.FindChild("Model")!.FindChild("Turn")!;
        var yaw = MathUtil.ToEulerDegrees(turn.LocalRotation).Y;
        // Makes sure there is a turn to measure: without it a force of 0 would match a yaw of 0.
        // The next check is five degrees per unit of force, compared to the whole degree.
        Assert.True(bus.m_currentSteeringForce > 1f);
        Assert.Equal(bus.m_currentSteeringForce * 5f, yaw, 0);
        Assert.Equal(Quaternion.Identity, bus.Node.Rotation);
    }

    [Fact]
    public void A_skid_throws_the_three_splashes_opaque_at_whole_angles_and_they_fade_until_the_first_is_gone()
    {
        var run = StartedRun(Mode.Classic);
        // Parked, so that no oil on the road throws splashes of its own while the test watches.
        run.Bus!.m_isMoving = false;
        var splashes = OilSplashControl.m_instance!;
        var images = splashes.m_Splashes.Select(i => i!).ToArray();
        Assert.Equal(3, images.Length);
        Assert.All(images, i => Assert.Equal(0f, i.Color.A));

        // Raises the skid directly, without oil. The splashes must be opaque before any step is
        // taken, so the asserts follow at once.
        run.Bus!.OnPassedObstacle();
        Assert.All(images, i => Assert.Equal(Color.White, i.Color));
        var angles = images.Select(i => i.Node.LocalEulerAngles.Z).ToArray();
        Assert.All(angles, a => Assert.InRange(a, 0f, 359.999f));
        // The angle is read back through Euler angles, which can be off by a tiny amount, hence
        // the comparison to two decimals.
        Assert.All(angles, a => Assert.Equal(MathF.Round(a), a, 2));

        // The first fade step falls on the very next frame; the ones after it come at the slower
        // 0.1 second pace.
        run.Host.Step(1);
        Assert.All(images, i => Assert.Equal(1f - splashes.m_dimingStep, i.Color.A, 4));

        // Two skids in a row: the second restarts the splashes at full opacity with new angles.
        run.Host.StepSeconds(0.5f);
        Assert.True(images[0].Color.A < 1f);
        run.Bus!.OnPassedObstacle();
        Assert.All(images, i => Assert.Equal(1f, i.Color.A));
        // Compares the three angles as a group, so one splash landing on its earlier angle doesn't
        // fail the test.
        Assert.NotEqual(angles, images.Select(i => i.Node.LocalEulerAngles.Z).ToArray());

        // 25 steps of 0.04, one every 0.1 s (a little more, at the frames' pace).
        run.Host.StepSeconds(1.2f);
        // After 1.2 seconds about 12 steps are done, which leaves roughly 1 - 12 × 0.04 = 0.52;
        // the wide range allows for a few steps either way.
        Assert.All(images, i => Assert.InRange(i.Color.A, 0.1f, 0.7f));
        run.Host.StepSeconds(3f);
        Assert.All(images, i => Assert.Equal(0f, i.Color.A));
        // The repeating fade must also end itself once the first splash is clear, not go on
        // running unseen.
        Assert.False(splashes.IsScheduled("FadeStep"));
    }

    [Fact]
    public void The_damage_smoke_is_see_through_and_keeps_close_behind_the_bus_instead_of_trailing_to_the_camera()
    {
        var run = StartedRun(Mode.Classic);
        var bus = run.Bus!;
        // At the top speed a long run reaches, where the old trail reached back past the camera.
        bus.m_speed = bus.m_maxSpeed;
        GameState.s_busLife = 10;
        // Called by hand because writing the life directly skips whatever would otherwise bring
        // the smoke up to date.
        bus.UpdateSmokeEmiter();
        var smoke = bus.m_smokeSparticules!;
        var camera = CameraController.s_instance!.Node;
        var seen = 0;
        for (var f = 0; f < 90; f++)
        {
            run.Host.Step();
            foreach (var p in smoke.Particles)
            {
                // Counts a puff again in each frame it lives, so this is a total of checks and not
                // of puffs. The assert after the loop uses it to prove that the limits on alpha
                // and distance were tested on real smoke.
                seen++;
                Assert.True(p.Color.A <= 0.5f, $"a puff at alpha {p.Color.A}");
                Assert.True(p.Position.Z > camera.Position.Z + 1.5f, $"a puff {p.Position.Z - camera.Position.Z:F2} in front of the camera");
            }
        }

        Assert.True(seen > 1000, "the smoke never showed");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_splashes_stay_clear_from_the_loading_screen_until_the_bus_really_skids_on_oil(bool steerAway)
    {
        // Seed 2 lays an oil patch in the middle lane of the second chunk, a second's drive from the start.
        var run = new HeadlessRun(Mode.Classic, engineSeed: 2);
        // Reads run when it is called, not when it is assigned, and so steers only once the bus
        // moves. Before that the tilt stays at zero.
        run.Host.InputScript = input =>
            input.Acceleration = steerAway && run.Bus is { m_isMoving: true } ? new Vector3(-0.5f, 0f, 0f) : Vector3.Zero;
        int? firstShown = null;
        var onOil = false;
        for (var f = 0; f < 400 && firstShown == null; f++)
        {
            run.Host.Step();
            // Watches from the very first frame, when the splash component may not exist yet. The
            // loop ends at the first visible splash, and the bus is checked against the oil in
            // that same frame, before it can drive off the patch.
            if (OilSplashControl.m_instance is { } splashes && splashes.m_Splashes.Any(i => i!.Color.A > 0f))
            {
                firstShown = f;
                onOil = IsOnOil(run, run.Bus!.Node.Position);
            }
        }

        if (steerAway)
        {
            Assert.Null(firstShown);
        }
        else
        {
            Assert.NotNull(firstShown);
            Assert.True(onOil, "the splashes showed with no oil under the bus");
            // Being this near the start rules out a splash caused by a patch further down the
            // road.
            Assert.True(run.Bus!.Node.Position.Z < 6f, "the oil of the second chunk was not the first skid");
        }
    }

    private static bool IsOnOil(HeadlessRun run, Vector3 bus)
    {
        var found = false;
        void Walk(Node node)
        {
            // Leaves out the whole branch below an inactive node, so obstacles that are switched
            // off don't count as oil on the road.
            if (!node.ActiveInHierarchy)
            {
                return;
            }

            // SOFT is the obstacle type counted as oil. The bus is on it within 1.5 to either side
            // and 3.5 ahead or behind.
            if (node.GetComponent<ObstacleController>() is { m_type: ObstacleController.ObstacleType.SOFT } &&
                MathF.Abs(node.Position.X - bus.X) < 1.5f && MathF.Abs(node.Position.Z - bus.Z) < 3.5f)
            {
                found = true;
            }

            for (var i = 0; i < node.ChildCount; i++)
            {
                Walk(node.GetChild(i));
            }
        }

        foreach (var scene in run.Runtime.Scenes.AllScenes())
        {
            foreach (var root in scene.Roots)
            {
                Walk(root);
            }
        }

        return found;
    }

    [Fact]
    public void After_the_game_over_the_camera_stays_put_and_the_picture_keeps_road_under_its_bottom_edge()
    {
        // A fast run whose dead bus coasts far enough that the road the stopped camera looks at is laid ahead again.
        var run = new HeadlessRun(Mode.Turbo, engineSeed: 1);
        var frame = 0;
        // Weaves from side to side by the sine of a counter that grows with each call, one full
        // swing in about 483 calls. It depends on nothing but that count, so the drive repeats for
        // the same seed.
        run.Host.InputScript = input => input.Acceleration = new Vector3(0.35f * MathF.Sin(frame++ * 0.013f), 0f, 0f);
        Assert.True(run.Host.StepUntil(() => run.Bus is { m_isMoving: true }, 60 * 30), "the run never started");
        var rig = CameraController.s_instance!.Node;
        var camera = rig.GetComponentInChildren<Camera>()!;
        var generator = run.Runtime.FindObjectOfType<RoadGenerator>()!;
        Vector3? stoppedAt = null;
        var gapWithoutOffset = 0f;
        var farthest = 0f;

        // Runs after each frame. While the run lasts the view must have no offset; from the game
        // over on, the rig must stay at its first stopped position and the offset may only move
        // the view along the road.
        void Check()
        {
            if (!GameState.IsGameOver())
            {
                Assert.Equal(Vector3.Zero, camera.ViewOffset);
                return;
            }

            stoppedAt ??= rig.Position;
            Assert.Equal(stoppedAt.Value, rig.Position);
            Assert.Equal(0f, camera.ViewOffset.X);
            Assert.Equal(0f, camera.ViewOffset.Y);
            farthest = MathF.Max(farthest, run.Bus!.Node.Position.Z - camera.Node.Position.Z);
            var shown = BottomOfPicture(camera, camera.ViewPosition);
            Assert.True(IsOnRoad(generator, shown), $"no road at z {shown} under the bottom of the picture");
            // The same ray again, from the camera's own position instead of the offset view. Where
            // that finds no road, the distance to the near end of the road is kept, as proof that
            // the offset was needed.
            if (!IsOnRoad(generator, BottomOfPicture(camera, camera.Node.Position)))
            {
                gapWithoutOffset = MathF.Max(gapWithoutOffset, RoadBack(generator) - BottomOfPicture(camera, camera.Node.Position));
            }
        }

        // Up to 36000 frames, with Check called along the way, so the switch from no offset to a
        // stopped rig is watched on the frame it happens.
        Assert.True(run.PlayToTheEnd(60 * 60 * 10, _ => Check()), "the run never ended");
        // The game-over screens stay up over the still scene.
        for (var i = 0; i < 120; i++)
        {
            run.Host.Step();
            Check();
        }

        Assert.NotNull(stoppedAt);
        // Without the view's offset the stopped camera would have looked past the road's near end.
        Assert.True(gapWithoutOffset > 1f, $"the fixture never showed the hole (gap {gapWithoutOffset})");
        // The bus still drives away from the stopped camera.
        Assert.True(farthest > 15f, $"the bus coasted only {farthest} past the camera");
    }

    /// <summary>Where the ray through the middle of the picture's bottom edge meets the ground (y 0), as a z.</summary>
    private static float BottomOfPicture(Camera camera, Vector3 eye)
    {
        // Half the picture's height at a distance of 1, from the field of view in degrees: 60
        // gives tan(30°), about 0.577. The ray through the bottom edge is then (0, -half, 1),
        // turned with the camera.
        var half = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var ray = Vector3.Transform(new Vector3(0f, -half, 1f), camera.Node.Rotation);
        // A level or rising ray would never meet the ground, and the division below would give a
        // meaningless point.
        Assert.True(ray.Y < 0f);
        // The ray reaches the ground after eye.Y / -ray.Y lengths: from a height of 4 with a fall
        // of 0.5 per length that is 8, so the hit lies 8 × ray.Z ahead of the eye.
        return eye.Z + ray.Z * (eye.Y / -ray.Y);
    }

    /// <summary>
    /// A chunk owns its near edge but not its far one, so a point on the seam between two
    /// neighbours belongs to the further one and no gap appears between them.
    /// </summary>
    private static bool IsOnRoad(RoadGenerator generator, float z) =>
        generator.Pool.Any(p => p.Chunk.Position.Z <= z && z < p.Chunk.Position.Z + RoadGenerator.CHUNK_SIZE);

    /// <summary>
    /// The near end of the road, as the smallest chunk position. Min throws on an empty pool, so
    /// the road must have been laid first.
    /// </summary>
    private static float RoadBack(RoadGenerator generator) => generator.Pool.Min(p => p.Chunk.Position.Z);

    [Fact]
    public void The_life_bar_shows_the_life_out_of_100_in_its_step_colour()
    {
        var run = StartedRun(Mode.Classic);
        var bar = run.Runtime.FindObjectOfType<BusHealthBarController>()!;
        var slider = bar.Node.GetComponent<Slider>()!;
        var fill = slider.FillRect!.Node.GetComponent<Image>()!;
        run.Host.Step(1);
        // The bar's length is the plain life on a scale of 100, so a bus starting with 40 fills
        // less than half of it and is still in the healthy colour: the colour goes by the share of
        // the bus's own maximum, and 10 of 40 is a quarter, which is critical.
        Assert.Equal(40f, slider.Value);
        Assert.Equal(100f, slider.MaxValue);
        Assert.Equal(BusHealthBarController.HEALTHY, fill.Color);

        GameState.s_busLife = 10;
        run.Host.Step(1);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(BusHealthBarController.CRITICAL, fill.Color);
    }
}
