using System.Globalization;
using System.Net;
using Exhibition.Backend.Insights;

namespace Exhibition.Backend.Tests.Insights;

/// <summary>The CSV exports: the booth actions and cards by hour over a range, the booth table, and fields a spreadsheet reads safely.</summary>
public sealed class InsightsExportTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture backend;

    public InsightsExportTests(BackendFixture backend)
    {
        this.backend = backend;
    }

    [Fact]
    public async Task The_exports_count_each_action_and_the_cards_left_by_hour_within_the_range()
    {
        var booths = await backend.GetJsonAsync("/api/v1/booth/");
        var aurora = booths.EnumerateArray().Single(b => b.GetProperty("location").GetInt32() == 1001).GetProperty("booth_id").GetInt32();
        var cedar = booths.EnumerateArray().Single(b => b.GetProperty("location").GetInt32() == 1002).GetProperty("booth_id").GetInt32();
        const int card = BoothActions.CardsLeft;
        var happened = new[]
        {
            // time, booth, action type (or a card left), visitor
            ("07:10", aurora, 1, 21), ("09:05", aurora, 5, 21), ("09:10", aurora, 5, 22), ("09:12", aurora, 4, 21), ("09:13", cedar, 1, 21),
            ("09:14", aurora, card, 21), ("09:15", aurora, card, 22), ("09:15", cedar, card, 21), ("09:16", aurora, 7, 22),
        };
        foreach (var (time, booth, type, visitor) in happened)
        {
            backend.Clock.Now = DateTimeOffset.Parse("2030-03-10T" + time + ":00Z", CultureInfo.InvariantCulture);
            using var posted = type == card
                ? await backend.PostFormAsync("/api/v1/booth/leave_card", ("user_id", Text(visitor)), ("booth_id", Text(booth)))
                : await backend.PostFormAsync("/api/v1/themes/set_booth_visitor", ("id", Text(visitor)), ("booth_id", Text(booth)), ("type", Text(type)));
            Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        }

        backend.Clock.Now = BackendFixture.SeedTime;
        using var client = await new InsightsClient(backend.Server).SignedInAsync("assistant-1001@exhibition.test");

        var today = await client.GetTextAsync("/insights/floor/1/statistics.csv?range=today");
        var hour = await client.GetTextAsync("/insights/floor/1/statistics.csv?range=hour");
        var table = await client.GetTextAsync("/insights/floor/1/booths.csv?range=all");
        var page = await client.GetTextAsync("/insights/floor/1");

        const string header = "Hour,Booth,Pictures opened,Products opened,Videos played,Web-site visits,Chats with the assistant,Business cards left,Biographies read,Chat-area visits,Total";
        Assert.Equal(
            [header, "2030-03-10 07:00,Aurora Robotics,0,0,0,1,0,0,0,0,1", "2030-03-10 08:00,Aurora Robotics,0,0,0,0,0,0,0,0,0", "2030-03-10 09:00,Aurora Robotics,1,2,1,0,0,2,0,0,6"],
            Lines(today.Body));
        Assert.Equal([header, "2030-03-10 09:00,Aurora Robotics,1,2,1,0,0,2,0,0,6"], Lines(hour.Body));
        Assert.Equal(
            ["Floor,Location,Booth,Visitor-minutes,Distinct visitors,Visits,Median visit (s),Business cards left,Range", "1,1001,Aurora Robotics,0,0,0,0,2,All time"],
            Lines(table.Body));
        foreach (var total in new[] { "Pictures opened <strong>1</strong>", "Business cards left <strong>2</strong>", "Web-site visits <strong>1</strong>" })
        {
            Assert.Contains(total, page.Body, StringComparison.Ordinal);
        }

        using var admin = await new InsightsClient(backend.Server).SignedInAsync("admin@exhibition.test");
        var all = await admin.GetTextAsync("/insights/floor/1/statistics.csv?range=all");
        var cedarOnly = await admin.GetTextAsync("/insights/floor/1/statistics.csv?range=all&booth=1002");
        var cards = await admin.GetTextAsync("/insights/floor/1/booths.csv?range=all");
        Assert.EndsWith("2030-03-10 09:00,all booths of floor 1,1,2,1,1,0,3,0,0,8\r\n", all.Body, StringComparison.Ordinal);
        Assert.Equal([header, "2030-03-10 09:00,Blue Cedar Foods,0,0,0,1,0,1,0,0,2"], Lines(cedarOnly.Body));
        Assert.Contains("1,1002,Blue Cedar Foods,0,0,0,0,1,All time", cards.Body, StringComparison.Ordinal);

        // The table sorts by the cards: Aurora (2) before Blue Cedar (1) before a booth without any.
        var sorted = (await admin.GetTextAsync("/insights/floor/1?range=all&sort=cards&dir=desc")).Body;
        Assert.Contains("Cards left ▼", sorted, StringComparison.Ordinal);
        Assert.True(sorted.IndexOf("Aurora Robotics", StringComparison.Ordinal) < sorted.IndexOf("Blue Cedar Foods", StringComparison.Ordinal));
        Assert.True(sorted.IndexOf("Blue Cedar Foods", StringComparison.Ordinal) < sorted.IndexOf("Nile Data", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Aurora Robotics", "Aurora Robotics")]
    [InlineData("Smith, Jones & Co", "\"Smith, Jones & Co\"")]
    [InlineData("The \"best\" booth", "\"The \"\"best\"\" booth\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    [InlineData("=HYPERLINK(\"http://x\")", "\"'=HYPERLINK(\"\"http://x\"\")\"")]
    [InlineData("+1 555", "'+1 555")]
    [InlineData("-2", "'-2")]
    [InlineData("@SUM(A1)", "'@SUM(A1)")]
    public void Csv_fields_are_quoted_and_formulas_are_defused(string text, string field)
    {
        Assert.Equal(field, CsvText.Field(text));
    }

    [Fact]
    public void Numbers_are_written_in_the_invariant_culture_and_never_defused()
    {
        Assert.Equal("-3,1.5,12.25", new CsvText().Row(-3, 1.5, 12.25).ToString().TrimEnd());
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string[] Lines(string csv) => csv.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
}
