using System.Globalization;

namespace Exhibition.Backend.Insights;

/// <summary>One heat cell: the 1 m square whose south-west corner is (X, Z) in hall metres, and the visitor-seconds spent on it.</summary>
public readonly record struct HeatCell(int X, int Z, long Seconds);

/// <summary>Seconds one visitor (a pseudonym of that visitor for that booth only) spent at a booth during the minute.</summary>
public readonly record struct BoothPresence(int Location, string Visitor, int Seconds);

/// <summary>A visit to a booth that ended during the minute, with its whole length.</summary>
public readonly record struct BoothVisit(int Location, int Seconds);

/// <summary>
/// One minute of a floor's occupancy as a floor server posts it. The form is made to stay small on the
/// wire: lists are entries separated by spaces (sent as '+') whose numbers are separated by '_', characters a
/// form never escapes.
/// <list type="bullet">
/// <item>minute: the minute's start, UTC, "yyyy-MM-ddTHH:mm:00Z"; samples: seconds sampled in it (1 … 60).</item>
/// <item>cells: rows "Z_X_n_n_…": cells (X, Z), (X + 1, Z) … hold n visitor-seconds; an empty n is 0.</item>
/// <item>presence: per booth "LOCATION_VISITOR_SECONDS_VISITOR_SECONDS…"; visits: per booth "LOCATION_SECONDS_SECONDS…".</item>
/// </list>
/// </summary>
public sealed record OccupancyPost(DateTimeOffset Minute, int Samples, IReadOnlyList<HeatCell> Cells, IReadOnlyList<BoothPresence> Presence, IReadOnlyList<BoothVisit> Visits)
{
    public const string MinuteFormat = "yyyy-MM-dd'T'HH:mm':00Z'";
    public const int MaxSamples = 60;
    public const int MaxCoordinate = 10_000;
    public const int MaxCells = 100_000;
    public const int MaxEntries = 100_000;
    public const int MaxVisitorLength = 16;
    public const long MaxCellSeconds = 60L * 1_000_000;

    /// <summary>A visit longer than a week is a broken clock, not a visitor.</summary>
    public const int MaxVisitSeconds = 7 * 24 * 3600;

    private const string PresenceFormat = "presence must be entries LOCATION_VISITOR_SECONDS[_VISITOR_SECONDS…]: a booth location of this floor, pseudonyms of 1 to 16 hexadecimal digits, and 1 to samples seconds each.";
    private const string VisitsFormat = "visits must be entries LOCATION_SECONDS[_SECONDS…]: a booth location of this floor and lengths of 1 second to a week.";
    private const char EntrySeparator = ' ';
    private const char NumberSeparator = '_';

    public static string FormatMinute(DateTimeOffset minute) => minute.UtcDateTime.ToString(MinuteFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads the form's fields; the error names the first field that is wrong.</summary>
    public static bool TryParse(string? minute, string? samples, string? cells, string? presence, string? visits, int floor, out OccupancyPost? post, out string? error)
    {
        post = null;
        if (!DateTimeOffset.TryParseExact(minute?.Trim(), MinuteFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var start))
        {
            error = "minute must be the minute's start in UTC, as yyyy-MM-ddTHH:mm:00Z.";
            return false;
        }

        if (!int.TryParse(samples?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var sampled) || sampled is < 1 or > MaxSamples)
        {
            error = "samples must be a whole number from 1 to 60.";
            return false;
        }

        if (!TryCells(cells ?? string.Empty, out var heat, out error)
            || !TryPresence(presence ?? string.Empty, sampled, floor, out var present, out error)
            || !TryVisits(visits ?? string.Empty, floor, out var ended, out error))
        {
            return false;
        }

        post = new OccupancyPost(start, sampled, heat, present, ended);
        return true;
    }

    private static bool TryCells(string text, out List<HeatCell> cells, out string? error)
    {
        cells = [];
        error = null;
        foreach (var row in Entries(text))
        {
            var parts = row.Split(NumberSeparator);
            if (parts.Length < 3 || !TryCoordinate(parts[0], out var z) || !TryCoordinate(parts[1], out var x) || x + parts.Length - 2 > MaxCoordinate)
            {
                error = "cells must be rows Z_X_n_n_… with coordinates within ±10000 metres.";
                return false;
            }

            for (var i = 2; i < parts.Length; i++)
            {
                if (parts[i].Length == 0)
                {
                    continue;
                }

                if (!long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds > MaxCellSeconds)
                {
                    error = "cells hold whole numbers of visitor-seconds from 0 to " + MaxCellSeconds.ToString(CultureInfo.InvariantCulture) + ".";
                    return false;
                }

                if (seconds > 0)
                {
                    cells.Add(new HeatCell(x + i - 2, z, seconds));
                }

                if (cells.Count > MaxCells)
                {
                    error = "cells holds more than " + MaxCells.ToString(CultureInfo.InvariantCulture) + " cells.";
                    return false;
                }
            }
        }

        return true;
    }

    private static bool TryPresence(string text, int samples, int floor, out List<BoothPresence> presence, out string? error)
    {
        presence = [];
        error = null;
        var seen = new HashSet<(int, string)>();
        foreach (var entry in Entries(text))
        {
            var parts = entry.Split(NumberSeparator);
            if (parts.Length < 3 || parts.Length % 2 == 0 || !TryLocation(parts[0], floor, out var location))
            {
                error = PresenceFormat;
                return false;
            }

            for (var i = 1; i < parts.Length; i += 2)
            {
                if (!IsVisitor(parts[i]) || !int.TryParse(parts[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds < 1 || seconds > samples)
                {
                    error = PresenceFormat;
                    return false;
                }

                if (!seen.Add((location, parts[i])) || seen.Count > MaxEntries)
                {
                    error = "presence names a visitor twice at one booth, or holds too many entries.";
                    return false;
                }

                presence.Add(new BoothPresence(location, parts[i], seconds));
            }
        }

        return true;
    }

    private static bool TryVisits(string text, int floor, out List<BoothVisit> visits, out string? error)
    {
        visits = [];
        error = null;
        foreach (var entry in Entries(text))
        {
            var parts = entry.Split(NumberSeparator);
            if (parts.Length < 2 || !TryLocation(parts[0], floor, out var location))
            {
                error = VisitsFormat;
                return false;
            }

            for (var i = 1; i < parts.Length; i++)
            {
                if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds < 1 || seconds > MaxVisitSeconds)
                {
                    error = VisitsFormat;
                    return false;
                }

                if (visits.Count >= MaxEntries)
                {
                    error = "visits holds too many entries.";
                    return false;
                }

                visits.Add(new BoothVisit(location, seconds));
            }
        }

        return true;
    }

    private static string[] Entries(string text) => text.Split(EntrySeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static bool TryCoordinate(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value is >= -MaxCoordinate and <= MaxCoordinate;

    /// <summary>A booth location of this floor: floor × 1000 + a place number.</summary>
    private static bool TryLocation(string text, int floor, out int location) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out location) && location / 1000 == floor && location % 1000 != 0;

    private static bool IsVisitor(string text) => text.Length is >= 1 and <= MaxVisitorLength && text.All(char.IsAsciiHexDigitLower);
}
