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

    /// <summary>The type of the value stored under <paramref name="key"/>; null when absent or not known.</summary>
    StoredKind? KindOf(string key) => null;
}

/// <summary>The three value types of the store.</summary>
public enum StoredKind
{
    Int,
    Float,
    String,
}

/// <summary>A store that lives in memory only: for tests, and the fallback when the data folder cannot be written.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> m_values = new(StringComparer.Ordinal);

    /// <summary>
    /// Set when the game runs on this store because the one on disk cannot be written: the text key of why
    /// ("STORE_READ_ONLY", "STORE_NOT_A_FILE", "STORE_NO_DATA_FOLDER", "STORE_NOT_WRITABLE"), for the screen.
    /// Null for a store that is meant to be in memory.
    /// </summary>
    public string? NotSavedReason { get; init; }

    public StoredKind? KindOf(string key) =>
        m_values.TryGetValue(PreferenceKey.Check(key), out var v)
            ? v switch { int => StoredKind.Int, float => StoredKind.Float, _ => StoredKind.String }
            : null;

    public bool HasKey(string key) => m_values.ContainsKey(PreferenceKey.Check(key));

    public int GetInt(string key) => m_values.TryGetValue(PreferenceKey.Check(key), out var v) && v is int i ? i : 0;

    public float GetFloat(string key) => m_values.TryGetValue(PreferenceKey.Check(key), out var v) && v is float f ? f : 0f;

    public string GetString(string key) => m_values.TryGetValue(PreferenceKey.Check(key), out var v) && v is string s ? s : "";

    public void SetInt(string key, int value) => m_values[PreferenceKey.Check(key)] = value;

    public void SetFloat(string key, float value) => m_values[PreferenceKey.Check(key)] = value;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        m_values[PreferenceKey.Check(key)] = value;
    }

    public void DeleteKey(string key) => m_values.Remove(PreferenceKey.Check(key));
}

/// <summary>
/// The rule every store applies to keys: ASCII only. Keys are built by the game from constants, mode and skin
/// names, so a key outside ASCII is a programming error and is refused loudly rather than stored.
/// </summary>
public static class PreferenceKey
{
    /// <summary>Returns <paramref name="key"/> when it is ASCII; throws otherwise.</summary>
    public static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        foreach (var c in key)
        {
            if (c > '\u007f')
            {
                throw new ArgumentException(
                    $"Preference keys must be ASCII; \"{key}\" holds U+{(int)c:X4}.", nameof(key));
            }
        }

        return key;
    }
}
