/*
 * Exercises occupancy posting over real HTTP. One test follows the whole path, from an occupant
 * source through the samples FloorOccupancy takes each second to the form that arrives at the
 * server. Two others hand finished minutes straight to OccupancyPoster to see how it reacts to 404
 * and 500 answers, and the last compares its computed body length with a real encoded body.
 * Posting is asynchronous, so a test must await Settle before it looks at requests, counters or
 * the log.
 */
using System.Numerics;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Net.Occupancy;
using Exhibition.Stage;
using Exhibition.Tests.Web;
using Exhibition.Web;

namespace Exhibition.Tests.Net.Occupancy;

/// <summary>The minute posts of a floor server's occupancy against a scripted back end over HTTP.</summary>
public sealed class OccupancyPosterTests : IClassFixture<ScriptedServerFixture>
{
    private const string Path = "/api/v1/insights/occupancy";

    private static readonly HallLayout Hall = HallLayout.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!));

    private readonly ScriptedHttpServer server;

    public OccupancyPosterTests(ScriptedServerFixture fixture)
    {
        server = fixture.Server;
        // The fixture's server outlives each test, so requests and answers left by an earlier test
        // would upset the request counts below.
        server.Reset();
    }

    [Fact]
    public async Task Each_minute_is_posted_when_the_clock_turns_with_the_api_key_and_only_visitors_in_it()
    {
        using var web = new WebClientHarness(server.Host, BuildType.Server, useToken: true);
        server.Answer(Path, CannedAnswer.Json("{\"message\":\"Occupancy stored.\"}"));
        // Two seconds before the minute turns: the samples fall at 09:15:58, 09:15:59 and
        // 09:16:00. The third belongs to the next minute, so the posted one holds 2 samples.
        var clock = new SteppedClock(new DateTimeOffset(2030, 3, 10, 9, 15, 58, TimeSpan.Zero));
        var source = new ListedOccupants();
        source.Now.Add(new Occupant(21, (int)ClientType.Client, new Vector3(-9.5f, 0, -13f)));
        // The assistant would show up in cell -11 if he were counted; the posted cells list only
        // the visitor's cell -10.
        source.Now.Add(new Occupant(101, (int)ClientType.Assistant, new Vector3(-10.1f, 0, -13f)));
        var occupancy = new FloorOccupancy(source, Hall, web.Runtime, web.Server, agent: null!, clock);

        // Two seconds of 09:15, then the first second of 09:16 sends 09:15.
        occupancy.SampleNow();
        clock.Step();
        occupancy.SampleNow();
        clock.Step();
        occupancy.SampleNow();
        await web.Settle();

        var seen = server.Single(Path);
        Assert.Equal("KEY0123456789abc", seen.Header(BaseWebRequestManager.ApiKeyField));
        // Splits before decoding, because an & or = inside a value is still escaped at that point.
        // Plus signs become blanks first, since UnescapeDataString leaves them alone.
        var fields = seen.Body.Split('&').Select(f => f.Split('=')).ToDictionary(f => f[0], f => Uri.UnescapeDataString(f[1].Replace('+', ' ')));
        // Cells read as row z, column x, count: the visitor at (-9.5, -13) gives -13_-10_2. Visits
        // is empty because he has not left the booth yet.
        Assert.Equal(("2030-03-10T09:15:00Z", "2", "-13_-10_2", ""), (fields["minute"], fields["samples"], fields["cells"], fields["visits"]));
        Assert.Matches("^1001_[0-9a-f]{8}_2$", fields["presence"]);
        Assert.Equal((1, false), (occupancy.Poster.Stored, occupancy.Poster.Stopped));
        Assert.Equal(seen.Body.Length, occupancy.Poster.BytesPosted);
    }

    [Fact]
    public async Task A_back_end_without_the_operation_answers_404_once_and_nothing_more_is_posted()
    {
        using var log = Log.Capture();
        using var web = new WebClientHarness(server.Host, BuildType.Server);
        var poster = new OccupancyPoster(web.Server);

        poster.Post(Minute(0));
        // The poster learns of the 404 only when the answer is in; without this wait the later
        // minutes could go out before it has stopped.
        await web.Settle();
        poster.Post(Minute(1));
        poster.Post(Minute(2));
        await web.Settle();

        Assert.Single(server.Requests, r => r.Path == Path);
        Assert.True(poster.Stopped);
        Assert.Equal([OccupancyPoster.NotSupportedMessage], log.Messages(LogLevel.Warning));
    }

    [Fact]
    public async Task Other_failures_are_logged_and_the_next_minute_is_still_posted()
    {
        using var log = Log.Capture();
        using var web = new WebClientHarness(server.Host, BuildType.Server);
        server.Answer(Path, CannedAnswer.Json("{\"error\":\"The server could not handle the request.\"}", 500));
        var poster = new OccupancyPoster(web.Server);

        poster.Post(Minute(0));
        await web.Settle();
        // Replaces the 500 answer, so the second minute succeeds and shows that one failure does
        // not stop the poster.
        server.Answer(Path, CannedAnswer.Json("{}"));
        poster.Post(Minute(1));
        await web.Settle();

        Assert.Equal(2, server.Requests.Count(r => r.Path == Path));
        Assert.Equal((1, false), (poster.Stored, poster.Stopped));
        Assert.Equal([OccupancyPoster.FailedMessage + "2030-03-10T09:00:00Z: HTTP/1.1 500 Internal Server Error"], log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("")]
    [InlineData("-13_-10_2 -12_-10__4")]
    [InlineData("AZaz09-._~ +%&=*")]
    [InlineData("caf\u00e9 \u20ac \ud83d\ude00")]
    [InlineData("lone \ud83d high and \ude00 low")]
    public async Task The_counted_length_is_the_encoded_body_s(string value)
    {
        // The key is escaped too: its accented letter takes two UTF-8 bytes and so six characters.
        // By the same rule the euro sign takes nine and the emoji twelve, while a blank becomes a
        // single plus. Lone surrogates have no UTF-8 form, so the count has to follow what the
        // encoder puts in their place.
        var form = new FormFields { { "cells", value }, { "k\u00e9y", value } };
        using var content = new FormUrlEncodedContent(form);
        var body = await content.ReadAsStringAsync();

        Assert.Equal(body.Length, OccupancyPoster.EncodedLength(form));
    }

    /// <summary>
    /// A full minute of one visitor standing in one cell of booth 1001, starting the given number
    /// of minutes after 09:00; offset must stay within 0 to 59.
    /// </summary>
    private static OccupancyMinute Minute(int offset) =>
        new(new DateTimeOffset(2030, 3, 10, 9, offset, 0, TimeSpan.Zero), 60, "-13_-10_60", [(1001, "0a1b2c3d", 60)], []);

    private sealed class ListedOccupants : IOccupancySource
    {
        public List<Occupant> Now { get; } = [];

        public void Collect(List<Occupant> occupants) => occupants.AddRange(Now);
    }

    /// <summary>
    /// Time moves only when a test calls Step, so the turn of the minute does not depend on how
    /// fast the test runs.
    /// </summary>
    private sealed class SteppedClock(DateTimeOffset start) : TimeProvider
    {
        private DateTimeOffset now = start;

        public void Step() => now = now.AddSeconds(1);

        public override DateTimeOffset GetUtcNow() => now;
    }
}
