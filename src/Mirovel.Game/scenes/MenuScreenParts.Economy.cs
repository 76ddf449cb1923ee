using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>The menu's screens of the economy: the daily-reward pop-up and the settings.</summary>
public static partial class MenuScreens
{
    static partial void BuildDailyReward(Node layer) => DailyRewardScreen.Build(layer);

    static partial void BuildSettings(Node panel) => SettingsScreen.Build(panel);
}
