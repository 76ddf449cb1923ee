using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>The run's shared record: mode, life, coins, multiplier, and the two ends of a run.</summary>
public static partial class GameState
{
    private const int BUS_BASE_LIFE = 40;
    private const int BUS_UPGRADE_BONUS = 5;
    private const int PASSENGER_MULTIPLIER = 10;

    private static int s_busBaseLife = BUS_BASE_LIFE;

    /// <summary>Maximum life for the current run; read directly by the bus and the displays.</summary>
    public static int s_busMaxLife = BUS_BASE_LIFE;

    private static int s_busUpgradeBonus = BUS_UPGRADE_BONUS;
    private static int s_passengerMultiplier = PASSENGER_MULTIPLIER;

    /// <summary>Current life, 0 ≤ life ≤ <see cref="s_busMaxLife"/>.</summary>
    public static int s_busLife = BUS_BASE_LIFE;

    private static int s_coinsCollected;

    // What the booked run earned (before the multiplier), NOT_BOOKED while the run goes on: the dead bus
    // coasts on through coins and stops, and the end screens must show what was credited.
    private const int NOT_BOOKED = -1;
    private static int s_bookedCoins = NOT_BOOKED;

    /// <summary>Mode of the current run; survives between runs.</summary>
    public static Mode s_gameMode = Mode.Classic;

    /// <summary>The roulette's coin multiplier is active for this run.</summary>
    public static bool s_isMultiplierOn;

    /// <summary>Puts every field back to its launch value (a new game in the same process).</summary>
    internal static void ResetStatics()
    {
        s_busBaseLife = BUS_BASE_LIFE;
        s_busMaxLife = BUS_BASE_LIFE;
        s_busUpgradeBonus = BUS_UPGRADE_BONUS;
        s_passengerMultiplier = PASSENGER_MULTIPLIER;
        s_busLife = BUS_BASE_LIFE;
        s_coinsCollected = 0;
        s_bookedCoins = NOT_BOOKED;
        s_gameMode = Mode.Classic;
        s_isMultiplierOn = false;
    }

    /// <summary>Start of a run, called by the bus when it first runs: life from the Resistance upgrade, counters cleared.</summary>
    public static void ResetGame()
    {
        var level = PersistentGarage.GetUpgradeLevel(garagecontroller.GetSelectedCarRapide().m_name,
            PersistentGarage.UpgradeType.Resistance);
        s_busMaxLife = s_busBaseLife + s_busUpgradeBonus * (level - 1);
        s_busLife = s_busMaxLife;

        s_coinsCollected = 0;
        s_bookedCoins = NOT_BOOKED;
        RunHooks.ResetPassengerCount();
        s_isMultiplierOn = false;

        // The run is about to start: a full collection now keeps it out of the driving frames.
        GC.Collect();
    }

    public static void SetGameMode(Mode mode) => s_gameMode = mode;

    public static Mode GetGameMode() => s_gameMode;

    /// <summary>Repair kits are allowed unless the mode is Hardcore.</summary>
    public static bool CanRepair() => s_gameMode != Mode.Hardcore;

    /// <summary>Power-ups are allowed unless the mode is Hardcore or Turbo.</summary>
    public static bool CanUsePowerUps() => s_gameMode != Mode.Hardcore && s_gameMode != Mode.Turbo;

    public static void EnableMultiplier() => s_isMultiplierOn = true;

    public static bool isMultiplierEnabled() => s_isMultiplierOn;

    public static bool IsGameOver() => s_busLife <= 0;

    /// <summary>One coin picked up on the road.</summary>
    public static void AddCoinCollected() => s_coinsCollected++;

    public static int GetCoinsCollected() => s_coinsCollected;

    /// <summary>Fares of the passengers dropped in this run.</summary>
    public static int GetPassengerCoins() => RunHooks.GetPassengersDropped() * s_passengerMultiplier;

    /// <summary>Road coins plus fares; the multiplier is only applied when the run is booked.</summary>
    public static int GetTotalCoins() => s_bookedCoins != NOT_BOOKED ? s_bookedCoins : s_coinsCollected + GetPassengerCoins();

