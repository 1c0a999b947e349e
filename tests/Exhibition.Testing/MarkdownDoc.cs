using Exhibition.Config;

namespace Exhibition.Testing;

/// <summary>A page of the repository's docs/ folder, read by the tests that keep its tables and the code in step.</summary>
public sealed class MarkdownDoc
{
    private readonly string[] lines;

    private MarkdownDoc(string name, string[] lines)
    {
        Name = name;
        this.lines = lines;
    }

    /// <summary>The page's path from the repository root, as failure messages name it.</summary>
    public string Name { get; }

    public static MarkdownDoc Load(string page)
    {
        var assets = AssetLoader.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("assets folder not found above " + AppContext.BaseDirectory);
        return new MarkdownDoc("docs/" + page, File.ReadAllLines(Path.Combine(assets, "..", "docs", page)));
    }

    /// <summary>
    /// The rows of the first table after the first line that starts with <paramref name="heading"/>: each row's cells,
    /// trimmed, without the header and its rule.
    /// </summary>
    public IReadOnlyList<string[]> Rows(string heading) => [.. Table(heading).Skip(2).Select(Cells)];

    /// <summary>The rows of the table whose header row starts with <paramref name="header"/> (for example "| Call | id |").</summary>
    public IReadOnlyList<string[]> RowsUnder(string header)
    {
        var start = Array.FindIndex(lines, l => l.StartsWith(header, StringComparison.Ordinal));
        Assert.True(start >= 0, Name + " has no table whose header starts with \"" + header + "\"");
        return [.. lines.Skip(start + 2).TakeWhile(l => l.StartsWith('|')).Select(Cells)];
    }

    private List<string> Table(string heading)
    {
        var start = Array.FindIndex(lines, l => l.StartsWith(heading, StringComparison.Ordinal));
        Assert.True(start >= 0, Name + " has no line starting with \"" + heading + "\"");
        var table = lines.Skip(start + 1).SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')).ToList();
        Assert.True(table.Count >= 2, Name + " has no table after \"" + heading + "\"");
        return table;
    }

    private static string[] Cells(string line) => [.. line.Trim().Trim('|').Split('|').Select(c => c.Trim())];
}
