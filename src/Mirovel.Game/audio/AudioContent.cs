using Mirovel.Engine;
using Mirovel.Game.Audio;

namespace Mirovel.Game;

/// <summary>
/// Puts every sound of the game in the resource registry: effects under "sfx/", music under
/// "music/game/seq_". Nothing is synthesized here; each clip is made the first time it is loaded and then
/// kept for the process (clips never change, so every runtime of the process shares them).
/// </summary>
public static class AudioContent
{
    public const string EffectsFolder = "sfx";
    public const string MusicPrefix = "music/game/seq_";

    /// <summary>The menus' music, a seamless loop.</summary>
    public const string MenuMusicPath = "music/" + MusicPieces.MenuName;

    [ProcessWide("synthesized clips, the same for every game")]
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> s_clips = new();

    /// <summary>
    /// Synthesizes every clip on a worker thread, so the first run does not wait for its music; clips are plain
    /// data and the cache is safe to fill from any thread.
    /// </summary>
    public static Task WarmInBackground() => Task.Run(() =>
    {
        foreach (var name in MusicPieces.Names)
        {
            Cached(MusicPrefix + name, () => MusicPieces.Build(name)!);
        }

        Cached(MenuMusicPath, () => MusicPieces.Build(MusicPieces.MenuName)!);

        foreach (var name in SoundEffects.Names.Append(SoundEffects.EngineLoopName))
        {
            Cached(EffectsFolder + "/" + name, () => SoundEffects.Build(name)!);
        }
    });

    private static AudioClip Cached(string path, Func<AudioClip> build) => s_clips.GetOrAdd(path, _ => new Lazy<AudioClip>(build)).Value;

    /// <summary>The effects played by name through <see cref="SoundPlayer.PlaySound"/>.</summary>
    public static IReadOnlyList<string> EffectNames => SoundEffects.Names;

    /// <summary>Loops the bus engine sound plays, pitched with its speed.</summary>
    public const string EngineLoopPath = EffectsFolder + "/" + SoundEffects.EngineLoopName;

    /// <summary>The pieces the music sequencer loads.</summary>
    public static IReadOnlyList<string> MusicNames => MusicPieces.Names;

    /// <summary>Registers every effect, the engine loop, every music piece and the menu music. Call once per runtime, before scenes load.</summary>
    public static void RegisterAll(Resources resources)
    {
        foreach (var name in SoundEffects.Names.Append(SoundEffects.EngineLoopName))
        {
            var path = EffectsFolder + "/" + name;
            resources.Register(path, () => Cached(path, () => SoundEffects.Build(name)!));
        }

        foreach (var name in MusicPieces.Names)
        {
            var path = MusicPrefix + name;
            resources.Register(path, () => Cached(path, () => MusicPieces.Build(name)!));
        }

        resources.Register(MenuMusicPath, () => Cached(MenuMusicPath, () => MusicPieces.Build(MusicPieces.MenuName)!));
    }
}
