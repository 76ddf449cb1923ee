using System.Collections;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The light of the run through sunrise, day, sunset and night and back: each holds 50 seconds of game time,
/// then blends into the next over 20 seconds (sky, fog and ambient light), the bus's headlight coming on for
/// sunset and night. In ByNight the run stays at night.
/// </summary>
public sealed class DayCycle : Component
{
    public enum TimeOfDay
    {
        Sunrise = 0,
        Day = 1,
        Sunset = 2,
        Night = 3,
        Max = 4,
    }

    public readonly record struct TimeOfDayProperties(Color m_skyColor, Color m_fogColor, Color m_sunIntensity, bool m_carLightsOn);

    public const float CYCLE_DURATION = 50.0f;
    public const float TRANSITION_DURATION = 20.0f;

    public Camera? m_camera;
    public Light? m_carLight1;
    internal readonly Dictionary<TimeOfDay, TimeOfDayProperties> m_timesOfDay = new();
    internal TimeOfDay m_currentTimeOfDay;

    /// <summary>
    /// Developer option: the time of day a run starts at instead of sunrise (the cycle goes on from there).
    /// Null for the game's own start.
    /// </summary>
    public static TimeOfDay? s_startOverride;

    public TimeOfDay CurrentTimeOfDay => m_currentTimeOfDay;

    /// <summary>The time of day being blended into (the current one during a hold).</summary>
    public TimeOfDay BlendTarget { get; private set; }

    /// <summary>How far the blend toward <see cref="BlendTarget"/> has gone: 0 during a hold, then up to just below 1.</summary>
    public float BlendFraction { get; private set; }

    public TimeOfDayProperties this[TimeOfDay time] => m_timesOfDay[time];

    protected override void OnCreated()
    {
        m_timesOfDay[TimeOfDay.Sunrise] = new(new Color(0.68f, 0.81f, 1.0f), new Color(0.8f, 0.8f, 0.8f), new Color(0.8f, 0.8f, 0.8f), false);
        m_timesOfDay[TimeOfDay.Day] = new(new Color(0.68f, 0.81f, 1.0f), new Color(0.9f, 0.9f, 0.9f), new Color(1.0f, 1.0f, 1.0f), false);
        m_timesOfDay[TimeOfDay.Sunset] = new(new Color(0.5f, 0.21f, 0.1f), new Color(0.4f, 0.24f, 0.15f), new Color(0.8f, 0.8f, 0.8f), true);
        m_timesOfDay[TimeOfDay.Night] = new(new Color(0.1f, 0.1f, 0.3f), new Color(0.2f, 0.2f, 0.2f), new Color(0.1f, 0.1f, 0.1f), true);

        if (GameState.s_gameMode == Mode.ByNight)
        {
            m_currentTimeOfDay = TimeOfDay.Night;
        }
        else
        {
            m_currentTimeOfDay = s_startOverride ?? TimeOfDay.Sunrise;
            Schedule(nameof(StartTransitionToNextPhase), CYCLE_DURATION);
        }

        BlendTarget = m_currentTimeOfDay;
        var now = m_timesOfDay[m_currentTimeOfDay];
        Apply(now.m_skyColor, now.m_fogColor, now.m_sunIntensity);
        SetHeadlight(now.m_carLightsOn);
    }

    public TimeOfDay GetNextTimeOfDay() => (TimeOfDay)(((int)m_currentTimeOfDay + 1) % (int)TimeOfDay.Max);

    /// <summary>Starts the blend into the next time of day; run by the 50-second schedule.</summary>
    public void StartTransitionToNextPhase()
    {
        // A blend comes every 70 s of a run: its body is reused (a new one only if one was cut off mid-way).
        if (!m_transition.Done)
        {
            m_transition = new Transition(this);
        }

        m_transition.Begin();
        StartDetachedRoutine(m_transition);
    }

    private Transition m_transition;

    public DayCycle() => m_transition = new Transition(this);

    /// <summary>
    /// Blends from the current time of day into the next over <see cref="TRANSITION_DURATION"/> seconds, one
    /// physics step at a time, then holds it and schedules the next blend.
    /// </summary>
    private sealed class Transition(DayCycle owner) : IEnumerator
    {
        private TimeOfDayProperties m_from;
        private TimeOfDayProperties m_to;
        private TimeOfDay m_next;
        private float m_t;
        private bool m_begun;

        public bool Done { get; private set; } = true;

        public object? Current { get; private set; }

        public void Begin()
        {
            Done = false;
            m_begun = false;
            Current = null;
        }

        public bool MoveNext()
        {
            var c = owner;
            if (!m_begun)
            {
                m_begun = true;
                m_from = c.m_timesOfDay[c.m_currentTimeOfDay];
                m_next = c.GetNextTimeOfDay();
                m_to = c.m_timesOfDay[m_next];
                if (m_to.m_carLightsOn)
                {
                    c.SetHeadlight(true);
                }

                m_t = 0f;
            }
            else
            {
                m_t += c.Time.FixedDeltaTime;
            }

            if (m_t < TRANSITION_DURATION)
            {
                var f = m_t / TRANSITION_DURATION;
                c.BlendTarget = m_next;
                c.BlendFraction = f;
                c.Apply(Color.LerpUnclamped(m_from.m_skyColor, m_to.m_skyColor, f), Color.LerpUnclamped(m_from.m_fogColor, m_to.m_fogColor, f),
                    Color.LerpUnclamped(m_from.m_sunIntensity, m_to.m_sunIntensity, f));
                Current = Wait.PhysicsStep;
                return true;
            }

            c.m_currentTimeOfDay = m_next;
            c.BlendTarget = m_next;
            c.BlendFraction = 0f;
            if (!m_to.m_carLightsOn)
            {
                c.SetHeadlight(false);
            }

            Current = null;
            Done = true;
            c.Schedule(nameof(StartTransitionToNextPhase), CYCLE_DURATION);
            return false;
        }

        public void Reset() => Begin();
    }

    private void Apply(Color sky, Color fog, Color ambient)
    {
        if (m_camera != null)
        {
            m_camera.BackgroundColor = sky;
        }

        var world = Runtime.Rendering;
        world.FogColor = fog;
        world.AmbientColor = ambient;
    }

    private void SetHeadlight(bool on)
    {
        if (m_carLight1 != null)
        {
            m_carLight1.Enabled = on;
        }
    }
}
