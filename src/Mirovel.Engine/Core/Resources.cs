namespace Mirovel.Engine;

/// <summary>
/// Resources by path ("textures/skins/CarRapidTaxi", "sfx/coin"): a registry that the content module fills
/// with factories; each resource is made once, on first load.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, Func<object>> m_factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> m_loaded = new(StringComparer.Ordinal);

    public void Register(string path, Func<object> factory)
    {
        m_factories[Normalize(path)] = factory;
        m_loaded.Remove(Normalize(path));
    }

    public void Register(string path, object resource) => Register(path, () => resource);

    public bool Exists(string path) => m_factories.ContainsKey(Normalize(path));

    /// <summary>The resource at the path, or null when there is none of that type.</summary>
    public T? Load<T>(string path) where T : class
    {
        path = Normalize(path);
        if (!m_loaded.TryGetValue(path, out var value))
        {
            if (!m_factories.TryGetValue(path, out var factory))
            {
                return null;
            }

            value = factory();
            m_loaded[path] = value;
        }

        return value as T;
    }

    /// <summary>Every resource of the type directly or indirectly under the folder, in path order.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        var paths = m_factories.Keys.Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(p => p, StringComparer.Ordinal);
        var result = new List<T>();
        foreach (var p in paths)
        {
            if (Load<T>(p) is { } t)
            {
                result.Add(t);
            }
        }

        return result;
    }

    public int LoadedCount => m_loaded.Count;

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
