/*
 * Checks how long tokens work, how many a user keeps and which are refused on a reachable address,
 * by starting back ends with different options. xUnit creates a new instance of the class for each
 * test, so each has its own folder and clock. StartAsync passes both to the server, which lets a
 * test move time without waiting and start a second back end on the data of the first.
 * TokenRowsOfAsync looks into the database directly, to tell a deleted token from one that is
 * merely refused.
 */
using System.Net;

namespace Exhibition.Backend.Tests;

/// <summary>Sign-in tokens expire and a user keeps only the newest few; the public development tokens are refused where other machines reach the back end.</summary>
public sealed class TokenLifetimeTests : IDisposable
{
    /// <summary>
    /// Removed in Dispose, which xUnit calls after the test method has ended and its back ends have
    /// been disposed.
    /// </summary>
    private readonly TemporaryFolder folder = new();
    private readonly FixedClock clock = new(BackendFixture.SeedTime);

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_token_opens_nothing_after_its_lifetime_and_a_new_sign_in_works()
    {
        await using var backend = await StartAsync(new BackendOptions { TokenLifetime = TimeSpan.FromDays(30) });
        var token = await backend.TokenOfAsync("amira@exhibition.test");

        // Day 29 lies inside the 30-day lifetime, and one second past day 30 lies outside it. Each
        // request must be sent before the clock moves again, so the statuses are collected and
        // compared at the end.
        clock.Now = BackendFixture.SeedTime.AddDays(29);
        using var before = await backend.GetAsync("/api/v1/profile", bearer: token);
        clock.Now = BackendFixture.SeedTime.AddDays(30).AddSeconds(1);
        using var after = await backend.GetAsync("/api/v1/profile", bearer: token);
        // The development token is sent at the same late time and still works, so the lifetime
        // does not apply to it.
        using var mock = await backend.GetAsync("/api/v1/profile", bearer: "dev-mock-client-12-token");
        var fresh = await backend.TokenOfAsync("amira@exhibition.test");
        using var renewed = await backend.GetAsync("/api/v1/profile", bearer: fresh);

        Assert.Equal(
            [HttpStatusCode.OK, HttpStatusCode.Unauthorized, HttpStatusCode.OK, HttpStatusCode.OK],
            new[] { before, after, mock, renewed }.Select(r => r.StatusCode));
    }

    [Fact]
    public async Task A_user_keeps_only_the_newest_tokens_and_the_table_does_not_grow()
    {
        await using var backend = await StartAsync(new BackendOptions { MaxTokensPerUser = 3 });
        var tokens = new List<string>();
        // The clock stands still during all eight sign-ins, so the newest tokens cannot be told by
        // their time alone.
        for (var i = 0; i < 8; i++)
        {
            tokens.Add(await backend.TokenOfAsync("ben@exhibition.test"));
        }

        var statuses = new List<HttpStatusCode>();
        foreach (var token in tokens)
        {
            using var response = await backend.GetAsync("/api/v1/profile", bearer: token);
            statuses.Add(response.StatusCode);
        }

        // Eight tokens with a limit of three: the first five are refused and the last three still
        // open the profile.
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.Unauthorized, 5), .. Enumerable.Repeat(HttpStatusCode.OK, 3)], statuses);
        Assert.Equal(3, await TokenRowsOfAsync(22));
    }

    [Fact]
    public async Task Expired_tokens_are_deleted_when_the_back_end_starts()
    {
        // The inner block disposes the first back end before the second one starts on the same
        // folder.
        await using (var first = await StartAsync(new BackendOptions()))
        {
            await first.TokenOfAsync("chen@exhibition.test");
            await first.TokenOfAsync("diego@exhibition.test");
        }

        // This relies on the default lifetime being shorter than 31 days.
        clock.Now = BackendFixture.SeedTime.AddDays(31);
        await using var second = await StartAsync(new BackendOptions());

        // No request is sent to the second back end before the count, so its start alone must have
        // removed the rows.
        Assert.Equal((0, 0), (await TokenRowsOfAsync(23), await TokenRowsOfAsync(24)));
        // User 12 never signs in here; the one row left is not removed as expired.
        Assert.Equal(1, await TokenRowsOfAsync(12));
    }

    [Fact]
    public async Task On_an_address_other_machines_reach_tokens_are_checked_and_the_public_tokens_refused()
    {
        await using var backend = await StartAsync(new BackendOptions { Host = "0.0.0.0", UseToken = false });
        var amira = await backend.TokenOfAsync("amira@exhibition.test");

        using var mockProfile = await backend.GetAsync("/api/v1/profile", bearer: "dev-mock-client-12-token");
        using var mockBooths = await backend.GetAsync("/api/v1/booth/", bearer: "dev-mock-client-2-token");
        using var anonymous = await backend.GetAsync("/api/v1/meetingroom/");
        using var signedIn = await backend.GetAsync("/api/v1/meetingroom/", bearer: amira);

        Assert.True(backend.Server.Options.UseToken);
        Assert.Equal(
            [HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.OK],
            new[] { mockProfile, mockBooths, anonymous, signedIn }.Select(r => r.StatusCode));
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so test runs do not collide. These three settings
    /// replace whatever the caller gave for them.
    /// </summary>
    private async Task<StartedBackend> StartAsync(BackendOptions options) =>
        new(await BackendServer.StartAsync(options with { Port = 0, DataDirectory = folder.Path, Clock = clock }));

    /// <summary>
    /// Opens its own connection to the database in the test's folder, which works while a back end
    /// is running on it.
    /// </summary>
    private async Task<long> TokenRowsOfAsync(int userId)
    {
        var database = new Storage.BackendDatabase(folder.Path);
        await using var connection = await database.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM api_tokens WHERE user_id = $id";
        command.Parameters.AddWithValue("$id", userId);
        // The cast unboxes the count, so it must name exactly long; int would throw.
        var count = (long)(await command.ExecuteScalarAsync())!;
        database.ReleasePooledConnections();
        return count;
    }
}
