/*
 * Steps a DayCycle through game time and checks the sky, ambient and fog colours, the headlight
 * and the reported time of day. Make builds a bare scene with one camera and one light and sets
 * the static game mode, and the tests then advance Host by seconds. The times follow one schedule:
 * each phase holds for 50 s and then blends for 20 s into the next, so four phases take 280 s. The
 * last test leaves the bare scene and checks the wiring in a complete run.
 */
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>The day cycle on a camera and a headlight, stepped one physics step per frame.</summary>
public class DayCycleTests : GameTestBase
{
    /// <summary>
    /// Sky colours as the camera should show them during a hold. Sunrise is compared exactly, and
    /// so is night in ByNight mode, where no blend has touched it.
    /// </summary>
    private static readonly Color SunriseSky = new(0.68f, 0.81f, 1f);
    private static readonly Color NightSky = new(0.1f, 0.1f, 0.3f);

    private Camera m_camera = null!;
    private Light m_headlight = null!;

    public DayCycleTests()
        : base(frameTime: 0.02f)
    {
    }

    private DayCycle Make(Mode mode)
    {
        // The mode is set before the component is added, because the ByNight test checks the
        // colours before a single step has run.
        GameState.s_gameMode = mode;
        m_camera = new Node(Runtime, "Camera").AddComponent<Camera>();
        m_headlight = new Node(Runtime, "Headlight").AddComponent(new Light { Type = LightType.Spot });
        return new Node(Runtime, "DayCycle").AddComponent(new DayCycle { m_camera = m_camera, m_carLight1 = m_headlight });
    }

    /// <summary>
    /// Compares red, green and blue but not alpha. One step of 0.02 s is a thousandth of a 20 s
    /// blend, so the default tolerance of 0.002 covers being a step early or late.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 2e-3f)
    {
        Assert.InRange(actual.R, expected.R - tolerance, expected.R + tolerance);
        Assert.InRange(actual.G, expected.G - tolerance, expected.G + tolerance);
        Assert.InRange(actual.B, expected.B - tolerance, expected.B + tolerance);
    }

