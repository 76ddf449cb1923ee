using Mirovel.Engine;
using Mirovel.Game.Scenes;

namespace Mirovel.Game;

/// <summary>The game's one entry point for a host: registers what the game brings and loads its first scene.</summary>
public static class MirovelGame
{
    /// <summary>The scene loaded when no other was asked for.</summary>
    public const string DefaultFirstScene = PipelineScene.Name;

    /// <summary>
    /// Registers the game's scenes and content on the runtime and builds the first scene at once, so that the
    /// host's first frame already shows it. Call once, after the host set up the services.
    /// </summary>
    public static void Install(Runtime runtime, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        Runtime.Current = runtime;
        runtime.Time.FixedDeltaTime = options.Settings.PhysicsInterval;
        PipelineScene.Register(runtime.Scenes);

        var first = options.FirstScene ?? DefaultFirstScene;
        if (!runtime.Scenes.IsRegistered(first))
        {
            runtime.Log.Error($"No scene is called '{first}'; starting with '{DefaultFirstScene}'.");
            first = DefaultFirstScene;
        }

        runtime.Scenes.LoadNow(first);
    }
}
