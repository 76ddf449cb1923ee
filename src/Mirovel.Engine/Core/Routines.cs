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

    /// <summary>Resumes at the end of the frame, after drawing; yielded at the end of a frame, at the end of the next one.</summary>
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

    public Component Owner { get; private set; }

    internal IEnumerator Body { get; private set; }

    /// <summary>No handle was given out: once removed from the runner it may be reused.</summary>
    internal bool Detached;

    public bool IsFinished { get; internal set; }

    internal RoutineWait WaitKind;
    internal double WaitUntil;
    internal Routine? WaitFor;
    internal long IssuedPass;
    internal long IssuedFrame;
    internal long IssuedPhysicsStep;

    /// <summary>Lets go of what a spent detached routine refers to while it waits for reuse.</summary>
    internal void Release()
    {
        Owner = null!;
        Body = null!;
        WaitFor = null;
    }

    /// <summary>Makes a spent detached routine new again for another body.</summary>
    internal void Reuse(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        IsFinished = false;
        WaitKind = RoutineWait.Frame;
        WaitUntil = 0;
        WaitFor = null;
        IssuedPass = 0;
        IssuedFrame = 0;
        IssuedPhysicsStep = 0;
    }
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

/// <summary>
/// Runs timed routines. A wait is never answered in the phase that issued it: a frame or seconds wait resumes
/// in a later frame, a physics-step wait in a later physics step, an end-of-frame wait issued during the
/// end-of-frame pass at the end of the next frame. A routine waiting for another goes on as soon as that one
/// ends by itself, or in the next frame if it was stopped.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Runtime m_runtime;
    private readonly List<Routine> m_routines = new(1024);
    private readonly Stack<Routine> m_spare = new(1024);
    private long m_pass;
    private bool m_hasFinished;

    // Spent delays waiting to be started again.
    private readonly Stack<DelayedCall> m_spareDelays = new(16);

    internal RoutineRunner(Runtime runtime)
    {
        m_runtime = runtime;

        // Bookkeeping for detached routines made ahead: the first busy moment of a run makes no garbage either.
        for (var i = 0; i < 256; i++)
        {
            var spare = new Routine(null!, null!);
            spare.Release();
            m_spare.Push(spare);
        }

        for (var i = 0; i < 4; i++)
        {
            m_spareDelays.Push(new DelayedCall(m_spareDelays));
        }
    }

    /// <summary>Waits the seconds of game time, then calls the action; a reusable body, so a delay started again and again makes no garbage.</summary>
    internal void StartDelay(Component owner, float seconds, Action action)
    {
        var delay = m_spareDelays.TryPop(out var spare) ? spare : new DelayedCall(m_spareDelays);
        delay.Begin(seconds, action);
        Start(owner, delay, detached: true);
    }

    /// <summary>The body of <see cref="StartDelay"/>: one wait, then the call, as an iterator method would do it.</summary>
    private sealed class DelayedCall(Stack<DelayedCall> spares) : IEnumerator
    {
        private readonly WaitSeconds m_wait = new(0f);
        private Action? m_action;
        private int m_step;

        public object? Current { get; private set; }

        public void Begin(float seconds, Action action)
        {
            m_wait.Seconds = seconds;
            m_action = action;
            m_step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            if (m_step == 0)
            {
                m_step = 1;
                Current = m_wait;
                return true;
            }

            var action = m_action;
            m_action = null;
            Current = null;
            try
            {
                action?.Invoke();
            }
            finally
            {
                spares.Push(this);
            }

            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    public int Count => m_routines.Count;

    internal Routine Start(Component owner, IEnumerator body, bool detached = false)
    {
        if (owner.IsDestroyed || owner.NodeOrNull == null || !owner.Node.ActiveInHierarchy)
        {
            m_runtime.Log.Error($"Cannot start a routine on inactive {owner}.");
            return new Routine(owner, body) { IsFinished = true };
        }

        Routine routine;
        if (detached && m_spare.TryPop(out var spare))
        {
            spare.Reuse(owner, body);
            routine = spare;
        }
        else
        {
            routine = new Routine(owner, body);
        }

        routine.Detached = detached;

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

    /// <summary>Resumes the routines waiting for a physics step.</summary>
    internal void ResumePhysics() => Resume(RoutinePhase.Physics);

    /// <summary>Resumes routines waiting a frame, game or real seconds, or a stopped routine.</summary>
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
            if (!r.IsFinished && r.IssuedPass < pass && ShouldResume(r, phase))
            {
                Advance(r);
            }
        }

        if (m_hasFinished)
        {
            RemoveFinished();
            m_hasFinished = false;
        }
    }

    /// <summary>Drops the finished routines, keeping the order of the others; detached ones are kept for reuse.</summary>
    private void RemoveFinished()
    {
        var kept = 0;
        for (var i = 0; i < m_routines.Count; i++)
        {
            var r = m_routines[i];
            if (!r.IsFinished)
            {
                m_routines[kept++] = r;
            }
            else if (r.Detached)
            {
                r.Release();
                m_spare.Push(r);
            }
        }

        m_routines.RemoveRange(kept, m_routines.Count - kept);
    }

    private bool ShouldResume(Routine r, RoutinePhase phase)
    {
        var time = m_runtime.Time;
        if (phase == RoutinePhase.Physics)
        {
            return r.WaitKind == RoutineWait.PhysicsStep && time.PhysicsStepCount > r.IssuedPhysicsStep;
        }

        if (phase == RoutinePhase.EndOfFrame)
        {
            return r.WaitKind == RoutineWait.EndOfFrame;
        }

        if (time.FrameCount <= r.IssuedFrame)
        {
            return false;
        }

        return r.WaitKind switch
        {
            RoutineWait.Frame => true,
            RoutineWait.GameSeconds => time.GameTime >= r.WaitUntil,
            RoutineWait.RealSeconds => time.RealTimeSinceStartup >= r.WaitUntil,
            RoutineWait.Routine => r.WaitFor!.IsFinished,
            _ => false,
        };
    }

    private void Advance(Routine r)
    {
        bool more;
        var p = m_runtime.Profiler;
        p?.Enter(p.PartOf("routine of", r.Owner.GetType()));
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            m_runtime.Log.Error($"Routine of {r.Owner} failed: {e}");
            more = false;
        }

        p?.Exit();

        if (r.IsFinished)
        {
            return; // stopped from inside its own body
        }

        if (!more)
        {
            r.IsFinished = true;
            m_hasFinished = true;
            ResumeWaitersOf(r);
            return;
        }

        var time = m_runtime.Time;
        r.IssuedPass = m_pass;
        r.IssuedFrame = time.FrameCount;
        r.IssuedPhysicsStep = time.PhysicsStepCount;
        r.WaitFor = null;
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
                r.WaitKind = other.IsFinished ? RoutineWait.Frame : RoutineWait.Routine;
                r.WaitFor = other;
                break;
            case IEnumerator nested:
                // Yielding a routine body runs it as a routine of the same component and waits for it.
                var child = Start(r.Owner, nested);
                r.WaitKind = child.IsFinished ? RoutineWait.Frame : RoutineWait.Routine;
                r.WaitFor = child;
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

    /// <summary>Goes on with the routines that wait for one that has just run to its end.</summary>
    private void ResumeWaitersOf(Routine finished)
    {
        for (var i = 0; i < m_routines.Count; i++)
        {
            var r = m_routines[i];
            if (!r.IsFinished && r.WaitKind == RoutineWait.Routine && r.WaitFor == finished)
            {
                Advance(r);
            }
        }
    }
}
