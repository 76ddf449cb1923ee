using System.Collections;

namespace Mirovel.Engine;

/// <summary>
/// Base of every behaviour attached to a node. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the node is first active in the hierarchy (at once when added to an active node;
/// for a scene or a clone, once all its nodes, components and fields are in place), enabled or not;</item>
/// <item><see cref="OnEnabled"/> each time the component becomes enabled on an active node (right after OnCreated the first time);</item>
/// <item><see cref="OnFirstFrame"/> once, before its first physics or frame step, only while active and enabled;</item>
/// <item><see cref="OnPhysicsStep"/> each physics step, <see cref="OnFrame"/> each frame, <see cref="OnLateFrame"/> after all frame steps;</item>
/// <item><see cref="OnDisabled"/> when it or an ancestor is switched off, and before destruction;</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame in which it or its node was destroyed, if it was ever created.</item>
/// </list>
/// Switching the node off stops the component's routines; switching only the component off does not.
/// </summary>
public abstract class Component
{
    private bool m_enabled = true;

    internal Node? NodeOrNull { get; set; }

    public Node Node => NodeOrNull ?? throw new InvalidOperationException("The component is not attached.");

    public Runtime Runtime => Node.Runtime;

    public Time Time => Node.Runtime.Time;

    public Input Input => Node.Runtime.Input;

    public string Tag => Node.Tag;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal byte StepWanted;
    internal byte StepListed;
    internal bool PendingStart;
    internal ComponentTypeInfo? TypeInfoCache;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>The component's own switch; disabled components get no steps but keep their routines.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
            {
                return;
            }

            m_enabled = value;
            if (NodeOrNull == null || !Node.ActiveInHierarchy || IsDestroyed)
            {
                return;
            }

            if (value)
            {
                Runtime.Lifecycle.OnComponentBecameActive(this);
            }
            else
            {
                Runtime.Lifecycle.OnComponentBecameInactive(this, stopRoutines: false);
            }
        }
    }

    public bool IsActiveAndEnabled => m_enabled && NodeOrNull != null && Node.ActiveInHierarchy && !IsDestroyed;

    // Lifecycle hooks ----------------------------------------------------------------------------------

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    // Contacts, dispatched during the physics step -------------------------------------------------------

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    // Convenience ------------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Node.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine that nobody waits for or stops by itself (it still stops with its component); with no
    /// handle given out, the runner reuses its bookkeeping once it has ended, so starting one makes no garbage.
    /// </summary>
    public void StartDetachedRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine, detached: true);

    /// <summary>
    /// Calls the action after the seconds of game time, as a routine that waits them and then calls it would
    /// (it stops with its component, and stands still at time scale 0). Nothing is allocated when the action
    /// is a delegate kept in a field.
    /// </summary>
    public void StartDelay(float seconds, Action action) => Runtime.Routines.StartDelay(this, seconds, action);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null)
        {
            Runtime.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls the named method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Schedule(string methodName, float delay) => Runtime.Scheduler.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void ScheduleRepeating(string methodName, float delay, float interval) =>
        Runtime.Scheduler.Schedule(this, methodName, delay, interval);

    public void CancelScheduled(string methodName) => Runtime.Scheduler.Cancel(this, methodName);

    /// <summary>
    /// Makes ready what scheduling the named call needs (found by name, bound to this component), so that the
    /// first time it is scheduled, in a busy frame, makes no garbage. Scheduling it again after it ran or was
    /// cancelled reuses the same.
    /// </summary>
    public void PrepareScheduled(string methodName) => Runtime.Scheduler.Prepare(this, methodName);

    public void CancelAllScheduled() => Runtime.Scheduler.Cancel(this, null);

    public bool IsScheduled(string methodName) => Runtime.Scheduler.IsScheduled(this, methodName);

    /// <summary>Destroys a node or component at the end of the frame.</summary>
    public void Destroy(Node node) => Runtime.Destroy(node);

    public void Destroy(Component component) => Runtime.Destroy(component);

    public override string ToString() => $"{GetType().Name}({NodeOrNull?.Name})";
}
