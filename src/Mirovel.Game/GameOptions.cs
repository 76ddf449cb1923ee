using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>What the player or a developer chose at launch, as the host read it from its command line.</summary>
public sealed class GameOptions
{
    /// <summary>Folder for the player's records and the log; null means the default folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>"en", "fr" or "zh" in place of the system language; null means the system language.</summary>
    public string? Language { get; set; }

    /// <summary>Developer choice of the first scene; null means the game's own first scene.</summary>
    public string? FirstScene { get; set; }

    /// <summary>Developer choice of the run's mode; null means the mode the game chooses (Classic at launch).</summary>
    public Mode? Mode { get; set; }

    /// <summary>Developer option: the road starts at this chunk (1 is its beginning), so any surroundings can be seen at once.</summary>
    public int StartChunk { get; set; } = 1;

    /// <summary>Developer option: the time of day a run starts at; null means sunrise, as the game starts it.</summary>
    public DayCycle.TimeOfDay? TimeOfDay { get; set; }

    /// <summary>Developer option: log where the bus is, twice a second.</summary>
    public bool LogBus { get; set; }

    /// <summary>Settings of outside services and the engine, as read from the settings file and overrides.</summary>
    public GameSettings Settings { get; set; } = new();
}
