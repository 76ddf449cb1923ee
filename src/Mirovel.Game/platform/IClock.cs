namespace Mirovel.Game.Platform;

/// <summary>The wall clock, for what depends on the day (daily reward, reminders, stamps in the logs).</summary>
public interface IClock
{
    /// <summary>The current time, in UTC.</summary>
    DateTime UtcNow { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still until it is moved: for tests of what happens on another day.</summary>
public sealed class ManualClock(DateTime utcNow) : IClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => UtcNow += by;
}
