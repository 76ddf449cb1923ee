namespace Mirovel.Game;

/// <summary>
/// Calls from the run's rules into the parts of the game that own them: passengers, the continue offer, the
/// bus, the screen flow, the music, the lifetime progression, achievements and the bonus letters, all set in
/// <see cref="GameWiring"/>. Unset, a call does nothing and a query answers the launch value (no continue, a
/// live bus, no passengers).
/// </summary>
[HookTable]
public static class RunHooks
{
    // Passengers of the run -------------------------------------------------------------------------

    /// <summary>All passenger counters of the run back to 0 (start of a run).</summary>
    public static Action? OnResetPassengerCount;

    /// <summary>Passengers dropped at stops in this run.</summary>
    public static Func<int>? OnGetPassengersDropped;

    /// <summary>Passengers picked up at stops in this run.</summary>
    public static Func<int>? OnGetPassengersPickedUp;

    // Continue offer ----------------------------------------------------------------------------------

    /// <summary>Whether the run may still continue (the continue manager is made on first use).</summary>
    public static Func<bool>? OnHasContinue;

    /// <summary>The run's one continue is used up.</summary>
    public static Action? OnConsumeContinue;

    // Bus ---------------------------------------------------------------------------------------------

    /// <summary>Whether the bus's status is dead.</summary>
    public static Func<bool>? OnIsBusDead;

    /// <summary>Makes the bus dead unless it already is, refreshing its damage smoke.</summary>
    public static Action? OnSetBusDead;

    /// <summary>Refreshes the bus's damage smoke from its life.</summary>
    public static Action? OnUpdateBusSmoke;

    /// <summary>Puts the bus into its short recovery after a continue.</summary>
    public static Action? OnSetBusRecovering;

    // Screen flow -------------------------------------------------------------------------------------

    /// <summary>Shows the continue offer (and freezes game time).</summary>
    public static Action? OnDisplayContinue;

    /// <summary>Starts the game-over sequence (the game-over screen follows after a delay).</summary>
    public static Action? OnDisplayGameOverInter;

    /// <summary>Closes the continue offer (and lets game time run again).</summary>
    public static Action? OnDiscardContinue;

    // Music -------------------------------------------------------------------------------------------

    /// <summary>The music switches to its game-over state.</summary>
    public static Action? OnMusicGameOver;

    /// <summary>The music starts again after a continue.</summary>
    public static Action? OnMusicResumeContinue;

    // Lifetime progression and achievements ------------------------------------------------------------

    /// <summary>Adds a run's kilometres to the lifetime progression (kilometres, from a cheat).</summary>
    public static Action<float, bool>? OnAddProgression;

    /// <summary>Adds a run's dropped passengers to the lifetime statistics.</summary>
    public static Action<int>? OnAddPassengersDropped;

    /// <summary>Adds a run's coins to the lifetime statistics.</summary>
    public static Action<int>? OnAddCoinsCollected;

    /// <summary>Unlocks the achievement of a text key at the social gaming service.</summary>
    public static Action<string>? OnReportAchievement;

    // Bonus letters -----------------------------------------------------------------------------------

    /// <summary>Resets the bonus letters for a new road; draws the first letter spacing.</summary>
    public static Action? OnInitLetters;

    public static void ResetPassengerCount() => OnResetPassengerCount?.Invoke();

    public static int GetPassengersDropped() => OnGetPassengersDropped?.Invoke() ?? 0;

    public static int GetPassengersPickedUp() => OnGetPassengersPickedUp?.Invoke() ?? 0;

    public static bool HasContinue() => OnHasContinue?.Invoke() ?? false;

    public static void ConsumeContinue() => OnConsumeContinue?.Invoke();

    public static bool IsBusDead() => OnIsBusDead?.Invoke() ?? false;

    public static void SetBusDead() => OnSetBusDead?.Invoke();

    public static void UpdateBusSmoke() => OnUpdateBusSmoke?.Invoke();

    public static void SetBusRecovering() => OnSetBusRecovering?.Invoke();

    public static void DisplayContinue() => OnDisplayContinue?.Invoke();

    public static void DisplayGameOverInter() => OnDisplayGameOverInter?.Invoke();

    public static void DiscardContinue() => OnDiscardContinue?.Invoke();

    public static void MusicGameOver() => OnMusicGameOver?.Invoke();

    public static void MusicResumeContinue() => OnMusicResumeContinue?.Invoke();

    public static void AddProgression(float kilometers, bool fromCheat) => OnAddProgression?.Invoke(kilometers, fromCheat);

    public static void AddPassengersDropped(int passengers) => OnAddPassengersDropped?.Invoke(passengers);

    public static void AddCoinsCollected(int coins) => OnAddCoinsCollected?.Invoke(coins);

    public static void ReportAchievement(string key) => OnReportAchievement?.Invoke(key);

    public static void InitLetters() => OnInitLetters?.Invoke();
}
