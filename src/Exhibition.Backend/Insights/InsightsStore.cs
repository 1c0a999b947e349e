using System.Buffers.Binary;
using Exhibition.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Exhibition.Backend.Insights;

/// <summary>Time spent at one booth over a range.</summary>
public sealed record BoothTime(int Location, long VisitorSeconds, int Visitors, int Visits, double MedianVisitSeconds);

/// <summary>A booth with a company: its floor, location (floor × 1000 + place), company name and assistant.</summary>
public sealed record InsightBooth(int Floor, int Location, string Title, int? AssistantId)
{
    public int Place => Location % 1000;
}

/// <summary>One booth statistic the client posted: when, which action, at which booth location.</summary>
public readonly record struct BoothAction(DateTimeOffset At, int Type, int Location);

/// <summary>
/// The floors' occupancy minutes and what the insights pages read of them. A minute's heat cells are kept as
/// one packed row per floor and minute (x, z as 16-bit and the seconds as 32-bit numbers), so a day of a busy
/// floor is 1,440 rows to add up rather than millions.
/// </summary>
public sealed class InsightsStore
{
    private const int CellBytes = 8;

    private readonly BackendDatabase database;

    public InsightsStore(BackendDatabase database)
    {
        this.database = database;
    }

    /// <summary>Stores the minute, replacing what an earlier post of the same floor and minute stored.</summary>
    public async Task SaveMinuteAsync(int floor, OccupancyPost post, CancellationToken ct = default)
    {
        var minute = InsightRange.UnixMinute(post.Minute);
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
        foreach (var table in new[] { "insight_minutes", "insight_presence", "insight_visits" })
        {
            // The table names are our own constants; the values are parameters.
            await using var clear = connection.Command("DELETE FROM " + table + " WHERE floor = $floor AND minute = $minute", transaction)
                .With("$floor", floor)
                .With("$minute", minute);
            await clear.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        await using (var insert = connection.Command("INSERT INTO insight_minutes (floor, minute, samples, cells) VALUES ($floor, $minute, $samples, $cells)", transaction)
            .With("$floor", floor)
            .With("$minute", minute)
            .With("$samples", post.Samples)
            .With("$cells", Pack(post.Cells)))
        {
            await insert.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        await using (var presence = connection.Command("INSERT INTO insight_presence (floor, minute, location, visitor, seconds) VALUES ($floor, $minute, $location, $visitor, $seconds)", transaction))
        {
            var location = presence.Parameters.Add("$location", SqliteType.Integer);
            var visitor = presence.Parameters.Add("$visitor", SqliteType.Text);
            var seconds = presence.Parameters.Add("$seconds", SqliteType.Integer);
            presence.With("$floor", floor).With("$minute", minute);
            foreach (var each in post.Presence)
            {
                (location.Value, visitor.Value, seconds.Value) = (each.Location, each.Visitor, each.Seconds);
                await presence.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
        }

        await using (var visits = connection.Command("INSERT INTO insight_visits (floor, minute, location, seconds) VALUES ($floor, $minute, $location, $seconds)", transaction))
        {
            var location = visits.Parameters.Add("$location", SqliteType.Integer);
            var seconds = visits.Parameters.Add("$seconds", SqliteType.Integer);
            visits.With("$floor", floor).With("$minute", minute);
            foreach (var each in post.Visits)
            {
                (location.Value, seconds.Value) = (each.Location, each.Seconds);
                await visits.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
        }

        await transaction.CommitAsync(ct).ConfigureAwait(false);
    }

    /// <summary>The visitor-seconds of every cell of the floor over the range, and how many minutes were posted.</summary>
    public async Task<(Dictionary<(int X, int Z), long> Cells, int Minutes)> HeatAsync(int floor, InsightRange range, CancellationToken ct = default)
    {
        var cells = new Dictionary<(int X, int Z), long>();
        var minutes = 0;
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = Ranged(connection, "SELECT cells FROM insight_minutes WHERE floor = $floor AND minute >= $from AND minute < $to", floor, range);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            minutes++;
            var packed = (byte[])reader.GetValue(0);
            for (var offset = 0; offset + CellBytes <= packed.Length; offset += CellBytes)
            {
                var span = packed.AsSpan(offset, CellBytes);
                var key = ((int)BinaryPrimitives.ReadInt16LittleEndian(span), (int)BinaryPrimitives.ReadInt16LittleEndian(span[2..]));
                var seconds = BinaryPrimitives.ReadUInt32LittleEndian(span[4..]);
                ref var total = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(cells, key, out _);
                total += seconds;
            }
        }

        return (cells, minutes);
    }

    /// <summary>Visitor-seconds, distinct visitors, ended visits and their median length, per booth location of the floor.</summary>
    public async Task<Dictionary<int, BoothTime>> BoothTimesAsync(int floor, InsightRange range, CancellationToken ct = default)
    {
        var totals = new Dictionary<int, (long Seconds, int Visitors)>();
        var lengths = new Dictionary<int, List<(int Seconds, int Count)>>();
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using (var command = Ranged(connection, "SELECT location, SUM(seconds), COUNT(DISTINCT visitor) FROM insight_presence WHERE floor = $floor AND minute >= $from AND minute < $to GROUP BY location", floor, range))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                totals[reader.GetInt32(0)] = (reader.GetInt64(1), reader.GetInt32(2));
            }
        }

        // Visit lengths come back counted per length, so a busy day is a few thousand rows, not a million.
        await using (var command = Ranged(connection, "SELECT location, seconds, COUNT(*) FROM insight_visits WHERE floor = $floor AND minute >= $from AND minute < $to GROUP BY location, seconds ORDER BY location, seconds", floor, range))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                var location = reader.GetInt32(0);
                if (!lengths.TryGetValue(location, out var list))
                {
                    lengths[location] = list = [];
                }

                list.Add((reader.GetInt32(1), reader.GetInt32(2)));
            }
        }

