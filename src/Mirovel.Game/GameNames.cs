namespace Mirovel.Game;

/// <summary>Names of the scenes the game registers; load scenes by these, never by a literal.</summary>
public static class SceneNames
{
    /// <summary>The first scene of the game: records the launch and opens the menu.</summary>
    public const string Boot = "Boot";

    /// <summary>The menu scene.</summary>
    public const string Menu = "UI";

    /// <summary>The loading screen that prepares a run and stays loaded under it.</summary>
    public const string Loading = "Loading";

    /// <summary>The road, the bus and the camera of a run, loaded on top of the loading scene.</summary>
    public const string Game = "Game";

    /// <summary>The in-run interface, loaded on top of the loading scene.</summary>
    public const string InGameUI = "InGameUI";

    /// <summary>Developer scene: the road and its surroundings without a run.</summary>
    public const string RoadTour = "RoadTour";

    /// <summary>Developer scene: the rendering pipeline's test picture.</summary>
    public const string Pipeline = "Pipeline";

    /// <summary>Developer scene: the pipeline's picture with a crowd of objects, for frame-time measures.</summary>
    public const string PipelineCrowd = "PipelineCrowd";
}

/// <summary>Tags the game puts on nodes and looks nodes up by.</summary>
public static class GameTags
{
    /// <summary>The bus's node and collider; contacts are tested against it.</summary>
    public const string Player = "Player";

    /// <summary>Root of the in-run interface.</summary>
    public const string IngameUICanvas = "IngameUICanvas";

    /// <summary>The node of the loading screen's controller.</summary>
    public const string LoadingUICanvas = "LoadingUICanvas";

    /// <summary>The HUD of the bonus letters.</summary>
    public const string VoloxLettersUI = "VoloxLettersUI";

    /// <summary>The HUD of the passengers.</summary>
    public const string PassengerPanel = "PassengerPanel";

    /// <summary>The road's solid kerbs.</summary>
    public const string RoadChunk = "RoadChunk";

    /// <summary>Collectible layouts of bus-stop chunks.</summary>
    public const string LayoutBusStop = "layout_bus_stop";

    /// <summary>Collectible layouts of repair-store chunks.</summary>
    public const string LayoutRepairStore = "layout_repair_store";

    /// <summary>Collectible layouts of normal chunks: this prefix, then the layout's minimum difficulty.</summary>
    public const string LayoutDifficultyPrefix = "layout_diff_";
}

/// <summary>
/// Named messages sent to scene nodes. Each has a handler of the same name on some component; a test fails
/// when one is sent that no component answers.
/// </summary>
public static class MessageNames
{
    /// <summary>Every name below, for looking up their answerers ahead (<see cref="Engine.Messages.Prepare"/>).</summary>
    public static readonly IReadOnlyList<string> All = typeof(MessageNames)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    /// <summary>Broadcast to the in-run interface when the run starts.</summary>
    public const string OnGameStart = "OnGameStart";

    /// <summary>Broadcast to the in-run interface with the countdown's number (3, 2, 1).</summary>
    public const string OnCountDown = "OnCountDown";

    /// <summary>Broadcast to the in-run interface when the dead bus has come to rest.</summary>
    public const string GameOverBusStopped = "GameOverBusStopped";

    /// <summary>To the bonus letters' HUD: a letter was taken.</summary>
    public const string ShowProgress = "ShowProgress";

    /// <summary>To the bonus letters' HUD: the word is complete.</summary>
    public const string ShowCompleted = "ShowCompleted";

    /// <summary>To the passengers' HUD: the counts changed.</summary>
    public const string UpdateData = "UpdateData";

    /// <summary>To the loading screen: the road's first chunks are laid.</summary>
    public const string OnGameReady = "OnGameReady";
}
