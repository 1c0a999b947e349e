using Exhibition.Backend.Storage;

namespace Exhibition.Backend.Tests;

public sealed class FloorLineTests
{
    private const int Floor = 2;
    private readonly FixedClock clock = new(BackendFixture.SeedTime);

    [Fact]
    public void Visitors_wait_in_the_order_they_came_and_are_called_as_places_free_up()
    {
        var line = new FloorLine(clock, capacity: 3);

        Assert.Equal(new LineStatus(LineState.Waiting, 1, 1, 0), line.Join(Floor, 21, userCount: 3));
        Assert.Equal(new LineStatus(LineState.Waiting, 2, 2, 0), line.Join(Floor, 22, userCount: 3));
        Assert.Equal(new LineStatus(LineState.Waiting, 3, 3, 0), line.Join(Floor, 23, userCount: 3));
        Assert.Equal(new LineStatus(LineState.Waiting, 2, 3, 0), line.Join(Floor, 22, userCount: 3));
        Assert.Equal(3, line.Held(Floor, 3));

        // One visitor leaves the floor: the first in line is called, with a minute to take the call.
        Assert.Equal(new LineStatus(LineState.Called, 1, 3, FloorLine.CallSeconds), line.Status(Floor, 21, userCount: 2));
        Assert.Equal(new LineStatus(LineState.Waiting, 2, 3, 0), line.Status(Floor, 22, userCount: 2));

        // He takes it and is on his way: he is out of the queue but keeps his place, so nobody else is called.
        Assert.True(line.Board(Floor, 21, userCount: 2));
        Assert.Equal(new LineStatus(LineState.Waiting, 1, 2, 0), line.Status(Floor, 22, userCount: 2));
        Assert.Equal(3, line.Held(Floor, 2));

        // Once he stands on the floor the count says so, and his kept place runs out; the others keep asking.
        Poll(line, userCount: 3, FloorLine.BoardingSeconds, 22, 23);
        Assert.Equal(new LineStatus(LineState.Waiting, 1, 2, 0), line.Status(Floor, 22, userCount: 3));
        Assert.Equal(new LineStatus(LineState.Waiting, 2, 2, 0), line.Status(Floor, 23, userCount: 3));
        Assert.Equal(new LineStatus(LineState.None, 0, 2, 0), line.Status(Floor, 21, userCount: 3));
        Assert.Equal(new LineStatus(LineState.Waiting, 1, 1, 0), line.Join(1, 21, userCount: 5));
    }

    [Fact]
    public void A_call_not_taken_in_time_goes_to_the_next_and_a_visitor_who_stops_asking_drops_out()
    {
        var line = new FloorLine(clock, capacity: 1);
        line.Join(Floor, 21, userCount: 1);
        line.Join(Floor, 22, userCount: 1);
        line.Join(Floor, 23, userCount: 1);
        Assert.Equal(LineState.Called, line.Status(Floor, 21, userCount: 0).State);

        // 21 keeps asking but lets his call run out; 23 stops asking, as a visitor who has gone does.
        Poll(line, userCount: 0, FloorLine.CallSeconds, 21, 22);

        Assert.Equal(new LineStatus(LineState.Called, 1, 1, FloorLine.CallSeconds), line.Status(Floor, 22, userCount: 0));
        Assert.False(line.Board(Floor, 21, userCount: 0));
        Assert.Equal(LineState.None, line.Status(Floor, 21, userCount: 0).State);
        Assert.Equal(LineState.None, line.Status(Floor, 23, userCount: 0).State);
    }

    [Fact]
    public void Only_a_called_visitor_can_board_and_a_visitor_who_leaves_gives_up_his_place()
    {
        var line = new FloorLine(clock, capacity: 1);
        line.Join(Floor, 21, userCount: 1);
        line.Join(Floor, 22, userCount: 1);

        Assert.False(line.Board(Floor, 21, userCount: 1));
        Assert.False(line.Board(Floor, 99, userCount: 0));

        line.Leave(Floor, 21);
        Assert.Equal(new LineStatus(LineState.Called, 1, 1, FloorLine.CallSeconds), line.Status(Floor, 22, userCount: 0));
        Assert.True(line.Board(Floor, 22, userCount: 0));
        Assert.Equal(LineState.Boarding, line.Status(Floor, 22, userCount: 0).State);
    }

    /// <summary>Lets time pass in steps of 5 seconds, the visitors named asking where they stand at each step.</summary>
    private void Poll(FloorLine line, int userCount, int seconds, params int[] users)
    {
        for (var passed = 0; passed < seconds; passed += 5)
        {
            clock.Now += TimeSpan.FromSeconds(5);
            foreach (var user in users)
            {
                line.Status(Floor, user, userCount);
            }
        }
    }
}
