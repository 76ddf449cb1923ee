namespace Mirovel.Engine;

/// <summary>
/// The engine runtime: scenes of nodes and components, time, routines, scheduled calls, physics, UI,
/// input, audio, resources and the application. A host drives it with <see cref="RunFrame"/>.
/// <para>Each frame: physics steps due (each: first frames, components' physics steps, physics-step routines,
/// bodies and contacts) → menu navigation by keys and buttons → UI pointer events → first frames → frame steps → scheduled calls → routines waiting a
/// frame, seconds or another routine → first frames of components enabled meanwhile → late steps → audio →
/// draw → end-of-frame routines → destructions → scene switches.</para>
/// </summary>
public sealed class Runtime
{
    private readonly HashSet<string> m_unanswered = new(StringComparer.Ordinal);
    private readonly List<Node> m_destroyNodes = new(64);
    private readonly List<Component> m_destroyComponents = new(64);

    [ThreadStatic]
    private static Runtime? s_current;

    public Runtime(int? randomSeed = null)
    {
        Log = new Log();
        Time = new Time();
        Input = new Input();
        App = new App();
        Random = new RandomSource(randomSeed);
        Tags = new TagIndex();
        Scenes = new SceneManager(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Resources = new Resources();
        Rendering = new RenderWorld();
        Audio = new AudioWorld();
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        s_current = this;
    }

    /// <summary>The runtime of this thread, for the game's static code; set when a runtime is made or runs a frame.</summary>
    public static Runtime? Current
    {
        get => s_current;
        set => s_current = value;
    }

    public Log Log { get; }

    public Time Time { get; }

    public Input Input { get; }

    public App App { get; }

    /// <summary>The engine's general random source.</summary>
    public RandomSource Random { get; }

    public TagIndex Tags { get; }

    public SceneManager Scenes { get; }

    public Lifecycle Lifecycle { get; }

    public RoutineRunner Routines { get; }

    public Scheduler Scheduler { get; }

    public Resources Resources { get; }

    public RenderWorld Rendering { get; }

    public AudioWorld Audio { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    /// <summary>Turns asked for last, shared by the nodes of this runtime (one thread).</summary>
    internal TurnMemo Turns { get; } = new();

    /// <summary>
    /// Names of the messages sent to active nodes where no component answered, since start-up. Each is also
    /// logged as a warning the first time; tests of the game assert this stays empty.
    /// </summary>
    public IReadOnlyCollection<string> UnansweredMessages => m_unanswered;

    internal void NoteUnanswered(string name)
    {
        if (m_unanswered.Add(name))
        {
            Log.Warning($"No component answers the message '{name}'.");
        }
    }

    /// <summary>Called in the draw phase of each frame; the headless host leaves it empty.</summary>
    public Action<Runtime>? Draw { get; set; }

    public bool ApplicationPaused { get; private set; }

    /// <summary>Measures where frames spend their time and allocations when set (benchmarks); null in the game.</summary>
    public FrameProfiler? Profiler { get; set; }

    /// <summary>
    /// Runs one frame. <paramref name="realDelta"/> is the real time since the last frame, in seconds;
    /// the host has filled <see cref="Input"/> before the call.
    /// </summary>
    public void RunFrame(float realDelta)
    {
        s_current = this;
        var time = Time;
        time.FrameCount++;
        time.UnscaledDeltaTime = realDelta;
        time.RealTimeSinceStartup += realDelta;
        var scaled = Math.Min(realDelta * time.TimeScale, time.MaximumDeltaTime);
        time.FrameDeltaTime = scaled;

        var p = Profiler;
        if (p != null)
        {
            RunProfiledFrame(p, scaled, realDelta);
            return;
        }

        RunPhysicsSteps(scaled);
        time.GameTime += scaled;

        Ui.Navigation.Update();
        Ui.ProcessPointer();
        Lifecycle.RunPendingStarts();
        Lifecycle.RunFrameSteps();
        Scheduler.Run();
        Routines.ResumeFrame();
        Lifecycle.RunPendingStarts();
        Lifecycle.RunLateSteps();
        Audio.EndFrame(realDelta);

        Draw?.Invoke(this);

        Routines.ResumeEndOfFrame();
        FlushDestroyed();
        Scenes.ProcessEndOfFrame();
    }

    /// <summary>The same frame, each phase measured.</summary>
    private void RunProfiledFrame(FrameProfiler p, float scaled, float realDelta)
    {
        p.Enter(p.Other);
        RunPhysicsSteps(scaled);
        Time.GameTime += scaled;

        p.Enter(p.Pointer);
        Ui.Navigation.Update();
        Ui.ProcessPointer();
        p.Exit();
        p.Enter(p.FirstFrames);
        Lifecycle.RunPendingStarts();
        p.Exit();
        p.Enter(p.FrameSteps);
        Lifecycle.RunFrameSteps();
        p.Exit();
        p.Enter(p.Scheduled);
        Scheduler.Run();
        p.Exit();
        p.Enter(p.Routines);
        Routines.ResumeFrame();
        p.Exit();
        p.Enter(p.FirstFrames);
        Lifecycle.RunPendingStarts();
        p.Exit();
        p.Enter(p.LateSteps);
        Lifecycle.RunLateSteps();
        p.Exit();
        p.Enter(p.Audio);
        Audio.EndFrame(realDelta);
        p.Exit();

        p.Enter(p.Draw);
        Draw?.Invoke(this);
        p.Exit();

        p.Enter(p.EndOfFrame);
        Routines.ResumeEndOfFrame();
        p.Exit();
        p.Enter(p.Destroy);
        FlushDestroyed();
        p.Exit();
        p.Enter(p.Scenes);
        Scenes.ProcessEndOfFrame();
        p.Exit();
        p.Exit();
    }

    private void RunPhysicsSteps(float scaled)
    {
        var time = Time;
        if (time.TimeScale <= 0f || time.FixedDeltaTime <= 0f)
        {
            return;
        }

        time.Accumulator += scaled;
        var steps = 0;
        // A small tolerance keeps float rounding from losing a step that is due.
        while (time.Accumulator + 1e-7 >= time.FixedDeltaTime)
        {
            if (steps >= time.MaxPhysicsStepsPerFrame)
            {
                time.Accumulator = 0;
                break;
            }

            time.Accumulator -= time.FixedDeltaTime;
            steps++;
            time.PhysicsStepCount++;
            time.FixedTime += time.FixedDeltaTime;
            time.InPhysicsStep = true;
            try
            {
                var p = Profiler;
                p?.Enter(p.FirstFrames);
                Lifecycle.RunPendingStarts();
                p?.Exit();
                p?.Enter(p.PhysicsSteps);
                Lifecycle.RunPhysicsSteps();
                p?.Exit();
                p?.Enter(p.PhysicsRoutines);
                Routines.ResumePhysics();
                p?.Exit();
                Physics.Step(time.FixedDeltaTime);
            }
            finally
            {
                time.InPhysicsStep = false;
            }
        }
    }

    // Nodes ------------------------------------------------------------------------------------------

    internal void OnNodeCreated(Node node) => Tags.Add(node, node.Tag);

    public Node? FindWithTag(string tag) => Tags.FindWithTag(tag);

    public List<Node> FindAllWithTag(string tag) => Tags.FindAllWithTag(tag);

    /// <summary>The first component of the type on an active node of any loaded scene.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in Scenes.AllScenes())
        {
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>();
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Keeps the node's root across loads of other scenes.</summary>
    public void KeepAcrossLoads(Node node) => Scenes.Keep(node);

    /// <summary>Copies a node tree; see <see cref="NodeCloner"/> for what is copied.</summary>
    public Node Instantiate(Node template, Node? parent = null) => NodeCloner.Clone(this, template, parent);

    /// <summary>Destroys the node (and its subtree) at the end of the frame.</summary>
    public void Destroy(Node node)
    {
        if (node.IsDestroyed || node.DestroyPending)
        {
            return;
        }

        node.DestroyPending = true;
        m_destroyNodes.Add(node);
    }

    /// <summary>Destroys the component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.DestroyPending)
        {
            return;
        }

        component.DestroyPending = true;
        m_destroyComponents.Add(component);
    }

    private void FlushDestroyed()
    {
        // Destroy hooks may destroy more; index loops also reach what they add.
        while (m_destroyComponents.Count > 0 || m_destroyNodes.Count > 0)
        {
            for (var i = 0; i < m_destroyComponents.Count; i++)
            {
                var c = m_destroyComponents[i];
                DestroyComponentNow(c);
                c.NodeOrNull?.ComponentList.Remove(c);
            }

            m_destroyComponents.Clear();
            for (var i = 0; i < m_destroyNodes.Count; i++)
            {
                DestroyImmediate(m_destroyNodes[i]);
            }

            m_destroyNodes.Clear();
        }
    }

    /// <summary>Destroys a node tree now: components are disabled, then told they are destroyed.</summary>
    internal void DestroyImmediate(Node node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        DestroyTree(node);
        node.DetachForDestroy();
    }

    private void DestroyTree(Node node)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            DestroyTree(node.GetChild(i));
        }

        for (var i = 0; i < node.ComponentList.Count; i++)
        {
            DestroyComponentNow(node.ComponentList[i]);
        }

        node.MarkDestroyed();
        Tags.Remove(node, node.Tag);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        Lifecycle.OnComponentBecameInactive(c, stopRoutines: true);
        Scheduler.CancelAllOf(c);
        c.IsDestroyed = true;
        if (c.Created)
        {
            Lifecycle.Profiled(c, static x => x.OnDestroyed(), "OnDestroyed");
        }
    }

    // Application ------------------------------------------------------------------------------------

    /// <summary>The application went to the background or came back; every created component is told.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == ApplicationPaused)
        {
            return;
        }

        ApplicationPaused = paused;
        foreach (var scene in Scenes.AllScenes().ToArray())
        {
            foreach (var root in scene.RootList.ToArray())
            {
                NotifyPause(root, paused);
            }
        }
    }

    private void NotifyPause(Node node, bool paused)
    {
        foreach (var c in node.ComponentList.ToArray())
        {
            if (c.Created && !c.IsDestroyed && c.IsActiveAndEnabled)
            {
                Lifecycle.Safe(c, x => x.OnApplicationPause(paused), "OnApplicationPause");
            }
        }

        foreach (var child in node.Children.ToArray())
        {
            NotifyPause(child, paused);
        }
    }
}
