namespace Mirovel.Game;

/// <summary>The settings' developer actions that reach the daily reward, set in <see cref="GameWiring"/>. Unset, they do nothing.</summary>
[HookTable]
public static class DeveloperHooks
{
    /// <summary>Forgets the last claim, so a reward is due at once.</summary>
    [PendingHook("economy: the daily reward")]
    public static Action? OnResetDailyReward;

    /// <summary>Moves the last claim one day back.</summary>
    [PendingHook("economy: the daily reward")]
    public static Action? OnDailyAddOneDay;

    public static void ResetDailyReward() => OnResetDailyReward?.Invoke();

    public static void DailyAddOneDay() => OnDailyAddOneDay?.Invoke();
}
