using Mirovel.Engine;
using Mirovel.Game.Platform;
using Mirovel.Game.Scenes;

namespace Mirovel.Game;

/// <summary>
/// The game's one entry point for every host: the desktop program, <see cref="HeadlessRun"/>, the tests and
/// the benchmarks all start the game here, with the services they built.
/// </summary>
public static class MirovelGame
{
    /// <summary>The scene loaded when no other was asked for: the boot scene, which opens the menu.</summary>
    public const string DefaultFirstScene = SceneNames.Boot;

    /// <summary>
    /// Puts the game's statics back to their launch values, makes <paramref name="services"/> the ones the game
    /// calls, wires the subsystems' hooks, registers the game's scenes and content on the runtime and builds
    /// the first scene at once, so that the host's first frame already shows it. Call once per game, before
    /// the host's first frame.
    /// </summary>
    public static void Install(Runtime runtime, GameServices services, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(options);
        Runtime.Current = runtime;
        GameStatics.ResetAll();
        Services.Use(services);
        PlayerProfile.FollowCurrentPlayer();
        var settings = services.Settings;
        runtime.Time.FixedDeltaTime = settings.PhysicsInterval;
        Localization.s_languageOverride = options.Language;
        DisplaySettings.Apply();
        DailyRace.s_ntpHost = settings.NtpHost;
        DailyRace.s_ntpPort = settings.NtpPort;
        if (options.Mode is { } mode)
        {
            GameState.SetGameMode(mode);
        }

        if (options.DailyRaceDay is { } day)
        {
            // The day is given, so no network is asked: the run is seeded as a synchronised one would be.
            DailyRace.s_serverTime = day;
            DailyRace.s_hasServerTime = true;
            LoadingSceneController.s_keepKnownServerTime = true;
        }

        GameScene.s_startChunk = Math.Max(1, options.StartChunk);
        DayCycle.s_startOverride = options.TimeOfDay;
        GameContent.RegisterAll(runtime);
        if (options.WarmSoundsInBackground)
        {
            _ = AudioContent.WarmInBackground();
        }

        PipelineScene.Register(runtime.Scenes);

        var first = options.FirstScene ?? DefaultFirstScene;
        if (!runtime.Scenes.IsRegistered(first))
        {
            runtime.Log.Error($"No scene is called '{first}'; starting with '{DefaultFirstScene}'.");
            first = DefaultFirstScene;
        }

        // A developer who starts with the loading scene wants a run at once, as before the menus existed.
        LoadingSceneController.s_autoPlay = first == SceneNames.Loading;

        if (options.LogBus)
        {
            var reporter = new Node(runtime, "BusReporter");
            reporter.AddComponent<BusReporter>();
            runtime.KeepAcrossLoads(reporter);
        }

        runtime.Scenes.LoadNow(first);
    }
}
