using System.Collections;

namespace Mirovel.Engine;

/// <summary>What a routine can wait for. <c>yield return null</c> waits one frame.</summary>
public abstract class WaitInstruction
{
}

/// <summary>The shared wait instructions without a value.</summary>
public static class Wait
{
    /// <summary>Resumes after the next frame's frame steps (same as yielding null).</summary>
    public static readonly WaitInstruction NextFrame = new WaitKind();

    /// <summary>Resumes in the next physics step, after the components' physics steps.</summary>
    public static readonly WaitInstruction PhysicsStep = new WaitKind();

    /// <summary>Resumes at the end of the frame, after drawing.</summary>
    public static readonly WaitInstruction EndOfFrame = new WaitKind();

    private sealed class WaitKind : WaitInstruction
    {
    }
}

/// <summary>Waits a number of seconds of game time; stands still at time scale 0. Reusable: the value is read when yielded.</summary>
public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>A running timed routine. Yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator Body { get; }

    public bool IsFinished { get; internal set; }

    internal RoutineWait WaitKind;
    internal double WaitUntil;
    internal Routine? WaitFor;
    internal long IssuedPass;
}

internal enum RoutineWait
{
    Frame,
    PhysicsStep,
    EndOfFrame,
    GameSeconds,
    RealSeconds,
    Routine,
}

/// <summary>Runs timed routines. Each resume pass only resumes waits issued before that pass began.</summary>
public sealed class RoutineRunner
{
    private readonly Runtime m_runtime;
    private readonly List<Routine> m_routines = new();
    private long m_pass;
    private bool m_hasFinished;

    internal RoutineRunner(Runtime runtime)
    {
        m_runtime = runtime;
    }

    public int Count => m_routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (!owner.Node.ActiveInHierarchy || owner.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot start a routine on inactive {owner}.");
        }

        var routine = new Routine(owner, body);
        m_routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsFinished)
        {
            routine.IsFinished = true;
            m_hasFinished = true;
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in m_routines)
        {
            if (r.Owner == owner)
            {
                Stop(r);
            }
        }
    }

    internal void StopAllOnNode(Node node)
    {
        foreach (var r in m_routines)
        {
            if (r.Owner.NodeOrNull == node)
            {
                Stop(r);
            }
        }
    }

    /// <summary>Resumes the routines waiting for a physics step.</summary>
    internal void ResumePhysics() => Resume(RoutinePhase.Physics);

    /// <summary>Resumes routines waiting a frame, game or real seconds, or another routine.</summary>
    internal void ResumeFrame() => Resume(RoutinePhase.Frame);

    internal void ResumeEndOfFrame() => Resume(RoutinePhase.EndOfFrame);

    private enum RoutinePhase
    {
        Physics,
        Frame,
        EndOfFrame,
    }

    private void Resume(RoutinePhase phase)
    {
        var pass = ++m_pass;
        var count = m_routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = m_routines[i];
            if (r.IsFinished || r.IssuedPass >= pass)
            {
                continue;
            }

            if (ShouldResume(r, phase))
            {
                Advance(r);
            }
        }

        if (m_hasFinished)
        {
            m_routines.RemoveAll(static r => r.IsFinished);
            m_hasFinished = false;
        }
    }

    private bool ShouldResume(Routine r, RoutinePhase phase)
    {
        var time = m_runtime.Time;
        return r.WaitKind switch
        {
            RoutineWait.PhysicsStep => phase == RoutinePhase.Physics,
            RoutineWait.EndOfFrame => phase == RoutinePhase.EndOfFrame,
            RoutineWait.Frame => phase == RoutinePhase.Frame,
            RoutineWait.GameSeconds => phase == RoutinePhase.Frame && time.GameTime >= r.WaitUntil,
            RoutineWait.RealSeconds => phase == RoutinePhase.Frame && time.RealTimeSinceStartup >= r.WaitUntil,
            RoutineWait.Routine => phase == RoutinePhase.Frame && (r.WaitFor == null || r.WaitFor.IsFinished),
            _ => false,
        };
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            m_runtime.Log.Error($"Routine of {r.Owner} failed: {e}");
            more = false;
        }

        if (r.IsFinished)
        {
            return; // stopped from inside its own body
        }

        if (!more)
        {
            r.IsFinished = true;
            m_hasFinished = true;
            return;
        }

        r.IssuedPass = m_pass;
        var time = m_runtime.Time;
        switch (r.Body.Current)
        {
            case null:
                r.WaitKind = RoutineWait.Frame;
                break;
            case WaitSeconds s:
                r.WaitKind = RoutineWait.GameSeconds;
                r.WaitUntil = time.GameTime + s.Seconds;
                break;
            case WaitRealSeconds s:
                r.WaitKind = RoutineWait.RealSeconds;
                r.WaitUntil = time.RealTimeSinceStartup + s.Seconds;
                break;
            case Routine other:
                r.WaitKind = RoutineWait.Routine;
                r.WaitFor = other;
                break;
            case WaitInstruction w when ReferenceEquals(w, Wait.PhysicsStep):
                r.WaitKind = RoutineWait.PhysicsStep;
                break;
            case WaitInstruction w when ReferenceEquals(w, Wait.EndOfFrame):
                r.WaitKind = RoutineWait.EndOfFrame;
                break;
            default:
                r.WaitKind = RoutineWait.Frame;
                break;
        }
    }
}