    public static int GetBusMaxLife() => s_busMaxLife;

    public static int GetBusLife() => s_busLife;

    public static void RestoreBusLife(int value) => s_busLife = Math.Min(s_busMaxLife, s_busLife + value);

    /// <summary>
    /// A hit the shield did not absorb. At 0 life the continue offer opens if the run still has its continue,
    /// otherwise the bus dies and the game-over sequence starts.
    /// </summary>
    public static void DecreaseBusLife(int value)
    {
        if (RunHooks.IsBusDead())
        {
            return;
        }

        // Life already at 0 means the continue offer is open (another hit of the same physics step): the offer
        // opens once, and only its outcome decides the run.
        if (s_busLife <= 0)
        {
            return;
        }

        s_busLife = s_gameMode == Mode.Hardcore ? 0 : Math.Max(0, s_busLife - value);
        if (s_busLife > 0)
        {
            return;
        }

        if (RunHooks.HasContinue())
        {
            // The bus stays alive with 0 life while the offer is open.
            RunHooks.DisplayContinue();
            RunHooks.MusicGameOver();
            return;
        }

        RunHooks.SetBusDead();
        RunHooks.DisplayGameOverInter();
    }

    /// <summary>Outcome of the continue offer (coins, rewarded video or the offer's timer).</summary>
    public static void OnContinueResult(bool success)
    {
        if (success)
        {
            RunHooks.ConsumeContinue();
            RestoreBusLife(s_busMaxLife);
            RunHooks.UpdateBusSmoke();
            RunHooks.SetBusRecovering();
            RunHooks.MusicResumeContinue();
        }
        else
        {
            RunHooks.SetBusDead();
            RunHooks.DisplayGameOverInter();
        }

        RunHooks.DiscardContinue();
    }

    /// <summary>End-of-run book-keeping, called once by the game-over sequence.</summary>
    public static void OnGameOver()
    {
        if (ScoreCompute.s_instance.IsAlive())
        {
            ScoreCompute.s_instance!.Freeze();
        }

        var score = GetScore();
        s_bookedCoins = GetTotalCoins();
        GameSeams.RunEnded(s_gameMode, score);
        PlayerProfile.SetHighScore(s_gameMode, score, false);

        var coins = GetTotalCoins();
        if (s_isMultiplierOn)
        {
            coins = 2 * GetTotalCoins();
        }

        PlayerProfile.AddCoins(coins);

        RunHooks.AddProgression(score, false);
        RunHooks.AddPassengersDropped(RunHooks.GetPassengersDropped());
        RunHooks.AddCoinsCollected(coins);

        if (coins >= 500)
        {
            RunHooks.ReportAchievement("gold_rush");
        }

        if (coins >= 1000)
        {
            RunHooks.ReportAchievement("greedy");
        }

        if (score >= 2f)
        {
            RunHooks.ReportAchievement("2km");
        }

        if (score >= 5f)
        {
            RunHooks.ReportAchievement("5km");
        }

        if (score >= 10f)
        {
            RunHooks.ReportAchievement("10km");
        }

        if (score >= 20f)
        {
            RunHooks.ReportAchievement("20km");
        }

        if (score >= 5f && RunHooks.GetPassengersPickedUp() == 0)
        {
            RunHooks.ReportAchievement("solitaire");
        }

        Services.Analytics.CustomEvent("GameOver", new Dictionary<string, object>
        {
            ["gameMode"] = s_gameMode.ToString(),
            ["score"] = score,
            ["coinsCollected"] = coins,
            ["multiplier"] = s_isMultiplierOn,
        });

        RunHooks.MusicGameOver();
    }

    /// <summary>
    /// The run's score in kilometres; 0 until a score computer of this run has had its first frame (a display
    /// may ask before then).
    /// </summary>
    public static float GetScore() => ScoreCompute.s_instance.IsAlive() ? ScoreCompute.s_instance!.GetTotalScore() : 0f;
}
