using Mirovel.Engine;

namespace Mirovel.Game;

// The level bar, the statistics and the credits, built by their own builders into the menu's places.
public static partial class MenuScreens
{
    static partial void BuildLevelBar(Node slot) => LevelBarBuilder.Build(slot);

    static partial void BuildStats(Node panel) => StatsScreen.Build(panel);

    static partial void BuildCredits(Node panel) => CreditsScreen.Build(panel);
}

// The progression recap and the level rewards between a run's end and the game-over screen.
public static partial class InGameScreens
{
    // The game-over screens bring the continue button that walks the recap and the rewards.
    static partial void BuildRecap(Node recapScreen) => RecapScreens.BuildRecap(recapScreen);

    static partial void BuildReward(Node rewardScreen) => RecapScreens.BuildReward(rewardScreen);
}
