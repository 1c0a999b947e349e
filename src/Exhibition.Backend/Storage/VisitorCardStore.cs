using Exhibition.Backend.Api;

namespace Exhibition.Backend.Storage;

/// <summary>Business cards visitors leave at booths whose assistant is away: one card per visitor and booth.</summary>
public sealed class VisitorCardStore
{
    private readonly BackendDatabase database;
    private readonly TimeProvider clock;

    public VisitorCardStore(BackendDatabase database, TimeProvider clock)
    {
        this.database = database;
        this.clock = clock;
    }

    /// <summary>Keeps the card; false when this visitor's card was already at this booth (the first one stays).</summary>
    public async Task<bool> LeaveAsync(int floor, int boothId, int userId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command(
            "INSERT INTO visitor_cards (floor, booth_id, user_id, left_at) VALUES ($floor, $booth, $user, $now) ON CONFLICT (booth_id, user_id) DO NOTHING")
            .With("$floor", floor)
            .With("$booth", boothId)
            .With("$user", userId)
            .With("$now", TimeStamps.Utc(clock.GetUtcNow()));
        return await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false) > 0;
    }

    /// <summary>The cards left at a booth of the floor, newest first, with the visitor's name and company.</summary>
    public async Task<List<VisitorCardJson>> ListAsync(int floor, int boothId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command(
            "SELECT c.user_id, u.name, u.company, c.left_at FROM visitor_cards c JOIN users u ON u.id = c.user_id "
            + "WHERE c.floor = $floor AND c.booth_id = $booth ORDER BY c.left_at DESC, c.id DESC")
            .With("$floor", floor)
            .With("$booth", boothId);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var cards = new List<VisitorCardJson>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            cards.Add(new VisitorCardJson(reader.GetInt32(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetString(3)));
        }

        return cards;
    }

    /// <summary>The booth's assistant (its user or assistance id), or null for an unknown booth of the floor.</summary>
    public async Task<(int? User, int? Assistance)?> BoothStaffAsync(int floor, int boothId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command("SELECT user_id, assistance_id FROM booths WHERE id = $id AND floor = $floor")
            .With("$id", boothId)
            .With("$floor", floor);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            return null;
        }

        return (reader.IsDBNull(0) ? null : reader.GetInt32(0), reader.IsDBNull(1) ? null : reader.GetInt32(1));
    }
}
