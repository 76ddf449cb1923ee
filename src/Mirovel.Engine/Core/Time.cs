namespace Mirovel.Engine;

/// <summary>
/// Frame and physics time. Game time is scaled by <see cref="TimeScale"/>; at 0 no physics step runs and
/// game-time waits stand still, while frame steps and real time go on.
/// </summary>
public sealed class Time
{
    /// <summary>Physics interval in seconds, a project setting (0.02 by default).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest scaled frame time taken into account; longer frames are clipped.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    /// <summary>Cap on physics steps run in one frame; time beyond it is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    private float m_timeScale = 1f;

    public float TimeScale
    {
        get => m_timeScale;
        set => m_timeScale = value < 0f ? 0f : value;
    }

    /// <summary>
    /// Scaled time of the current frame; inside a physics step it is the physics interval, so that code shared
    /// between the two steps reads the right duration.
    /// </summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled time of the current frame.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real (unscaled) time of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled game time since start-up.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Game time reached by the physics steps.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Real time since start-up, as the host's clock counts it.</summary>
    public double RealTimeSinceStartup { get; internal set; }

    public long FrameCount { get; internal set; }

    public long PhysicsStepCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    internal double Accumulator;
}