    [Fact]
    public void ByNight_is_night_from_the_first_frame_to_the_end_with_the_headlight_on()
    {
        var cycle = Make(Mode.ByNight);
        Assert.Equal(NightSky, m_camera.BackgroundColor);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f), Runtime.Rendering.AmbientColor);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), Runtime.Rendering.FogColor);
        Assert.True(m_headlight.Enabled);

        // 600 s is more than two full cycles, so a night that ended at any point of the schedule
        // would be noticed.
        Host.StepSeconds(600f);
        Assert.Equal(DayCycle.TimeOfDay.Night, cycle.CurrentTimeOfDay);
        Assert.Equal(NightSky, m_camera.BackgroundColor);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f), Runtime.Rendering.AmbientColor);
        Assert.True(m_headlight.Enabled);
        // The colours alone could not show that a change was still pending, so the schedule itself
        // is checked.
        Assert.False(cycle.IsScheduled(nameof(DayCycle.StartTransitionToNextPhase)));
    }

    [Fact]
    public void Nothing_changes_for_50_seconds_then_at_60_the_fog_is_halfway_to_the_days()
    {
        var cycle = Make(Mode.Classic);
        // Just short of the 50 s hold, so the colours must still be exactly those of sunrise.
        Host.StepSeconds(49.9f);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f), Runtime.Rendering.FogColor);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f), Runtime.Rendering.AmbientColor);
        Assert.Equal(DayCycle.TimeOfDay.Sunrise, cycle.CurrentTimeOfDay);

        // 49.9 + 10.1 = 60 s, which is 10 s into the 20 s blend. Fog at 0.85 is halfway from 0.8
        // to 0.9, while the sky has not moved and the time of day still says Sunrise, because it
        // changes only when the blend ends.
        Host.StepSeconds(10.1f);
        Near(new Color(0.85f, 0.85f, 0.85f), Runtime.Rendering.FogColor);
        Near(new Color(0.9f, 0.9f, 0.9f), Runtime.Rendering.AmbientColor);
        Assert.Equal(SunriseSky, m_camera.BackgroundColor);
        Assert.Equal(DayCycle.TimeOfDay.Sunrise, cycle.CurrentTimeOfDay);
    }

    // Times in game seconds through a whole cycle of 280 s and into the next.
    [Theory]
    [InlineData(25f, DayCycle.TimeOfDay.Sunrise, false)]
    [InlineData(69f, DayCycle.TimeOfDay.Sunrise, false)]
    [InlineData(71f, DayCycle.TimeOfDay.Day, false)]
    [InlineData(119f, DayCycle.TimeOfDay.Day, false)]
    [InlineData(121f, DayCycle.TimeOfDay.Day, true)] // the headlight comes on as the blend into sunset starts
    [InlineData(150f, DayCycle.TimeOfDay.Sunset, true)]
    [InlineData(230f, DayCycle.TimeOfDay.Night, true)]
    [InlineData(279f, DayCycle.TimeOfDay.Night, true)] // still on through the blend into sunrise
    [InlineData(281f, DayCycle.TimeOfDay.Sunrise, false)] // and off when it ends
    [InlineData(352f, DayCycle.TimeOfDay.Day, false)]
    public void The_cycle_runs_sunrise_day_sunset_night_with_the_headlight_on_from_sunset_to_the_end_of_night(
        float seconds, DayCycle.TimeOfDay expected, bool headlight)
    {
        var cycle = Make(Mode.Classic);
        // With 70 s per phase, 71 s is 1 s into Day, 121 s is 1 s into Day's blend (70 + 50 + 1),
        // and 352 s is 72 s into the second cycle, so Day again.
        Host.StepSeconds(seconds);
        Assert.Equal(expected, cycle.CurrentTimeOfDay);
        Assert.Equal(headlight, m_headlight.Enabled);
    }

    [Fact]
    public void Each_hold_shows_its_own_colours_and_a_blend_ends_just_short_of_the_next()
    {
        var cycle = Make(Mode.Classic);
        // 200 = 70 + 70 + 50 + 10: two phases, the sunset hold and half of its blend.
        Host.StepSeconds(200f);
        Near(new Color(0.3f, 0.155f, 0.2f), m_camera.BackgroundColor); // halfway from sunset to night
        // At 230 s the night has held for 20 s, since its hold runs from 210 to 260 s.
        Host.StepSeconds(30f);
        Assert.Equal(DayCycle.TimeOfDay.Night, cycle.CurrentTimeOfDay);

        // The last blend applied was one step short of 1: near the night's sky, not exactly it.
        Near(NightSky, m_camera.BackgroundColor);
        Assert.NotEqual(NightSky, m_camera.BackgroundColor);
        Near(new Color(0.1f, 0.1f, 0.1f), Runtime.Rendering.AmbientColor, 0.01f);
    }

    [Fact]
    public void A_pause_of_30_seconds_during_a_hold_delays_the_next_blend_by_30_seconds()
    {
        var cycle = Make(Mode.Classic);
        Host.StepSeconds(20f);
        // The host goes on stepping for 30 s, but with a time scale of 0 no game time passes. The
        // game clock then stands at 20 + 29.9 = 49.9 s at the next check, and at 60 s after the
        // last step.
        Runtime.Time.TimeScale = 0f;
        Host.StepSeconds(30f);
        Runtime.Time.TimeScale = 1f;
        Host.StepSeconds(29.9f);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f), Runtime.Rendering.FogColor);

        Host.StepSeconds(10.1f);
        Near(new Color(0.85f, 0.85f, 0.85f), Runtime.Rendering.FogColor);
        Assert.Equal(DayCycle.TimeOfDay.Sunrise, cycle.CurrentTimeOfDay);
    }

    [Fact]
    public void The_next_time_of_day_wraps_from_night_to_sunrise()
    {
        var cycle = Make(Mode.Classic);
        var seen = new List<DayCycle.TimeOfDay>();
        for (var i = 0; i < 4; i++)
        {
            // GetNextTimeOfDay is called twice per round, which gives the same answer only because
            // it reads the current phase without advancing it. The test moves the phase itself,
            // starting from Sunrise.
            seen.Add(cycle.GetNextTimeOfDay());
            cycle.m_currentTimeOfDay = cycle.GetNextTimeOfDay();
        }

        Assert.Equal([DayCycle.TimeOfDay.Day, DayCycle.TimeOfDay.Sunset, DayCycle.TimeOfDay.Night, DayCycle.TimeOfDay.Sunrise], seen);
    }

    [Fact]
    public void The_run_scene_gives_the_cycle_its_camera_and_the_buss_headlight()
    {
        var run = new HeadlessRun(Mode.ByNight);
        // The bus appears only after some frames. Asserting the result makes a timeout fail here
        // and not as a null reference below.
        Assert.True(run.Host.StepUntil(() => run.Bus != null, 600));
        var camera = run.Runtime.Rendering.MainCamera!;
        Assert.Equal(NightSky, camera.BackgroundColor);
        var headlight = run.Bus!.Node.FindChild("Headlight")!.GetComponent<Light>()!;
        Assert.True(headlight.IsActiveAndEnabled);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f), run.Runtime.Rendering.AmbientColor);
    }
}
