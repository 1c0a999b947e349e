namespace Exhibition.Backend.Insights;

/// <summary>The booth table's order: a column and a direction, from the page's sort and dir parameters.</summary>
public sealed record BoothSort(string Column, bool Descending)
{
    public const string Booth = "booth";
    public const string Minutes = "minutes";
    public const string Visitors = "visitors";
    public const string Visits = "visits";
    public const string Median = "median";

    public static readonly IReadOnlyList<(string Column, string Heading)> Columns =
    [
        (Booth, "Booth"),
        (Minutes, "Visitor-minutes"),
        (Visitors, "Distinct visitors"),
        (Visits, "Visits"),
        (Median, "Median visit"),
    ];

    public static BoothSort Default { get; } = new(Minutes, true);

    /// <summary>Missing parameters take the default (most visitor-minutes first); unknown ones are refused.</summary>
    public static bool TryParse(string? column, string? direction, out BoothSort sort)
    {
        sort = Default;
        var name = string.IsNullOrEmpty(column) ? Default.Column : column;
        if (Columns.All(c => c.Column != name))
        {
            return false;
        }

        var descending = direction switch
        {
            null or "" => name != Booth,
            "desc" => true,
            "asc" => false,
            _ => (bool?)null,
        };
        if (descending is null)
        {
            return false;
        }

        sort = new BoothSort(name, descending.Value);
        return true;
    }

    public IReadOnlyList<BoothRow> Apply(IEnumerable<BoothRow> rows)
    {
        Func<BoothRow, IComparable> key = Column switch
        {
            Booth => r => r.Location,
            Visitors => r => r.Time.Visitors,
            Visits => r => r.Time.Visits,
            Median => r => r.Time.MedianVisitSeconds,
            _ => r => r.Time.VisitorSeconds,
        };

        // Ties keep the booths in place order, so the table does not reshuffle between loads.
        var ordered = Descending ? rows.OrderByDescending(key).ThenBy(r => r.Location) : rows.OrderBy(key).ThenBy(r => r.Location);
        return [.. ordered];
    }
}
