using System.Globalization;
using System.Text.RegularExpressions;

namespace Exhibition.Tests.Stage;

/// <summary>The tables of docs/hall.md, read as the development back end's place numbers.</summary>
internal sealed partial class HallDoc
{
    private readonly MarkdownDoc page;

    private HallDoc(MarkdownDoc page) => this.page = page;

    public static HallDoc Load() => new(MarkdownDoc.Load("hall.md"));

    /// <summary>Booth place → type number, from "Booth places (every floor)".</summary>
    public Dictionary<int, int> BoothTypes() =>
        Rows("## Booth places")
            .SelectMany(row => Places(row[0]).Select(place => (place, type: int.Parse(row[2], CultureInfo.InvariantCulture))))
            .ToDictionary(p => p.place, p => p.type);

    /// <summary>The places of a theme prop or room kind, from "Theme props and meeting rooms".</summary>
    public List<int> PropPlaces(string kind) =>
        Places(Rows("## Theme props and meeting rooms").Single(row => row[0].StartsWith(kind, StringComparison.Ordinal))[1]);

    /// <summary>The booths of one floor: place, type, location, identity and company (null for an empty place).</summary>
    public List<(int Place, int Type, int Location, int Identity, string? Company)> Floor(int floor) =>
        [.. Rows("### Booths of floor " + floor).Select(row => (
            int.Parse(row[0], CultureInfo.InvariantCulture),
            int.Parse(TypeNumber().Match(row[1]).Groups[1].Value, CultureInfo.InvariantCulture),
            int.Parse(row[2], CultureInfo.InvariantCulture),
            int.Parse(row[3], CultureInfo.InvariantCulture),
            row[4].Contains("empty", StringComparison.Ordinal) ? null : row[4]))];

    private IEnumerable<string[]> Rows(string heading) => page.Rows(heading);

    /// <summary>"1, 2", "7 ... 12" and "1 ... 6" as place lists.</summary>
    private static List<int> Places(string cell)
    {
        var range = PlaceRange().Match(cell);
        if (range.Success)
        {
            var from = int.Parse(range.Groups[1].Value, CultureInfo.InvariantCulture);
            var to = int.Parse(range.Groups[2].Value, CultureInfo.InvariantCulture);
            return [.. Enumerable.Range(from, to - from + 1)];
        }

        return [.. cell.Split(',').Select(p => int.Parse(p.Trim(), CultureInfo.InvariantCulture))];
    }

    [GeneratedRegex(@"^(\d+)\s*\.\.\.\s*(\d+)$")]
    private static partial Regex PlaceRange();

    [GeneratedRegex(@"\((\d+)\)")]
    private static partial Regex TypeNumber();
}
