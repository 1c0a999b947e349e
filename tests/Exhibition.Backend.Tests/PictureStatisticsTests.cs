/*
 * Runs the same checks against two back ends, the fixture's with picture statistics offered and a
 * second one started with them switched off. For each it compares what the extensions list names
 * with which action types are accepted, so the announcement and the behaviour can't drift apart.
 */
using System.Globalization;
using System.Net;

namespace Exhibition.Backend.Tests;

/// <summary>
/// Pictures opened, an extension of the booth actions: a back end that offers it names it in /extensions/ and
/// takes type 7; switched off it answers like a back end that never had it.
/// </summary>
public sealed class PictureStatisticsTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture backend;

    public PictureStatisticsTests(BackendFixture backend)
    {
        this.backend = backend;
    }

    [Fact]
    public async Task Type_7_is_taken_only_while_the_back_end_names_the_extension()
    {
        // Declared before the server because using declarations are disposed in reverse order: the
        // back end stops first and its data folder goes afterwards.
        using var folder = new TemporaryFolder();
        // Port 0 lets the system pick a free port, so this server can run beside the fixture's.
        await using var without = new StartedBackend(await BackendServer.StartAsync(new BackendOptions
        {
            Port = 0,
            DataDirectory = folder.Path,
            Floors = 1,
            Clock = new FixedClock(BackendFixture.SeedTime),
            PictureStatistics = false,
        }));

        foreach (var (what, server, offered) in new (string, BackendRequests, bool)[] { ("offered", backend, true), ("switched off", without, false) })
        {
            var extensions = await server.GetJsonAsync("/api/v1/extensions/");
            Assert.True(extensions.GetProperty("visitor_cards").GetBoolean(), what);
            // A missing name and a value of false both count as not offered.
            Assert.Equal(offered, extensions.TryGetProperty("picture_statistics", out var named) && named.GetBoolean());

            var booth = (await server.GetJsonAsync("/api/v1/booth/"))[0].GetProperty("booth_id").GetInt32().ToString(CultureInfo.InvariantCulture);
            // Type 7 is the only one whose answer depends on the setting. 6 is the highest type
            // both accept, while 0 and 8 lie just outside the wider range.
            foreach (var (type, expected) in new[] { (6, HttpStatusCode.OK), (7, offered ? HttpStatusCode.OK : HttpStatusCode.BadRequest), (8, HttpStatusCode.BadRequest), (0, HttpStatusCode.BadRequest) })
            {
                using var response = await server.PostFormAsync("/api/v1/themes/set_booth_visitor", ("id", "23"), ("booth_id", booth), ("type", type.ToString(CultureInfo.InvariantCulture)));
                Assert.True(expected == response.StatusCode, what + ", type " + type + ": " + response.StatusCode);
                if (expected == HttpStatusCode.BadRequest)
                {
                    var error = (await BackendRequests.ReadJsonAsync(response)).GetProperty("error").GetString();
                    // The message names the upper limit in force, so a switched-off back end
                    // mustn't mention 7.
                    Assert.Equal("type must be a booth action from 1 to " + (offered ? "7." : "6."), error);
                }
            }
        }
    }
}
