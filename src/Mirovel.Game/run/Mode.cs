namespace Mirovel.Game;

/// <summary>The game mode of a run. Names are spelled into stored keys, leaderboard ids and text keys.</summary>
public enum Mode
{
    Classic = 0,
    Hardcore = 1,
    ByNight = 2,
    Turbo = 3,
    DailyRace = 4,
    Retro = 5,
    Pixel = 6,
}
