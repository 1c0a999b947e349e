/*
 * Checks how the key and text table is loaded, parsed and looked up through Localize. A test
 * installs a resource loader, mostly through UseTable, and the first lookup or an explicit Load
 * then reads and parses the table. Parse errors and missing resources show up in the captured log,
 * while the lookup falls back to the key itself. Loader, table, hooks and language are static
 * state, so the constructor and Dispose both reset them around each test.
 */
using Exhibition.Engine.Logging;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui;

// The table is process-wide: these tests must not run in parallel with each other.
[Collection("Localization")]
public sealed class LocalizationTests : IDisposable
{
    private const string ParsingError = Localization.CsvParsingErrorPrefix;

    public LocalizationTests() => Localization.ResetForTests();

    public void Dispose() => Localization.ResetForTests();

    [Fact]
    public void A_final_line_feed_loads_the_entry_and_then_reports_the_empty_last_line()
    {
        UseTable("connect_to_server,Connecting...\n");
        using var log = Log.Capture();

        Assert.Equal("Connecting...", "connect_to_server".Localize());
        Assert.Equal([ParsingError + "1"], log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Line numbers count from zero. The bad lines are one with three fields (1), a repeated key
    /// (2) and an empty line (1). The key c stands after the bad line in all three tables, so
    /// looking it up gives back the key.
    /// </summary>
    [Theory]
    [InlineData("a,1\nb,2,extra\nc,3", 1)]
    [InlineData("a,1\nb,2\na,3\nc,4", 2)]
    [InlineData("a,1\n\nc,3", 1)]
    public void Parsing_stops_at_a_bad_line_and_keeps_the_lines_before_it(string table, int badLine)
    {
        UseTable(table);
        using var log = Log.Capture();

        Assert.Equal("1", "a".Localize());
        Assert.Equal("c", "c".Localize());
        Assert.Equal([ParsingError + badLine], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Fields_split_at_every_comma_and_quotes_are_ordinary_characters()
    {
        UseTable("quoted,\"Hello\"\nb,\"x,y\"");
        using var log = Log.Capture();

        Assert.Equal("\"Hello\"", "quoted".Localize());
        Assert.Equal([ParsingError + "1"], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Carriage_returns_stay_part_of_the_text()
    {
        UseTable("a,one\r\nb,two\r\n");

        Assert.Equal("one\r", "a".Localize());
        Assert.Equal("two\r", "b".Localize());
    }

    [Fact]
    public void A_missing_resource_is_reported_at_each_lookup_until_it_exists()
    {
        string? table = null;
        // The lambda captures the variable, not its value, so assigning table further down makes
        // the same loader start to find the resource.
        Localization.UseResourceLoader(name => name == Localization.localizationFile ? table : null);
        using var log = Log.Capture();

        Assert.Equal("a", "a".Localize());
        Assert.Equal("a", "a".Localize());
        Assert.Equal(2, log.Count(LogLevel.Error, Localization.NotCreatedError));

        table = "a,found";
        Assert.Equal("found", "a".Localize());
    }

    [Fact]
    public void Without_any_loader_the_resource_is_missing()
    {
        using var log = Log.Capture();

        Localization.Load();

        Assert.True(log.Contains(LogLevel.Error, Localization.NotCreatedError));
    }

    [Fact]
    public void The_table_is_read_once_even_when_parsing_stopped_early()
    {
        var reads = 0;
        // The second line has no comma and stops the parsing, and b is never found. Neither that
        // nor the explicit Load may cause a second read.
        Localization.UseResourceLoader(_ =>
        {
            reads++;
            return "a,1\nbroken";
        });

        "a".Localize();
        "b".Localize();
        Localization.Load();

        Assert.Equal(1, reads);
    }

    [Fact]
    public void The_hook_of_the_current_language_transforms_every_text_and_can_be_replaced()
    {
        UseTable("a,text");
        Localization.AddHook(Languages.English, s => "<" + s + ">");
        Assert.Equal("<text>", "a".Localize());

        Localization.AddHook(Languages.English, s => s.ToUpperInvariant());
        Assert.Equal("TEXT", "a".Localize());
    }

    [Fact]
    public void A_key_that_the_table_does_not_hold_yields_the_key()
    {
        UseTable("a,text");

        Assert.Equal("unknown_key", "unknown_key".Localize());
    }

    [Fact]
    public void Changing_the_language_raises_the_event_once_with_the_new_language_in_place()
    {
        var seen = new List<Languages>();
        Localization.OnLanguageChange += () => seen.Add(Localization.Language);
        var other = (Languages)1;

        // Assigning the language already in force raises nothing, so of these three assignments
        // only the middle one is recorded.
        Localization.Language = Languages.English;
        Localization.Language = other;
        Localization.Language = other;

        Assert.Equal([other], seen);
        Assert.Equal(other, Localization.Language);
    }

    [Fact]
    public void The_shipped_table_loads_quietly_and_holds_the_connecting_text()
    {
        var resources = new FolderTextResources(Path.Combine(RepositoryRoot(), "assets"));
        Localization.UseResourceLoader(resources.Load);
        using var log = Log.Capture();

        Assert.Equal("Connecting to the exhibition...", "connect_to_server".Localize());
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Answers only to the expected resource name; a request for another name gets null, as if the
    /// resource were missing.
    /// </summary>
    private static void UseTable(string table) =>
        Localization.UseResourceLoader(name => name == Localization.localizationFile ? table : null);

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder towards the drive root until a folder holds the
        // solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Exhibition.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory + ".");
    }
}
