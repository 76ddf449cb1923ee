using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>The passengers' seat map of the in-run display: one image per seat, green free, red taken.</summary>
public sealed class PassengerSeatController : Component
{
    public const int MAX_CAPACITY = 16;
    public static PassengerSeatController? s_instance;

    internal static readonly Color FreeColor = Color.FromHex(0x4CD964);
    internal static readonly Color TakenColor = Color.FromHex(0xE8553A);

    // Sized for the whole bus so moving seats at a stop never grows them.
    internal readonly Stack<Image> m_availableSeats = new(MAX_CAPACITY);
    internal readonly Stack<Image> m_usedSeats = new(MAX_CAPACITY);

    protected override void OnFirstFrame()
    {
        s_instance = this;
        for (var i = 0; i < Node.ChildCount; i++)
        {
            if (Node.GetChild(i).GetComponent<Image>() is { } seat)
            {
                seat.Color = FreeColor;
                m_availableSeats.Push(seat);
            }
        }
    }

    public void RefreshView(int _in, int _out)
    {
        if (_in == _out || _in > MAX_CAPACITY || _out > MAX_CAPACITY)
        {
            return;
        }

        Move(m_usedSeats, m_availableSeats, _out, FreeColor);
        Move(m_availableSeats, m_usedSeats, _in, TakenColor);
    }

    // Stops at an empty stack: a count larger than the seats there must not throw in the middle of a run.
    private static void Move(Stack<Image> from, Stack<Image> to, int count, Color color)
    {
        for (var i = 0; i < count && from.TryPop(out var seat); i++)
        {
            seat.Color = color;
            to.Push(seat);
        }
    }
}

/// <summary>Seats in rows of four copied from a template, kept matching the passengers on board.</summary>
public sealed class BusSeatMap : Component
{
    public const int NB_SEATS_PER_ROW = 4;
    public Node? m_seatTemplate;
    internal readonly List<Node> m_seatsAvailable = new(PassengerSeatController.MAX_CAPACITY);
    internal readonly List<Node> m_seatsUsed = new(PassengerSeatController.MAX_CAPACITY);

    protected override void OnFirstFrame()
    {
        if (m_seatTemplate == null)
        {
            return;
        }

        float x = -20f, y = 0f;
        for (var i = 1; i <= BusPassengers.s_passengerCapacity; i++)
        {
            var seat = Runtime.Instantiate(m_seatTemplate, Node);
            seat.LocalPosition = new System.Numerics.Vector3(x, y, 0f);
            Paint(seat, PassengerSeatController.FreeColor);
            m_seatsAvailable.Add(seat);
            if (i % NB_SEATS_PER_ROW == 0)
            {
                y += 10f;
                x = -20f;
            }
            else
            {
                x += 10f;
            }
        }
    }

    public void Refresh()
    {
        while (m_seatsUsed.Count != BusPassengers.s_passengersCount)
        {
            var fewer = m_seatsUsed.Count < BusPassengers.s_passengersCount;
            var from = fewer ? m_seatsAvailable : m_seatsUsed;
            if (from.Count == 0)
            {
                return;
            }

            var index = Runtime.Random.Range(0, from.Count);
            var seat = from[index];
            from.RemoveAt(index);
            (fewer ? m_seatsUsed : m_seatsAvailable).Add(seat);
            Paint(seat, fewer ? PassengerSeatController.TakenColor : PassengerSeatController.FreeColor);
        }
    }

    private static void Paint(Node seat, Color color)
    {
        if (seat.GetComponent<Graphic>() is { } graphic)
        {
            graphic.Color = color;
        }
    }
}
