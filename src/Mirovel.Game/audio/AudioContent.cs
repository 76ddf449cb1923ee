using Mirovel.Engine;
using Mirovel.Game.Audio;

namespace Mirovel.Game;

/// <summary>
/// Puts every sound of the game in the resource registry: effects under "sfx/", music under
/// "music/game/seq_". Nothing is synthesized here; each clip is made the first time it is loaded and then
/// kept by the registry.
/// </summary>
public static class AudioContent
{
    public const string EffectsFolder = "sfx";
    public const string MusicPrefix = "music/game/seq_";

    /// <summary>The effects played by name through <see cref="SoundPlayer.PlaySound"/>.</summary>
    public static IReadOnlyList<string> EffectNames => SoundEffects.Names;

    /// <summary>Loops the bus engine sound plays, pitched with its speed.</summary>
    public const string EngineLoopPath = EffectsFolder + "/" + SoundEffects.EngineLoopName;

    /// <summary>The pieces the music sequencer loads.</summary>
    public static IReadOnlyList<string> MusicNames => MusicPieces.Names;

    /// <summary>Registers every effect, the engine loop and every music piece. Call once per runtime, before scenes load.</summary>
    public static void RegisterAll(Resources resources)
    {
        foreach (var name in SoundEffects.Names.Append(SoundEffects.EngineLoopName))
        {
            resources.Register(EffectsFolder + "/" + name, () => SoundEffects.Build(name)!);
        }

        foreach (var name in MusicPieces.Names)
        {
            resources.Register(MusicPrefix + name, () => MusicPieces.Build(name)!);
        }
    }
}
