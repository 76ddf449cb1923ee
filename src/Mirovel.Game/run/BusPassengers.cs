using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>The run's passenger counters: on board, taken on and let off at the last stop and in the run.</summary>
public static class BusPassengers
{
    public static int s_passengerCapacity = 16;
    public static int s_passengersCount;
    public static int s_totalPassengersDropped;
    public static int s_totalPassengersPickedup;
    public static int s_lastPassengersPickedup;
    public static int s_lastPassengersDropped;

    public static void ResetPassengerCount()
    {
        s_passengersCount = 0;
        s_totalPassengersDropped = 0;
        s_totalPassengersPickedup = 0;
        s_lastPassengersPickedup = 0;
        s_lastPassengersDropped = 0;
    }

    public static int GetPassengerCapacity() => s_passengerCapacity;

    public static int GetPassengerCount() => s_passengersCount;

    public static int GetLeftPassengerCapacity() => s_passengerCapacity - s_passengersCount;

    public static int GetLastPassengerPickedup() => s_lastPassengersPickedup;

    public static int GetLastPassengerDropped() => s_lastPassengersDropped;

    public static int GetPassengersPickedUp() => s_totalPassengersPickedup;

    public static int GetPassengersDropped() => s_totalPassengersDropped;

    public static void AddPassenger(int count)
    {
        var old = s_passengersCount;
        s_passengersCount = Math.Min(s_passengerCapacity, old + count);
        s_lastPassengersPickedup = s_passengersCount - old;
        s_totalPassengersPickedup += s_lastPassengersPickedup;
    }

    public static void DropPassenger(int count)
    {
        var old = s_passengersCount;
        s_passengersCount = Math.Max(0, old - count);
        s_lastPassengersDropped = old - s_passengersCount;
        s_totalPassengersDropped += s_lastPassengersDropped;
        if (s_totalPassengersDropped > 99)
        {
            Achievements.ReportAchievement("people_person");
        }
    }

    public static void UpdatePassengerUI() => Runtime.Current?.FindWithTag(GameTags.PassengerPanel)?.SendMessage(MessageNames.UpdateData);

    internal static void Reset()
    {
        s_passengerCapacity = 16;
        ResetPassengerCount();
    }
}

/// <summary>A bus stop's trigger: some passengers get off, some get on, as the bus drives through.</summary>
public sealed class BusStopController : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != GameTags.Player)
        {
            return;
        }

        // The platform's random, even in the daily race: passengers do not shape the road.
        var random = Runtime.Random;
        BusPassengers.DropPassenger(random.Range(0, BusPassengers.GetPassengerCount()));
        BusPassengers.AddPassenger(random.Range(0, BusPassengers.GetLeftPassengerCapacity()));
        BusPassengers.UpdatePassengerUI();
        SoundPlayer.PlaySound("flute1");
    }
}

/// <summary>A road-side sign that only dings as the bus passes.</summary>
public sealed class BusSign : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == GameTags.Player)
        {
            SoundPlayer.PlaySound("apprenti_ting");
        }
    }
}