        var result = new Dictionary<int, BoothTime>();
        foreach (var location in totals.Keys.Union(lengths.Keys))
        {
            var (seconds, visitors) = totals.GetValueOrDefault(location);
            var visits = lengths.GetValueOrDefault(location) ?? [];
            result[location] = new BoothTime(location, seconds, visitors, visits.Sum(v => v.Count), Median(visits));
        }

        return result;
    }

    /// <summary>The booth statistics of the floor in the range, of one booth location or of all.</summary>
    public async Task<List<BoothAction>> BoothActionsAsync(int floor, InsightRange range, int? location, CancellationToken ct = default)
    {
        var sql = "SELECT s.created_at, s.type, b.location FROM booth_statistics s JOIN booths b ON b.id = s.booth_id "
            + "WHERE s.floor = $floor AND s.created_at >= $fromText" + (location is null ? string.Empty : " AND b.location = $location")
            + " ORDER BY s.created_at";
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command(sql)
            .With("$floor", floor)
            .With("$fromText", range.From is { } from ? TimeStamps.Utc(from) : string.Empty);
        if (location is { } only)
        {
            command.With("$location", only);
        }

        var actions = new List<BoothAction>();
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            if (DateTimeOffset.TryParse(reader.GetString(0), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out var at))
            {
                actions.Add(new BoothAction(at, reader.GetInt32(1), reader.GetInt32(2)));
            }
        }

        return actions;
    }

    /// <summary>The booths with a company on the floor, by location.</summary>
    public async Task<List<InsightBooth>> BoothsAsync(int floor, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command("SELECT floor, location, title, assistance_id FROM booths WHERE floor = $floor ORDER BY location").With("$floor", floor);
        return await ReadBoothsAsync(command, ct).ConfigureAwait(false);
    }

    /// <summary>The booths the user assists, on every floor.</summary>
    public async Task<List<InsightBooth>> BoothsOfAssistantAsync(int userId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command("SELECT floor, location, title, assistance_id FROM booths WHERE assistance_id = $user ORDER BY floor, location").With("$user", userId);
        return await ReadBoothsAsync(command, ct).ConfigureAwait(false);
    }

    /// <summary>The median of lengths given in ascending order with how often each occurs; the mean of the two middle ones for an even count.</summary>
    public static double Median(IReadOnlyList<(int Seconds, int Count)> counted)
    {
        var total = counted.Sum(c => (long)c.Count);
        if (total == 0)
        {
            return 0;
        }

        return (At((total - 1) / 2) + At(total / 2)) / 2.0;

        int At(long index)
        {
            foreach (var (seconds, count) in counted)
            {
                if (index < count)
                {
                    return seconds;
                }

                index -= count;
            }

            return counted[^1].Seconds;
        }
    }

    /// <summary>How many minutes of the floor the range holds.</summary>
    public async Task<int> MinutesAsync(int floor, InsightRange range, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = Ranged(connection, "SELECT COUNT(*) FROM insight_minutes WHERE floor = $floor AND minute >= $from AND minute < $to", floor, range);
        return (int)await command.ScalarLongAsync(ct).ConfigureAwait(false);
    }

    /// <summary>The stored form of a minute's cells; cells beyond the 16-bit coordinates or 32-bit seconds never arrive (the post's limits are smaller).</summary>
    internal static byte[] Pack(IReadOnlyList<HeatCell> cells)
    {
        var packed = new byte[cells.Count * CellBytes];
        for (var i = 0; i < cells.Count; i++)
        {
            var span = packed.AsSpan(i * CellBytes, CellBytes);
            BinaryPrimitives.WriteInt16LittleEndian(span, (short)cells[i].X);
            BinaryPrimitives.WriteInt16LittleEndian(span[2..], (short)cells[i].Z);
            BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)Math.Min(cells[i].Seconds, uint.MaxValue));
        }

        return packed;
    }

    private static async Task<List<InsightBooth>> ReadBoothsAsync(SqliteCommand command, CancellationToken ct)
    {
        var booths = new List<InsightBooth>();
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            booths.Add(new InsightBooth(reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2), reader.NullableInt(3)));
        }

        return booths;
    }

    private static SqliteCommand Ranged(SqliteConnection connection, string sql, int floor, InsightRange range) =>
        connection.Command(sql)
            .With("$floor", floor)
            .With("$from", range.FromMinute)
            .With("$to", InsightRange.UnixMinute(range.To));
}
