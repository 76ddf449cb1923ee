namespace Mirovel.Game.Platform;

/// <summary>Usage events: a name and a dictionary of values.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> values);
}

/// <summary>Drops every event; the default until the host sets the real log.</summary>
public sealed class NullAnalytics : IAnalytics
{
    public void CustomEvent(string name, IReadOnlyDictionary<string, object> values)
    {
    }
}

/// <summary>Keeps events in memory, for tests.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    public List<(string Name, Dictionary<string, object> Values)> Events { get; } = new();

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> values) =>
        Events.Add((name, new Dictionary<string, object>(values)));
}
