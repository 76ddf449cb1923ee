using System.Collections.Concurrent;
using Mirovel.Engine;
using Mirovel.Game.Audio;

namespace Mirovel.Game;

/// <summary>
/// Puts every sound of the game in the resource registry: effects under "sfx/", the run's music under
/// "music/game/seq_", the menu music at "music/menu". Nothing is synthesized here; each clip is made the first
/// time it is loaded (or by <see cref="WarmInBackground"/>) and then kept for the process (clips never change,
/// so every runtime of the process shares them).
/// </summary>
public static class AudioContent
{
    public const string EffectsFolder = "sfx";
    public const string MusicPrefix = "music/game/seq_";

    /// <summary>The menus' music, a seamless loop.</summary>
    public const string MenuMusicPath = "music/" + MusicPieces.MenuName;

    /// <summary>Loops the bus engine sound plays, pitched with its speed.</summary>
    public const string EngineLoopPath = EffectsFolder + "/" + SoundEffects.EngineLoopName;

    [ProcessWide("synthesized clips, the same for every game")]
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> s_clips = new();

    /// <summary>The effects played by name through <see cref="SoundPlayer.PlaySound"/>.</summary>
    public static IReadOnlyList<string> EffectNames => SoundEffects.Names;

    /// <summary>The pieces the music sequencer loads.</summary>
    public static IReadOnlyList<string> MusicNames => MusicPieces.Names;

    /// <summary>
    /// Every clip's path and builder, in the order they are first wanted: the menu music as the menu comes
    /// up, the effects at the first press, then the run's music.
    /// </summary>
    private static readonly (string Path, Func<AudioClip> Build)[] s_all =
    [
        (MenuMusicPath, () => MusicPieces.Build(MusicPieces.MenuName)!),
        .. SoundEffects.Names.Append(SoundEffects.EngineLoopName)
            .Select(name => (EffectsFolder + "/" + name, (Func<AudioClip>)(() => SoundEffects.Build(name)!))),
        .. MusicPieces.Names.Select(name => (MusicPrefix + name, (Func<AudioClip>)(() => MusicPieces.Build(name)!))),
    ];

    /// <summary>
    /// Synthesizes every clip on a few worker threads, so neither the menu nor the first run waits for its
    /// sound; clips are plain data and the cache is safe to fill from any thread. A clip loaded before its
    /// worker is done is made (or waited for) by the loader.
    /// </summary>
    public static Task WarmInBackground() => Task.Run(() =>
    {
        // A few threads at most: the main thread is building the first scenes meanwhile.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 2, 1, 4) };
        Parallel.ForEach(Partitioner.Create(s_all, EnumerablePartitionerOptions.NoBuffering), options, c => Cached(c.Path, c.Build));
    });

    private static AudioClip Cached(string path, Func<AudioClip> build) => s_clips.GetOrAdd(path, _ => new Lazy<AudioClip>(build)).Value;

    /// <summary>Registers every effect, the engine loop, every music piece and the menu music. Call once per runtime, before scenes load.</summary>
    public static void RegisterAll(Resources resources)
    {
        foreach (var (path, build) in s_all)
        {
            resources.Register(path, () => Cached(path, build));
        }
    }
}
