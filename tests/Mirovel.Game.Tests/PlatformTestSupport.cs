/*
 * Gives the tests a common base that resets the game's static state around each test, a temporary
 * folder that removes itself, and a store that counts reads. GameTest's constructor runs before
 * the body of a derived one, so Log is ready there; a derived Dispose releases its own things
 * first and then calls the base.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>Puts the game's statics back to launch values and gives each test a fresh in-memory store.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        GameStatics.ResetAll();
        LogLines = new MemoryLogSink();
        Log = new Log();
        Log.AddSink(LogLines);
        // Comes after the reset, so that the reset cannot undo it.
        Services.Use(new GameServices { Log = Log });
    }

    protected Log Log { get; }

    protected MemoryLogSink LogLines { get; }

    public virtual void Dispose()
    {
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A folder of its own under the temporary folder, removed with everything in it.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The Guid keeps tests that run at the same time out of each other's folders.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mirovel-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Pooled connections hold their files open after they are closed, which would block the
        // delete on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>An in-memory store that counts how often it is read.</summary>
public sealed class CountingStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore m_inner = new();

    /// <summary>
    /// Counts HasKey and the three getters, but not writes or deletes: HasKey followed by GetInt
    /// makes two.
    /// </summary>
    public int Reads { get; private set; }

    public bool HasKey(string key)
    {
        Reads++;
        return m_inner.HasKey(key);
    }

    public int GetInt(string key)
    {
        Reads++;
        return m_inner.GetInt(key);
    }

    public float GetFloat(string key)
    {
        Reads++;
        return m_inner.GetFloat(key);
    }

    public string GetString(string key)
    {
        Reads++;
        return m_inner.GetString(key);
    }

    public void SetInt(string key, int value) => m_inner.SetInt(key, value);

    public void SetFloat(string key, float value) => m_inner.SetFloat(key, value);

    public void SetString(string key, string value) => m_inner.SetString(key, value);

    public void DeleteKey(string key) => m_inner.DeleteKey(key);
}
