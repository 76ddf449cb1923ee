namespace Mirovel.Game;

/// <summary>The run's shared record: mode, life, coins, multiplier, and the two ends of a run.</summary>
public static partial class GameState
{
    public static Mode s_gameMode = Mode.Classic;

    public static void SetGameMode(Mode mode) => s_gameMode = mode;

    public static Mode GetGameMode() => s_gameMode;
}
