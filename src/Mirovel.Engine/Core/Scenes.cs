namespace Mirovel.Engine;

/// <summary>A loaded scene: its root nodes in order.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<Node> Roots => RootList;
}

/// <summary>An additive scene load; <see cref="Progress"/> reaches exactly 1 when the scene is built.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public float Progress { get; internal set; }

    public bool IsDone => Progress >= 1f;

    public Scene? Scene { get; internal set; }
}

/// <summary>
/// Scenes registered by name with a builder. A load in place takes effect after the current frame and
/// replaces every loaded scene (nodes kept across loads survive); an additive load builds the scene at
/// the end of the frame while the current scenes go on. A scene's nodes become active when its builder is done.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime m_runtime;
    private readonly Dictionary<string, Action<Scene>> m_builders = new();
    private readonly List<Scene> m_loaded = new();
    private readonly List<SceneLoad> m_additive = new();
    private readonly Scene m_kept;
    private string? m_pendingLoad;
    private Scene? m_building;

    internal SceneManager(Runtime runtime)
    {
        m_runtime = runtime;
        m_kept = new Scene("(kept)") { IsLoaded = true };
        var start = new Scene("(start)") { IsLoaded = true };
        m_loaded.Add(start);
        ActiveScene = start;
    }

    /// <summary>The scene that new root nodes join outside a scene build.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Scenes loaded now, oldest first.</summary>
    public IReadOnlyList<Scene> Loaded => m_loaded;

    internal Scene KeptScene => m_kept;

    internal Scene CreationScene => m_building ?? ActiveScene;

    public void Register(string name, Action<Scene> builder) => m_builders[name] = builder;

    public bool IsRegistered(string name) => m_builders.ContainsKey(name);

    /// <summary>Asks for the scene to replace all others after the current frame.</summary>
    public void Load(string name)
    {
        if (!m_builders.ContainsKey(name))
        {
            m_runtime.Log.Error($"Scene '{name}' is not registered.");
            return;
        }

        m_pendingLoad = name;
    }

    /// <summary>Starts an additive load; the scene is built at the end of this frame and its progress becomes 1.</summary>
    public SceneLoad LoadAdditive(string name)
    {
        var op = new SceneLoad(name);
        if (!m_builders.ContainsKey(name))
        {
            m_runtime.Log.Error($"Scene '{name}' is not registered.");
            return op;
        }

        m_additive.Add(op);
        return op;
    }

    public Scene? GetLoaded(string name) => m_loaded.Find(s => s.Name == name);

    /// <summary>Builds a scene right now in place of all others (start-up and tests).</summary>
    public Scene LoadNow(string name)
    {
        UnloadAll();
        return Build(name);
    }

    /// <summary>Runs the loads that fall due at the end of this frame.</summary>
    internal void ProcessEndOfFrame()
    {
        if (m_pendingLoad != null)
        {
            var name = m_pendingLoad;
            m_pendingLoad = null;
            foreach (var op in m_additive)
            {
                op.Progress = 0f;
            }

            m_additive.Clear();
            UnloadAll();
            Build(name);
            return;
        }

        if (m_additive.Count > 0)
        {
            var batch = m_additive.ToArray();
            m_additive.Clear();
            foreach (var op in batch)
            {
                op.Progress = 0.5f;
                op.Scene = Build(op.Name, additive: true);
                op.Progress = 1f;
            }
        }
    }

    private Scene Build(string name, bool additive = false)
    {
        // The scene counts as loaded only once its builder is done, so that, as with scene data, every
        // component is created and enabled with all its nodes, components and fields already in place.
        var scene = new Scene(name);
        m_loaded.Add(scene);
        if (!additive)
        {
            ActiveScene = scene;
        }

        var previous = m_building;
        m_building = scene;
        try
        {
            try
            {
                m_builders[name](scene);
            }
            catch (Exception e)
            {
                m_runtime.Log.Error($"Building scene '{name}' failed: {e}");
            }

            scene.IsLoaded = true;
            for (var i = 0; i < scene.RootList.Count; i++)
            {
                scene.RootList[i].RefreshActiveInHierarchy();
            }
        }
        finally
        {
            m_building = previous;
        }

        return scene;
    }

    private void UnloadAll()
    {
        foreach (var scene in m_loaded.ToArray())
        {
            foreach (var root in scene.RootList.ToArray())
            {
                m_runtime.DestroyImmediate(root);
            }

            scene.IsLoaded = false;
        }

        m_loaded.Clear();
    }

    /// <summary>Moves a root node into the scene that survives loads.</summary>
    internal void Keep(Node node)
    {
        var root = node;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        if (root.KeptAcrossLoads)
        {
            return;
        }

        root.Scene.RootList.Remove(root);
        m_kept.RootList.Add(root);
        root.SetSceneRecursive(m_kept);
        root.KeptAcrossLoads = true;
        root.RefreshActiveInHierarchy(); // kept while its scene is still being built
    }

    /// <summary>Every loaded scene with the kept one first; used to walk all nodes.</summary>
    /// <summary>Puts the scene kept across loads, then the loaded scenes, into <paramref name="into"/>; allocates nothing once it has room.</summary>
    public void GetAllScenes(List<Scene> into)
    {
        into.Clear();
        into.Add(m_kept);
        into.AddRange(m_loaded);
    }

    public IEnumerable<Scene> AllScenes()
    {
        yield return m_kept;
        foreach (var s in m_loaded)
        {
            yield return s;
        }
    }
}
