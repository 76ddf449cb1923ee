namespace Mirovel.Game;

/// <summary>
/// Calls from the records and rules into screens and services that are attached later (score sync, garage
/// panels, garage view), set in <see cref="GameWiring"/>. Each is a no-op while unset.
/// </summary>
[HookTable]
public static class GameSeams
{
    /// <summary>A new per-mode record was stored (not forced): report it to the leaderboards.</summary>
    public static Action<Mode, float>? OnReportScore;

    /// <summary>A run ended with this score, before its record is stored: the day's and week's boards keep every run.</summary>
    public static Action<Mode, float>? OnRunEnded;

    /// <summary>Coins or upgrades changed: every upgrade panel of the garage redraws.</summary>
    public static Action? OnUpdateAllUpgradePanels;

    /// <summary>Coins changed: the garage screen, when one exists, redraws.</summary>
    public static Action? OnRefreshGarageView;

    public static void ReportScore(Mode mode, float km) => OnReportScore?.Invoke(mode, km);

    public static void RunEnded(Mode mode, float km) => OnRunEnded?.Invoke(mode, km);

    public static void UpdateAllUpgradePanels() => OnUpdateAllUpgradePanels?.Invoke();

    public static void RefreshGarageView() => OnRefreshGarageView?.Invoke();
}
