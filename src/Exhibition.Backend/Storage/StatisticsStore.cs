/*
 * Appends a row for each floor visit and booth action, stamped in UTC from the injected clock, and
 * counts both tables. Every method opens its own connection and disposes it at the end, so no two
 * calls share a transaction. The action type is stored as given; the constants give callers the
 * range to test it against.
 */
namespace Exhibition.Backend.Storage;

/// <summary>What visitors do: floor visits and booth actions.</summary>
public sealed class StatisticsStore
{
    /// <summary>The booth action types every back end knows: 1 web site, 2 biography, 3 chat with the assistant, 4 video, 5 products, 6 chat area.</summary>
    public const int FirstBoothAction = 1;
    /// <summary>
    /// The common range includes both ends, 1 and 6. PictureOpenedAction, 7, lies just outside it,
    /// so a test against these two bounds leaves it out.
    /// </summary>
    public const int LastCommonBoothAction = 6;

    /// <summary>A booth picture opened: this back end's extension, counted only while it offers it.</summary>
    public const int PictureOpenedAction = 7;

    private readonly BackendDatabase database;
    private readonly TimeProvider clock;

    public StatisticsStore(BackendDatabase database, TimeProvider clock)
    {
        this.database = database;
        this.clock = clock;
    }

    public async Task AddVisitAsync(int floor, int userId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        // A repeated visit adds another row, so the total counts visits and not different
        // visitors.
        await using var command = connection.Command("INSERT INTO visitor_statistics (floor, user_id, created_at) VALUES ($floor, $user, $now)")
            .With("$floor", floor)
            .With("$user", userId)
            .With("$now", TimeStamps.Utc(clock.GetUtcNow()));
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public async Task AddBoothActionAsync(int floor, int userId, int boothId, int type, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command(
            "INSERT INTO booth_statistics (floor, user_id, booth_id, type, created_at) VALUES ($floor, $user, $booth, $type, $now)")
            .With("$floor", floor)
            .With("$user", userId)
            .With("$booth", boothId)
            .With("$type", type)
            .With("$now", TimeStamps.Utc(clock.GetUtcNow()));
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public async Task<(int Visits, int BoothActions)> CountsAsync(CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        // One statement reads both totals, so they come from the same state of the database.
        await using var command = connection.Command("SELECT (SELECT COUNT(*) FROM visitor_statistics), (SELECT COUNT(*) FROM booth_statistics)");
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        // This SELECT gives exactly one row, (0, 0) when both tables are empty, so the result of
        // the read needs no test.
        await reader.ReadAsync(ct).ConfigureAwait(false);
        return (reader.GetInt32(0), reader.GetInt32(1));
    }
}
