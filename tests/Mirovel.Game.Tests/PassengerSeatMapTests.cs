/*
 * Compares the seat panel with the passengers it stands for, inside a complete headless run. Seats
 * steps that run until the panel exists; the tests then count the red child images and compare
 * them with the panel's seat lists or with BusPassengers.
 */
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

public class PassengerSeatMapTests : IDisposable
{
    private readonly HeadlessRun m_run = new(Mode.Classic, engineSeed: 3);

    /// <summary>
    /// Panel and passenger counts live in statics, which would otherwise carry over into the next
    /// test.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    private PassengerSeatController Seats()
    {
        Assert.True(m_run.Host.StepUntil(() => PassengerSeatController.s_instance != null, 1200));
        return PassengerSeatController.s_instance!;
    }

    private static int Red(PassengerSeatController seats) =>
        seats.Node.Children.Count(c => c.GetComponent<Image>()!.Color.Equals(PassengerSeatController.TakenColor));

    /// <summary>
    /// Each pair is passengers in, then out: 5 in and later 2 out leaves 3 red. A pair with a
    /// number above the 16 seats changes nothing, so 20 in with 16 out leaves all 16 red.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2 }, 0)]
    [InlineData(new[] { 3, 0 }, 3)]
    [InlineData(new[] { 5, 0, 0, 2 }, 3)]
    [InlineData(new[] { 17, 0 }, 0)]
    [InlineData(new[] { 4, 0, 0, 17 }, 4)]
    [InlineData(new[] { 16, 0, 20, 16 }, 16)]
    public void RefreshView_moves_seats_between_free_and_taken(int[] inOutPairs, int expectedRed)
    {
        var seats = Seats();
        Assert.Equal(PassengerSeatController.MAX_CAPACITY, seats.Node.ChildCount);
        Assert.Equal(0, Red(seats));
        for (var i = 0; i < inOutPairs.Length; i += 2)
        {
            seats.RefreshView(inOutPairs[i], inOutPairs[i + 1]);
        }

        Assert.Equal(expectedRed, Red(seats));
        Assert.Equal(expectedRed, seats.m_usedSeats.Count);
        Assert.Equal(PassengerSeatController.MAX_CAPACITY - expectedRed, seats.m_availableSeats.Count);
    }

    [Fact]
    public void After_the_first_bus_stop_the_red_seats_are_the_passengers_on_board()
    {
        var seats = Seats();
        Assert.True(m_run.Host.StepUntil(() => BusPassengers.s_totalPassengersPickedup > 0, 60 * 120), "no stop reached");
        Assert.True(BusPassengers.s_passengersCount > 0);
        Assert.Equal(BusPassengers.s_passengersCount, Red(seats));
        Assert.Empty(m_run.Runtime.UnansweredMessages);
    }
}
