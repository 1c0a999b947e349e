/*
 * Lists a floor's meeting rooms and reservations, finds a reservation by its link, and records
 * which users joined which reservation. Reservations carry no floor of their own, so queries that
 * ask for a floor reach it through the room. JoinAsync writes the rows that ScheduleAsync later
 * reads back for the same user. The unique key on user and reservation in the data base, and not a
 * lock here, keeps joins from doubling.
 */
using Exhibition.Backend.Api;

namespace Exhibition.Backend.Storage;

public enum JoinResult
{
    Joined,
    /// <summary>
    /// The earlier join stays as it was, with its first created_at.
    /// </summary>
    AlreadyJoined,
    /// <summary>
    /// Also the answer for a reservation that exists but whose room is on another floor.
    /// </summary>
    NoSuchReservation,
}

/// <summary>Meeting rooms, their reservations and who joined which.</summary>
public sealed class MeetingStore
{
    /// <summary>
    /// Shared by the queries that build a ReservationJson; Reservation reads these columns by
    /// number, so their order must match it. The text ends in a space so that a WHERE clause can be
    /// appended directly.
    /// </summary>
    private const string SelectReservations =
        "SELECT r.id, r.room_id, r.date_from, r.date_to, r.title, r.description, r.zoom_link, m.location "
        + "FROM meeting_reservations r JOIN meeting_rooms m ON m.id = r.room_id ";

    private readonly BackendDatabase database;
    private readonly TimeProvider clock;

    public MeetingStore(BackendDatabase database, TimeProvider clock)
    {
        this.database = database;
        this.clock = clock;
    }

    public async Task<List<MeetingRoomJson>> RoomsAsync(int floor, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command("SELECT id, title, description, speaker, location FROM meeting_rooms WHERE floor = $floor ORDER BY location, id").With("$floor", floor);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var rooms = new List<MeetingRoomJson>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            rooms.Add(new MeetingRoomJson(reader.GetInt32(0), reader.NullableString(1), reader.NullableString(2), reader.NullableString(3), reader.GetInt32(4)));
        }

        return rooms;
    }

    public async Task<List<ReservationJson>> ReservationsAsync(int floor, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        // Dates are stored as TEXT and compared as text, so this is time order only while the
        // values are written in one form that sorts by time, such as year first with leading
        // zeros.
        await using var command = connection.Command(SelectReservations + "WHERE m.floor = $floor ORDER BY r.date_from, r.id").With("$floor", floor);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var reservations = new List<ReservationJson>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            reservations.Add(Reservation(reader));
        }

        return reservations;
    }

    /// <summary>The reservation whose online address is <paramref name="link"/>, or null.</summary>
    public async Task<ReservationJson?> FindByLinkAsync(string link, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        // The schema doesn't make links unique, so several reservations may match; the lowest id
        // wins each time. There is no floor filter, and reservations without a link never match,
        // as NULL equals nothing in SQL.
        await using var command = connection.Command(SelectReservations + "WHERE r.zoom_link = $link ORDER BY r.id LIMIT 1").With("$link", link);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await reader.ReadAsync(ct).ConfigureAwait(false) ? Reservation(reader) : null;
    }

    /// <summary>The meetings of this floor the user joined, earliest first: the reservation's title is the headline, its description the subject.</summary>
    public async Task<List<ScheduleJson>> ScheduleAsync(int floor, int userId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        // Starts from the user's joins and follows reservation to room, so joined meetings on
        // other floors are left out.
        await using var command = connection.Command(
            "SELECT r.id, r.date_from, r.date_to, r.title, r.description FROM meeting_joins j "
            + "JOIN meeting_reservations r ON r.id = j.reservation_id JOIN meeting_rooms m ON m.id = r.room_id "
            + "WHERE j.user_id = $user AND m.floor = $floor ORDER BY r.date_from, r.id")
            .With("$user", userId)
            .With("$floor", floor);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var meetings = new List<ScheduleJson>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            meetings.Add(new ScheduleJson(reader.GetInt32(0), reader.GetString(1), reader.GetString(2), reader.NullableString(3), reader.NullableString(4)));
        }

        return meetings;
    }

    /// <summary>
    /// Checks that the reservation belongs to the floor, then inserts the join. A user id missing
    /// from the users table fails the foreign key and surfaces as a SqliteException, not as a
    /// JoinResult.
    /// </summary>
    public async Task<JoinResult> JoinAsync(int floor, int userId, int reservationId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        // The foreign key alone would accept a reservation of another floor, so the floor has to
        // be checked here before the insert.
        await using (var exists = connection.Command(
            "SELECT COUNT(*) FROM meeting_reservations r JOIN meeting_rooms m ON m.id = r.room_id WHERE r.id = $id AND m.floor = $floor")
            .With("$id", reservationId)
            .With("$floor", floor))
        {
            if (await exists.ScalarLongAsync(ct).ConfigureAwait(false) == 0)
            {
                return JoinResult.NoSuchReservation;
            }
        }

        await using var insert = connection.Command(
            "INSERT INTO meeting_joins (user_id, reservation_id, created_at) VALUES ($user, $id, $now) ON CONFLICT (user_id, reservation_id) DO NOTHING")
            .With("$user", userId)
            .With("$id", reservationId)
            .With("$now", TimeStamps.Utc(clock.GetUtcNow()));
        // A conflict inserts nothing and reports 0 rows, so 1 means that this call made the join.
        // When the same user joins twice at once, one call gets 1 and Joined, the other 0 and
        // AlreadyJoined.
        return await insert.ExecuteNonQueryAsync(ct).ConfigureAwait(false) == 1 ? JoinResult.Joined : JoinResult.AlreadyJoined;
    }

    /// <summary>
    /// Reads the current row only; the caller must have had true from ReadAsync first.
    /// </summary>
    private static ReservationJson Reservation(Microsoft.Data.Sqlite.SqliteDataReader reader) =>
        new(reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2), reader.GetString(3), reader.NullableString(4), reader.NullableString(5), reader.NullableString(6), reader.GetInt32(7));
}
