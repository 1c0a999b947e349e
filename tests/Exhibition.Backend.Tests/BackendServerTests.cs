/*
 * Starts real servers on temporary folders and checks what a start refuses, keeps, moves, seeds or
 * throws away. The restart tests run two servers in turn on one folder: the first is disposed at
 * the end of its block, then the second starts with changed options, and its Seed report and HTTP
 * answers are compared with values noted before. They share a FixedClock, so the test itself
 * decides how much time passes between the two starts. The Start helper supplies the common
 * options.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Exhibition.Backend.Tests;

/// <summary>Starting, restarting and resetting the back end on a data folder.</summary>
public sealed class BackendServerTests
{
    [Fact]
    public async Task A_taken_port_fails_the_start_with_a_message_naming_the_port_and_the_option()
    {
        using var folder = new TemporaryFolder();
        // Port 0 lets the system choose a free port, and the listener holds it until the test
        // ends, so the port is certain to be taken when the server tries it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var error = await Assert.ThrowsAsync<BackendStartException>(() => BackendServer.StartAsync(new BackendOptions { Port = port, DataDirectory = folder.Path }));

        Assert.Contains(port.ToString(CultureInfo.InvariantCulture), error.Message, StringComparison.Ordinal);
        Assert.Contains("--port", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row breaks port and host together, the others a single value: a port above 65535,
    /// floors 0 and 21, capacity 0, and a host name where an IP address is required.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, 100, "not-an-address")]
    [InlineData(70000, 2, 100, "127.0.0.1")]
    [InlineData(0, 0, 100, "127.0.0.1")]
    [InlineData(0, 21, 100, "127.0.0.1")]
    [InlineData(0, 2, 0, "127.0.0.1")]
    [InlineData(0, 2, 100, "example.com")]
    public async Task Unusable_options_fail_the_start_with_a_clear_error(int port, int floors, int capacity, string host)
    {
        using var folder = new TemporaryFolder();

        await Assert.ThrowsAsync<BackendStartException>(() => BackendServer.StartAsync(
            new BackendOptions { Port = port, Floors = floors, FloorCapacity = capacity, Host = host, DataDirectory = folder.Path }));
    }

    [Fact]
    public async Task A_restart_keeps_the_data_moves_the_schedule_adds_new_floors_and_applies_changed_passwords()
    {
        using var folder = new TemporaryFolder();
        var clock = new FixedClock(new DateTimeOffset(2030, 3, 10, 9, 17, 42, TimeSpan.Zero));
        string token;
        string firstReservationStart;
        // The block ends the first server before the folder is changed and opened again; token and
        // firstReservationStart are declared outside it because the second half compares against
        // them.
        await using (var first = await Start(folder, clock, floors: 1))
        {
            Assert.True(first.Server.Seed.SeededUsers);
            Assert.Equal([1], first.Server.Seed.SeededFloors);
            token = (await first.LoginAsync("julia@exhibition.test", BackendOptions.DefaultDemoPassword)).GetProperty("api_token").GetString()!;
            // User 30 is Julia, who has no seeded avatar, so finding character_data after the
            // restart proves that this save survived.
            using var save = await first.PostFormAsync("/api/v1/user/character", ("user_id", "30"), ("character_data", "{\"gender\":1,\"Hair\":1,\"Face\":1,\"FacialHair\":0,\"Shirt\":1,\"Pants\":1,\"Shose\":1}"));
            firstReservationStart = (await first.GetJsonAsync("/api/v1/reservations/meeting_reservations"))[0].GetProperty("date_from").GetString()!;
            // With one floor seeded, the v2 paths are unknown and answer 404; after the restart
            // with two floors the same path lists 12 booths.
            using var secondFloor = await first.GetAsync("/api/v2/booth/");
            Assert.Equal(HttpStatusCode.NotFound, secondFloor.StatusCode);
        }

        // Removes one media file of the first floor, so the restart has exactly one old file to
        // write back.
        File.Delete(Path.Combine(folder.Path, "storage", "logos", "1001.png"));
        // Moves the shared clock from 10 March 09:17:42 to 11 March 10:47:42, which is the shift
        // of one day and 90 minutes expected below.
        clock.Now = clock.Now.AddDays(1).AddMinutes(90);
        await using var second = await Start(folder, clock, floors: 2, demoPassword: "another-demo-password");

        Assert.False(second.Server.Seed.SeededUsers);
        // Floor 1 is already in the database, so the report names just the added floor.
        Assert.Equal([2], second.Server.Seed.SeededFloors);
        Assert.True(second.Server.Seed.PasswordsRehashed);
        Assert.Equal(TimeSpan.FromDays(1).Add(TimeSpan.FromMinutes(90)), second.Server.Seed.ScheduleShift);
        // The total counts the new floor's files as well; taking those off leaves 1, the deleted
        // logo, which also shows that the first floor's existing files were not written again.
        Assert.Equal(1, second.Server.MediaFilesWritten - MediaOfSecondFloor());
        Assert.True(File.Exists(Path.Combine(folder.Path, "storage", "logos", "1001.png")));

        // The token was issued before the restart and is still accepted, although the passwords
        // were hashed anew.
        var profile = await second.GetJsonAsync("/api/v1/profile", bearer: token);
        Assert.Equal(30, profile.GetProperty("id").GetInt32());
        Assert.True((await second.GetJsonAsync("/api/v1/user/get_character/30")).TryGetProperty("character_data", out _));

        var moved = (await second.GetJsonAsync("/api/v1/reservations/meeting_reservations"))[0].GetProperty("date_from").GetString()!;
        // The stored start has to move by the same amount as the clock, so a meeting keeps its
        // distance from the current time.
        Assert.Equal(Parse(firstReservationStart).AddDays(1).AddMinutes(90), Parse(moved));
        Assert.Equal(12, (await second.GetJsonAsync("/api/v2/booth/")).GetArrayLength());
        // The part after the space is the time of day. The moved first floor and the freshly
        // seeded second floor must agree on it, or their schedules would drift apart after a
        // restart.
        Assert.Equal(
            (await second.GetJsonAsync("/api/v1/reservations/meeting_reservations"))[0].GetProperty("date_from").GetString()!.Split(' ')[1],
            (await second.GetJsonAsync("/api/v2/reservations/meeting_reservations"))[0].GetProperty("date_from").GetString()!.Split(' ')[1]);

        using var oldPassword = await second.PostFormAsync("/api/v1/user/login", ("email", "julia@exhibition.test"), ("password", BackendOptions.DefaultDemoPassword));
        using var newPassword = await second.PostFormAsync("/api/v1/user/login", ("email", "assistant-2001@exhibition.test"), ("password", "another-demo-password"));
        // A refused login is recognised by the missing "user" property, since its status is 200
        // like that of an accepted one.
        Assert.False((await BackendRequests.ReadJsonAsync(oldPassword)).TryGetProperty("user", out _));
        Assert.True((await BackendRequests.ReadJsonAsync(newPassword)).TryGetProperty("user", out _));
        Assert.All(second.Server.DemoAccounts, a => Assert.Equal("another-demo-password", a.Password));
    }

    [Fact]
    public async Task A_reset_throws_the_data_away_and_seeds_the_same_content_again()
    {
        using var folder = new TemporaryFolder();
        var clock = new FixedClock(new DateTimeOffset(2030, 3, 10, 9, 17, 42, TimeSpan.Zero));
        string token;
        string booths;
        await using (var first = await Start(folder, clock))
        {
            // Token, avatar and booth list are taken from the first server: the reset must make
            // the first two disappear and bring the third back unchanged.
            token = await first.TokenOfAsync("ivan@exhibition.test");
            using var save = await first.PostFormAsync("/api/v1/user/character", ("user_id", "29"), ("character_data", "{\"gender\":0,\"Hair\":1,\"Face\":1,\"FacialHair\":0,\"Shirt\":1,\"Pants\":1,\"Shose\":1}"));
            booths = (await first.GetJsonAsync("/api/v1/booth/")).GetRawText();
        }

        await using var second = await Start(folder, clock, reset: true);

        Assert.True(second.Server.Seed.SeededUsers);
        using var profile = await second.GetAsync("/api/v1/profile", bearer: token);
        // The reset dropped the issued token, so the profile call is unauthorised although the
        // same user is seeded again.
        Assert.Equal(HttpStatusCode.Unauthorized, profile.StatusCode);
        Assert.False((await second.GetJsonAsync("/api/v1/user/get_character/29")).TryGetProperty("character_data", out _));
        // Compares the raw JSON text, so ids, order and values of the seeded booths must all
        // repeat.
        Assert.Equal(booths, (await second.GetJsonAsync("/api/v1/booth/")).GetRawText());
    }

    [Fact]
    public async Task A_made_up_key_is_announced_but_not_shown_and_the_data_folder_is_created()
    {
        using var folder = new TemporaryFolder();
        var lines = new List<string>();
        // Neither "a" nor "b" exists yet, so the start has to create both levels.
        var nested = Path.Combine(folder.Path, "a", "b");
        // UseToken is on and no ApiKey is given, which makes the server generate one; Output
        // gathers the lines it prints.
        await using var backend = await BackendServer.StartAsync(new BackendOptions
        {
            Port = 0,
            DataDirectory = nested,
            UseToken = true,
            Clock = new FixedClock(DateTimeOffset.UnixEpoch.AddYears(60)),
            Output = lines.Add,
        });

        Assert.True(File.Exists(Path.Combine(nested, "exhibition-backend.db")));
        Assert.Matches("^[A-Za-z0-9]{16}$", backend.ApiKey);
        // The output must mention the variable that sets a key, while the next check makes sure
        // that the generated key itself is not printed.
        Assert.Contains(lines, l => l.Contains("EXHIBITION_API_KEY", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(backend.ApiKey!, StringComparison.Ordinal));
        using var http = new HttpClient { BaseAddress = new Uri(backend.BaseAddress) };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/api/v1/get_users_ids");
        request.Headers.Add("x-api-key", backend.ApiKey);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// Counts the files the generator yields for floor two and its assistants, so the expected
    /// number follows the demo plan when that changes.
    /// </summary>
    private static int MediaOfSecondFloor() => Media.MediaGenerator.Files([Seeding.DemoPlan.Floor(2)], Seeding.DemoPlan.AssistantsOf(2)).Count();

    private static DateTime Parse(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Port 0 takes a free port, so these servers do not collide with others on the machine. Unless
    /// reset is passed, a second call on the same folder continues with its data.
    /// </summary>
    private static async Task<StartedBackend> Start(TemporaryFolder folder, FixedClock clock, int floors = 2, bool reset = false, string demoPassword = BackendOptions.DefaultDemoPassword)
    {
        var server = await BackendServer.StartAsync(new BackendOptions
        {
            Port = 0,
            DataDirectory = folder.Path,
            Floors = floors,
            Reset = reset,
            Clock = clock,
            DemoPassword = demoPassword,
            PasswordIterations = 1000,
        });
        return new StartedBackend(server);
    }
}
