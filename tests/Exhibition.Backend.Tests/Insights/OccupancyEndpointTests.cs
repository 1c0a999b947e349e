/*
 * Posts occupancy minutes over HTTP and reads the sums back through an InsightsStore opened on the
 * same data directory, so the tests see what was really stored. Refused posts go to floor 2 and
 * accepted ones to floor 1: the tests share one fixture, and this split lets the refusal test
 * expect an empty floor in whatever order they run. Ranges are worked out from the fixture's
 * clock.
 */
using System.Net;
using Exhibition.Backend.Insights;
using Exhibition.Backend.Storage;

namespace Exhibition.Backend.Tests.Insights;

/// <summary>The minute post of the floor servers, and what the back end adds up from it over the ranges.</summary>
public sealed class OccupancyEndpointTests : IClassFixture<BackendFixture>
{
    private static readonly DateTimeOffset Now = BackendFixture.SeedTime;

    private readonly BackendFixture backend;
    private readonly InsightsStore store;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the clock is back at the seed time
    /// before each one.
    /// </summary>
    public OccupancyEndpointTests(BackendFixture backend)
    {
        this.backend = backend;
        backend.Clock.Now = Now;
        store = new InsightsStore(new BackendDatabase(backend.DataDirectory));
    }

    /// <summary>
    /// Columns are the reason, which is used only as the failure message, then minute, samples,
    /// cells, presence and visits. Each row breaks one rule and leaves the other fields valid or
    /// empty. For example, 31 seconds are refused with 30 samples, and 10:00 is refused because the
    /// clock stands at 09:17.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> BadPosts => new()
    {
        { "not whole minute", "2030-03-10T09:16:30Z", "60", "", "", "" },
        { "no minute", "", "60", "", "", "" },
        { "in the future", "2030-03-10T10:00:00Z", "60", "", "", "" },
        { "no samples", "2030-03-10T09:16:00Z", "0", "", "", "" },
        { "too many samples", "2030-03-10T09:16:00Z", "61", "", "", "" },
        { "row without values", "2030-03-10T09:16:00Z", "60", "-20_0", "", "" },
        { "coordinate too far", "2030-03-10T09:16:00Z", "60", "20000_0_5", "", "" },
        { "negative seconds", "2030-03-10T09:16:00Z", "60", "-20_0_-5", "", "" },
        { "booth of another floor", "2030-03-10T09:16:00Z", "60", "", "1001_ab_10", "" },
        { "more seconds than samples", "2030-03-10T09:16:00Z", "30", "", "2001_ab_31", "" },
        { "visitor not hexadecimal", "2030-03-10T09:16:00Z", "60", "", "2001_AB_10", "" },
        { "visitor twice at a booth", "2030-03-10T09:16:00Z", "60", "", "2001_ab_10 2001_ab_5", "" },
        { "visitor twice in one list", "2030-03-10T09:16:00Z", "60", "", "2001_ab_10_cd_3_ab_5", "" },
        { "visitor without seconds", "2030-03-10T09:16:00Z", "60", "", "2001_ab_10_cd", "" },
        { "visit of no time", "2030-03-10T09:16:00Z", "60", "", "", "2001_0" },
        { "visit without length", "2030-03-10T09:16:00Z", "60", "", "", "2001" },
    };

    [Theory]
    [MemberData(nameof(BadPosts))]
    public async Task A_post_that_is_not_a_well_formed_minute_is_refused_and_stores_nothing(string why, string minute, string samples, string cells, string presence, string visits)
    {
        using var response = await backend.PostFormAsync(
            "/api/v2/insights/occupancy",
            [
                KeyValuePair.Create("minute", minute), KeyValuePair.Create("samples", samples), KeyValuePair.Create("cells", cells),
                KeyValuePair.Create("presence", presence), KeyValuePair.Create("visits", visits),
            ],
            apiKey: backend.Server.ApiKey);

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, why);
        var all = Range(InsightRange.All);
        // Checking the status alone would miss a post that was refused after part of it had been
        // written.
        Assert.Equal(0, (await store.HeatAsync(2, all)).Minutes);
    }

    [Fact]
    public async Task Minutes_add_up_over_the_last_hour_today_and_all_time_and_a_repeated_minute_replaces_the_first()
    {
        // 09:16 lies in the last hour, 08:00 only today, yesterday noon only in all time.
        var posts = new (DateTimeOffset Minute, string Cells, string Presence, string Visits)[]
        {
            (Now.AddMinutes(-2), "-20_0_1_1 -19_-1_9", "1001_aa_60_bb_30 1003_aa_10", "1001_40"),
            (Now.AddMinutes(-1), "-20_0_30", "1001_aa_60", "1001_100_20 1003_10"),
            (new DateTimeOffset(2030, 3, 10, 8, 0, 0, TimeSpan.Zero), "-20_0_600", "1001_cc_60", "1001_300"),
            (new DateTimeOffset(2030, 3, 9, 12, 0, 0, TimeSpan.Zero), "-20_0_6000", "1001_dd_60", "1001_1000"),
        };
        foreach (var (minute, cells, presence, visits) in posts)
        {
            using var response = await OccupancyPosts.PostAsync(backend, 1, minute, cells, presence, visits);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        // The floor server posts the 09:15 minute again: it replaces the first post.
        using (var again = await OccupancyPosts.PostAsync(backend, 1, Now.AddMinutes(-2), "-20_0_1", "1001_aa_60 1001_bb_30 1003_aa_10", "1001_40"))
        {
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        }

        var hour = await store.HeatAsync(1, Range(InsightRange.LastHour));
        var today = await store.HeatAsync(1, Range(InsightRange.Today));
        var all = await store.HeatAsync(1, Range(InsightRange.All));
        // Cell keys are column first, the reverse of the posted text: "-20_0_1_1" fills (0, -20)
        // and (1, -20). The last hour gives 1 + 30 = 31, today adds 600 and all time another 6000.
        // Cell (1, -20) was only in the replaced post, so its 0 shows that the old cells were
        // removed and not merged.
        Assert.Equal((2, 31L, 0L), (hour.Minutes, hour.Cells[(0, -20)], hour.Cells.GetValueOrDefault((1, -20))));
        Assert.Equal((3, 631L), (today.Minutes, today.Cells[(0, -20)]));
        Assert.Equal((4, 6631L), (all.Minutes, all.Cells[(0, -20)]));

        var booths = await store.BoothTimesAsync(1, Range(InsightRange.LastHour));
        // Booth 1001 has 60 + 30 + 60 = 150 visitor seconds from two visitors, aa being counted
        // once over both minutes. Its visits of 20, 40 and 100 seconds have a median of 40.
        Assert.Equal(new BoothTime(1001, 150, 2, 3, 40), booths[1001]);
        Assert.Equal(new BoothTime(1003, 10, 1, 1, 10), booths[1003]);
        var allTime = await store.BoothTimesAsync(1, Range(InsightRange.All));
        // The two older minutes add 60 seconds and one new visitor each. The visits are now 20,
        // 40, 100, 300 and 1000 seconds, so the median is 100.
        Assert.Equal((270L, 4, 5, 100.0), (allTime[1001].VisitorSeconds, allTime[1001].Visitors, allTime[1001].Visits, allTime[1001].MedianVisitSeconds));
    }

    /// <summary>
    /// Resolves the name against the fixture's clock, so the range depends on the test's time and
    /// not on the machine's.
    /// </summary>
    private InsightRange Range(string name)
    {
        Assert.True(InsightRange.TryParse(name, backend.Clock, out var range));
        return range;
    }
}
