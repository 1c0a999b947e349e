namespace Exhibition.Backend.Storage;

/// <summary>The floors with content, and the user count each floor server reports.</summary>
public sealed class FloorStore
{
    private readonly BackendDatabase database;
    private readonly TimeProvider clock;
    private IReadOnlySet<int> known = new HashSet<int>();

    public FloorStore(BackendDatabase database, TimeProvider clock)
    {
        this.database = database;
        this.clock = clock;
    }

    /// <summary>Floors that the API answers for; read once at start, after seeding.</summary>
    public IReadOnlySet<int> Known => known;

    public bool IsKnown(int floor) => known.Contains(floor);

    public async Task LoadAsync(CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command("SELECT number FROM floors ORDER BY number");
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var floors = new HashSet<int>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            floors.Add(reader.GetInt32(0));
        }

        known = floors;
    }

    /// <summary>
    /// Sets every floor's count to 0. Floor servers report their total on each connect and disconnect, so a count
    /// left from an earlier run would only keep visitors out of a floor until the next report.
    /// </summary>
    public async Task ResetCountsAsync(CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command(
            "INSERT INTO floor_user_counts (floor, user_count, updated_at) SELECT number, 0, $now FROM floors WHERE true "
            + "ON CONFLICT (floor) DO UPDATE SET user_count = 0, updated_at = excluded.updated_at")
            .With("$now", TimeStamps.Utc(clock.GetUtcNow()));
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public async Task SetUserCountAsync(int floor, int count, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command(
            "INSERT INTO floor_user_counts (floor, user_count, updated_at) VALUES ($floor, $count, $now) "
            + "ON CONFLICT (floor) DO UPDATE SET user_count = excluded.user_count, updated_at = excluded.updated_at")
            .With("$floor", floor)
            .With("$count", count)
            .With("$now", TimeStamps.Utc(clock.GetUtcNow()));
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public async Task<int> GetUserCountAsync(int floor, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command("SELECT user_count FROM floor_user_counts WHERE floor = $floor").With("$floor", floor);
        return (int)await command.ScalarLongAsync(ct).ConfigureAwait(false);
    }
}
