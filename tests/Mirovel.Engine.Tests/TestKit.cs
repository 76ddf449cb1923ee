/*
 * Gives the engine tests a way to observe lifecycle order and to build hosts and nodes briefly. A
 * recorder turns each hook it overrides into a "label.event" line in a journal that several
 * recorders can share, so one list shows their relative order. The extension methods create nodes
 * on a host's runtime and attach recorders to them.
 */
namespace Mirovel.Engine.Tests;

/// <summary>What happened, in order, as "label.event" lines.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();

    /// <summary>The lines that start with the prefix, in order.</summary>
    public List<string> Of(string prefix) => Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}

/// <summary>Writes every lifecycle hook it receives into a journal.</summary>
public class Recorder : Component
{
    public Journal? Journal;
    public string Label = "r";

    /// <summary>
    /// Does nothing while Journal is null. With the default label, OnCreated adds "r.Created".
    /// </summary>
    protected void Note(string what) => Journal?.Add($"{Label}.{what}");

    protected internal override void OnCreated() => Note("Created");

    protected internal override void OnEnabled() => Note("Enabled");

    protected internal override void OnDisabled() => Note("Disabled");

    protected internal override void OnFirstFrame() => Note("FirstFrame");

    protected internal override void OnFrame() => Note("Frame");

    protected internal override void OnPhysicsStep() => Note("Physics");

    protected internal override void OnLateFrame() => Note("Late");

    protected internal override void OnDestroyed() => Note("Destroyed");

    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Paused" : "Resumed");
}

/// <summary>A component with no hooks, to own routines and scheduled calls.</summary>
public sealed class Owner : Component
{
}

public static class Kit
{
    /// <summary>A headless host whose log lines are kept.</summary>
    public static HeadlessHost NewHost(out MemoryLogSink log, float frameTime = 0.02f)
    {
        var host = new HeadlessHost(frameTime);
        log = new MemoryLogSink();
        // The sink joins after the host is built, so lines logged during construction are not
        // kept.
        host.Runtime.Log.AddSink(log);
        return host;
    }

    public static HeadlessHost NewHost(float frameTime = 0.02f) => NewHost(out _, frameTime);

    public static Node NewNode(this HeadlessHost host, string name, Node? parent = null, bool active = true)
    {
        var node = new Node(host.Runtime, name, parent);
        node.SetActive(active);
        return node;
    }

    public static T Add<T>(this Node node, Journal journal, string label) where T : Recorder, new()
    {
        // Journal and Label are set before the component is attached, so hooks that run inside
        // AddComponent are already recorded under the right label.
        var c = new T { Journal = journal, Label = label };
        return node.AddComponent(c);
    }

    public static long Frame(this HeadlessHost host) => host.Runtime.Time.FrameCount;
}
