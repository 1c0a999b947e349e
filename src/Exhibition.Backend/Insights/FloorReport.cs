using System.Globalization;

namespace Exhibition.Backend.Insights;

/// <summary>A row of the booth table: a booth place of the floor and the time spent there.</summary>
public sealed record BoothRow(int Location, string Name, bool Occupied, BoothTime Time)
{
    public double VisitorMinutes => Time.VisitorSeconds / 60.0;
}

/// <summary>Booth actions counted per hour (local time of the back end) and per type.</summary>
public sealed record ActionHours(IReadOnlyList<DateTime> Hours, IReadOnlyList<int> Types, IReadOnlyDictionary<(DateTime Hour, int Type), int> Counts)
{
    public int Total(int type) => Counts.Where(c => c.Key.Type == type).Sum(c => c.Value);

    public int TotalOf(DateTime hour) => Counts.Where(c => c.Key.Hour == hour).Sum(c => c.Value);

    public int Count(DateTime hour, int type) => Counts.GetValueOrDefault((hour, type));

    /// <summary>Groups the actions by the hour they happened in, from the first to the last hour with any.</summary>
    public static ActionHours From(IEnumerable<BoothAction> actions, TimeZoneInfo zone)
    {
        var counts = new Dictionary<(DateTime, int), int>();
        foreach (var action in actions)
        {
            var local = TimeZoneInfo.ConvertTime(action.At, zone).DateTime;
            var hour = new DateTime(local.Year, local.Month, local.Day, local.Hour, 0, 0, DateTimeKind.Unspecified);
            counts[(hour, action.Type)] = counts.GetValueOrDefault((hour, action.Type)) + 1;
        }

        var hours = new List<DateTime>();
        if (counts.Count > 0)
        {
            var first = counts.Keys.Min(k => k.Item1);
            var last = counts.Keys.Max(k => k.Item1);
            for (var hour = first; hour <= last; hour = hour.AddHours(1))
            {
                hours.Add(hour);
            }
        }

        return new ActionHours(hours, BoothActions.Columns(counts.Keys.Select(k => k.Item2)), counts);
    }

    public static string HourText(DateTime hour) => hour.ToString("yyyy-MM-dd HH:00", CultureInfo.InvariantCulture);
}

/// <summary>Everything the floor page shows, gathered for one viewer, floor and range.</summary>
public sealed record FloorReport(
    InsightsViewer Viewer,
    int Floor,
    IReadOnlyList<int> Floors,
    InsightRange Range,
    BoothSort Sort,
    IReadOnlyList<BoothRow> Rows,
    int MinutesPosted,
    int? StatisticsLocation,
    string StatisticsTitle,
    ActionHours Actions,
    IReadOnlyList<InsightBooth> StatisticsChoices);
