/*
 * Checks the statistics export from recorded booth actions to finished CSV lines, and the field
 * rules of CsvText on their own. The first test moves the fixture's clock to give each action its
 * hour, then sets it back to the seed time before exporting, because the ranges are counted from
 * that clock. An assistant and an administrator fetch the same export to show whose booths each
 * one gets.
 */
using System.Net;
using Exhibition.Backend.Insights;

namespace Exhibition.Backend.Tests.Insights;

/// <summary>The CSV exports: the booth actions by hour over a range, and fields a spreadsheet reads safely.</summary>
public sealed class InsightsExportTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture backend;

    public InsightsExportTests(BackendFixture backend)
    {
        this.backend = backend;
    }

    [Fact]
    public async Task The_statistics_export_counts_each_action_type_by_hour_within_the_range()
    {
        // Actions are posted by booth id, which is looked up from the booth's location.
        var booths = await backend.GetJsonAsync("/api/v1/booth/");
        var aurora = booths.EnumerateArray().Single(b => b.GetProperty("location").GetInt32() == 1001).GetProperty("booth_id").GetInt32();
        var cedar = booths.EnumerateArray().Single(b => b.GetProperty("location").GetInt32() == 1002).GetProperty("booth_id").GetInt32();
        // Aurora gets one action at 07:10 and three after 09:00; Cedar's single one at 09:13 must
        // show up only in the administrator's totals.
        foreach (var (time, booth, type) in new[] { ("07:10", aurora, 1), ("09:05", aurora, 5), ("09:10", aurora, 5), ("09:12", aurora, 4), ("09:13", cedar, 1) })
        {
            backend.Clock.Now = DateTimeOffset.Parse("2030-03-10T" + time + ":00Z", System.Globalization.CultureInfo.InvariantCulture);
            using var posted = await backend.PostFormAsync("/api/v1/themes/set_booth_visitor", ("id", "21"), ("booth_id", booth.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("type", type.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        }

        backend.Clock.Now = BackendFixture.SeedTime;
        using var client = await new InsightsClient(backend.Server).SignedInAsync("assistant-1001@exhibition.test");

        var today = await client.GetTextAsync("/insights/floor/1/statistics.csv?range=today");
        var hour = await client.GetTextAsync("/insights/floor/1/statistics.csv?range=hour");

        const string header = "Hour,Booth,Web-site visits,Biography read,Chats with the assistant,Videos played,Products opened,Chat-area visits,Total";
        // Type 1 counts under web-site visits, 4 under videos and 5 under products, so 09:00 reads
        // 1 video, 2 products, total 3. The 08:00 row is expected although nothing happened then:
        // gaps between hours are filled with zeros.
        Assert.Equal(
            [header, "2030-03-10 07:00,Aurora Robotics,1,0,0,0,0,0,1", "2030-03-10 08:00,Aurora Robotics,0,0,0,0,0,0,0", "2030-03-10 09:00,Aurora Robotics,0,0,0,1,2,0,3"],
            today.Body.Split("\r\n", StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal([header, "2030-03-10 09:00,Aurora Robotics,0,0,0,1,2,0,3"], hour.Body.Split("\r\n", StringSplitOptions.RemoveEmptyEntries));

        using var admin = await new InsightsClient(backend.Server).SignedInAsync("admin@exhibition.test");
        var all = await admin.GetTextAsync("/insights/floor/1/statistics.csv?range=all");
        // Cedar's web-site visit joins Aurora's three actions, which makes the total 4 for the
        // floor.
        Assert.EndsWith("2030-03-10 09:00,all booths of floor 1,1,0,0,1,2,0,4\r\n", all.Body, StringComparison.Ordinal);
    }

    /// <summary>
    /// A leading =, +, - or @ gets an apostrophe so a spreadsheet takes the field as text. Commas,
    /// quotes and line breaks put the field in quotes with inner quotes doubled. The =HYPERLINK
    /// case needs both, and the apostrophe ends up inside the quotes.
    /// </summary>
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
        // The number -3 keeps its bare minus, whereas the text "-2" above gets an apostrophe.
        // TrimEnd leaves the line end out of the comparison.
        Assert.Equal("-3,1.5,12.25", new CsvText().Row(-3, 1.5, 12.25).ToString().TrimEnd());
    }
}
