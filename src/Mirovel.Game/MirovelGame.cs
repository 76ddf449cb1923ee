using Mirovel.Engine;
using Mirovel.Game.Platform;
using Mirovel.Game.Scenes;

namespace Mirovel.Game;

/// <summary>The game's one entry point for a host: registers what the game brings and loads its first scene.</summary>
public static class MirovelGame
{
    /// <summary>The scene loaded when no other was asked for: the boot scene, which opens the menu.</summary>
    public const string DefaultFirstScene = BootScene.NAME;

    /// <summary>
    /// Registers the game's scenes and content on the runtime and builds the first scene at once, so that the
    /// host's first frame already shows it. Call once, after the host set up the services.
    /// </summary>
    public static void Install(Runtime runtime, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        Runtime.Current = runtime;
        GameStatics.ResetAll();
        runtime.Time.FixedDeltaTime = options.Settings.PhysicsInterval;
        Localization.s_languageOverride = options.Language;
        DailyRace.s_ntpHost = options.Settings.NtpHost;
        DailyRace.s_ntpPort = options.Settings.NtpPort;
        if (runtime.App.DataPath.Length > 0 && Services.Analytics is NullAnalytics)
        {
            Services.Analytics = new AnalyticsLog(runtime.App.DataPath);
        }

        if (options.Mode is { } mode)
        {
            GameState.SetGameMode(mode);
        }

        GameScene.s_startChunk = Math.Max(1, options.StartChunk);
        GameContent.RegisterAll(runtime);
        _ = AudioContent.WarmInBackground();
        PipelineScene.Register(runtime.Scenes);

        var first = options.FirstScene ?? DefaultFirstScene;
        if (!runtime.Scenes.IsRegistered(first))
        {
            runtime.Log.Error($"No scene is called '{first}'; starting with '{DefaultFirstScene}'.");
            first = DefaultFirstScene;
        }

        // A developer who starts with the loading scene wants a run at once, as before the menus existed.
        LoadingSceneController.s_autoPlay = first == LoadingScene.NAME;

        if (options.LogBus)
        {
            var reporter = new Node(runtime, "BusReporter");
            reporter.AddComponent<BusReporter>();
            runtime.KeepAcrossLoads(reporter);
        }

        runtime.Scenes.LoadNow(first);
    }
}
