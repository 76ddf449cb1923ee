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

    /// <summary>
    /// Developer and test option: the daily race takes this day as its network time and asks no server, so a
    /// day's road can be driven again offline. Null means the daily race asks the network-time server.
    /// </summary>
    public DateTime? DailyRaceDay { get; set; }

    /// <summary>
    /// Synthesize every sound on a worker at start-up, so the first run does not wait for its music. A host
    /// without sound output leaves it off: clips are then made the first time they are played.
    /// </summary>
    public bool WarmSoundsInBackground { get; set; } = true;
}
