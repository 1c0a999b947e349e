/*
 * Runs the waiting line of a full floor through its HTTP endpoints: joining, being called,
 * boarding, leaving, and the answers to bad requests. The nested fixture starts one server for the
 * class, with a capacity of one and a clock that stands still. The main test walks users 21 and 22
 * through floor 2 in a fixed order, so each assertion rests on the requests before it. Its helpers
 * send the form posts, insist on 200, and cut each status down to the pair that is compared.
 */
using System.Net;
using System.Text.Json;

namespace Exhibition.Backend.Tests;

/// <summary>The waiting line of a full floor over HTTP, on a back end whose floors hold one visitor.</summary>
public sealed class FloorLineEndpointsTests(FloorLineEndpointsTests.OneVisitorFloors backend) : IClassFixture<FloorLineEndpointsTests.OneVisitorFloors>
{
    [Fact]
    public async Task A_full_floor_lines_visitors_up_calls_the_first_when_a_place_frees_and_keeps_newcomers_out_meanwhile()
    {
        // One visitor on a floor that holds one fills it, so the users who ask next have to wait.
        await SetCount(2, 1);
        Assert.Equal("full", (await backend.GetJsonAsync("/api/v1/themes/get-user-count/2")).GetProperty("message").GetString());

        Assert.Equal(("waiting", 1), Place(await Line("", 21)));
        Assert.Equal(("waiting", 2), Place(await Line("", 22)));
        Assert.Equal(("waiting", 2), Place(await backend.GetJsonAsync("/api/v1/themes/floor-line/2?user_id=22")));

        // The visitor on the floor leaves; the first in line is called and the place is kept for him.
        await SetCount(2, 0);
        // With the count back at 0, asking for the status is enough to see the call; user 21
        // doesn't join again.
        var called = await backend.GetJsonAsync("/api/v1/themes/floor-line/2?user_id=21");
        Assert.Equal(("called", 1), Place(called));
        // The clock never moves during the test, so the whole minute is still left, to the second.
        Assert.Equal(60, called.GetProperty("seconds_left").GetInt32());
        // Nobody is on the floor, yet it reads full: count 0 plus the one place kept for 21
        // reaches the capacity of 1.
        Assert.Equal("full", (await backend.GetJsonAsync("/api/v1/themes/get-user-count/2")).GetProperty("message").GetString());

        using (var boarded = await backend.PostFormAsync("/api/v1/themes/floor-line/2/board", ("user_id", "21")))
        {
            Assert.Equal(HttpStatusCode.OK, boarded.StatusCode);
        }

        // User 22 is in line but hasn't been called, so boarding is a conflict, not a bad request.
        using (var notCalled = await backend.PostFormAsync("/api/v1/themes/floor-line/2/board", ("user_id", "22")))
        {
            Assert.Equal(HttpStatusCode.Conflict, notCalled.StatusCode);
        }

        // Boarding took 21 out of the queue, which moves 22 from 2 to 1. He still waits, because
        // the place kept for 21 goes on filling the floor.
        Assert.Equal(("waiting", 1), Place(await backend.GetJsonAsync("/api/v1/themes/floor-line/2?user_id=22")));
        Assert.Equal(("none", 0), Place(await Line("/leave", 22)));
        Assert.Equal(("none", 0), Place(await backend.GetJsonAsync("/api/v1/themes/floor-line/2?user_id=22")));
    }

    [Theory]
    [InlineData("/api/v1/themes/floor-line/9?user_id=21", HttpStatusCode.NotFound)]
    [InlineData("/api/v1/themes/floor-line/2?user_id=abc", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/themes/floor-line/2", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/themes/floor-line/2?user_id=77777", HttpStatusCode.NotFound)]
    public async Task Unknown_floors_and_users_and_bad_ids_are_refused(string path, HttpStatusCode status)
    {
        using var response = await backend.GetAsync(path);

        Assert.Equal(status, response.StatusCode);
    }

    private static (string, int) Place(JsonElement status) => (status.GetProperty("message").GetString()!, status.GetProperty("position").GetInt32());

    /// <summary>
    /// An empty action joins the line and the reply carries the new status. After "/leave" the
    /// status is fetched by a second request instead, so the result shows what the server now
    /// holds.
    /// </summary>
    private async Task<JsonElement> Line(string action, int user)
    {
        using var response = await backend.PostFormAsync("/api/v1/themes/floor-line/2" + action, ("user_id", user.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return action == "/leave" ? await backend.GetJsonAsync("/api/v1/themes/floor-line/2?user_id=" + user) : await BackendRequests.ReadJsonAsync(response);
    }

    private async Task SetCount(int floor, int count)
    {
        using var response = await backend.PostFormAsync(
            "/api/v1/themes/set-user-count/" + floor, [KeyValuePair.Create("user_number", count.ToString(System.Globalization.CultureInfo.InvariantCulture))], apiKey: OneVisitorFloors.Key);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>A seeded back end whose floors hold one visitor each.</summary>
    public sealed class OneVisitorFloors : BackendRequests, IAsyncLifetime
    {
        public const string Key = "LineTestKey0123456789";

        private readonly TemporaryFolder folder = new();

        public async Task InitializeAsync() => Attach(await BackendServer.StartAsync(new BackendOptions
        {
            Port = 0,
            DataDirectory = folder.Path,
            FloorCapacity = 1,
            ApiKey = Key,
            Clock = new FixedClock(BackendFixture.SeedTime),
            Output = _ => { },
        }));

        /// <summary>
        /// The server stops before its data folder is deleted, since it runs on that folder.
        /// </summary>
        public async Task DisposeAsync()
        {
            Http.Dispose();
            await Server.DisposeAsync();
            folder.Dispose();
        }
    }
}
