namespace Mirovel.Game.Platform;

/// <summary>
/// The persistent key-value store of the player's records. Keys are ASCII; values are 32-bit ints, 32-bit
/// floats or strings. A value read with another type than it was stored with reads as that type's absent
/// default. Every set is durable when it returns.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    /// <summary>The stored int; 0 when absent or stored with another type.</summary>
    int GetInt(string key);

    /// <summary>The stored float; 0 when absent or stored with another type.</summary>
    float GetFloat(string key);

    /// <summary>The stored string; empty when absent or stored with another type.</summary>
    string GetString(string key);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);
}

/// <summary>A store that lives in memory only: for tests, and the fallback when the data folder cannot be written.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> m_values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => m_values.ContainsKey(key);

    public int GetInt(string key) => m_values.TryGetValue(key, out var v) && v is int i ? i : 0;

    public float GetFloat(string key) => m_values.TryGetValue(key, out var v) && v is float f ? f : 0f;

    public string GetString(string key) => m_values.TryGetValue(key, out var v) && v is string s ? s : "";

    public void SetInt(string key, int value) => m_values[key] = value;

    public void SetFloat(string key, float value) => m_values[key] = value;

    public void SetString(string key, string value) => m_values[key] = value;

    public void DeleteKey(string key) => m_values.Remove(key);
}
