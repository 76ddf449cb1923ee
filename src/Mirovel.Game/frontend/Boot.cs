using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>Records one launch: the platform's name and the game's version.</summary>
public sealed class OnBoot : Component
{
    protected override void OnFirstFrame() =>
        Services.Analytics.CustomEvent("OnBoot", new Dictionary<string, object>
        {
            ["OS"] = Runtime.App.Platform,
            ["GameVersion"] = Runtime.App.Version,
        });
}

/// <summary>Leaves the boot scene for the menu at once.</summary>
public sealed class BootSceneController : Component
{
    protected override void OnFirstFrame() => Runtime.Scenes.Load(SceneNames.Menu);
}

/// <summary>
/// The menu's start-up: brings the game's static services up in a fixed order each time the menu comes up,
/// and opens the daily-reward layer when a reward is due, again whenever the game comes back to the front.
/// </summary>
public sealed class GameInit : Component
{
    public Node? m_dailyRewardLayer;

    protected override void OnFirstFrame()
    {
        FrontendSeams.InitSettings();
        FrontendSeams.InitLeaderboards();
        FrontendSeams.InitVideoAd();
        Localization.Init();
        FrontendSeams.InitLevels();
        CarRapide.InitSkins();
        CheckDailyReward();
        FrontendSeams.CreateLeaderboardComponents();
        FrontendSeams.Authenticate();
        Services.Log.Info("Menu up");
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            return;
        }

        BWDebug.LogWarning("Application resumed");
        CheckDailyReward();
    }

    /// <summary>An open layer is never closed from here.</summary>
    private void CheckDailyReward()
    {
        if (m_dailyRewardLayer != null && FrontendSeams.HasDailyReward())
        {
            m_dailyRewardLayer.SetActive(true);
        }
    }
}
