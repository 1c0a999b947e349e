using Exhibition.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Exhibition.Backend.Seeding;

/// <summary>
/// The seeded meetings are placed relative to the back end's start. The start's time is kept, and each later
/// start moves the seeded reservations by the time since, so one meeting is always running.
/// </summary>
internal static class ScheduleAnchor
{
    /// <summary>The schedule's anchor: the start's local time to the minute, so meeting times read well.</summary>
    public static DateTime Anchor(DateTimeOffset localNow)
    {
        var local = localNow.DateTime;
        return new DateTime(local.Year, local.Month, local.Day, local.Hour, local.Minute, 0, DateTimeKind.Unspecified);
    }

    /// <summary>Shifts the seeded reservations by the time since the last start; returns the shift.</summary>
    public static TimeSpan MoveSchedule(SqliteConnection connection, DateTime anchor)
    {
        var text = SettingsStore.Get(connection, SettingsStore.ScheduleAnchorKey);
        var shift = TimeSpan.Zero;
        using var transaction = connection.BeginTransaction();
        if (text is not null && TimeStamps.TryParseMeeting(text, out var previous) && previous != anchor)
        {
            shift = anchor - previous;
            var rows = new List<(int Id, string From, string To)>();
            using (var select = connection.Command("SELECT id, date_from, date_to FROM meeting_reservations WHERE seeded = 1", transaction))
            using (var reader = select.ExecuteReader())
            {
                while (reader.Read())
                {
                    rows.Add((reader.GetInt32(0), reader.GetString(1), reader.GetString(2)));
                }
            }

            using var update = connection.Command("UPDATE meeting_reservations SET date_from = $from, date_to = $to WHERE id = $id", transaction);
            var from = update.Parameters.Add("$from", SqliteType.Text);
            var to = update.Parameters.Add("$to", SqliteType.Text);
            var id = update.Parameters.Add("$id", SqliteType.Integer);
            foreach (var row in rows)
            {
                if (TimeStamps.TryParseMeeting(row.From, out var start) && TimeStamps.TryParseMeeting(row.To, out var end))
                {
                    from.Value = TimeStamps.Meeting(start + shift);
                    to.Value = TimeStamps.Meeting(end + shift);
                    id.Value = row.Id;
                    update.ExecuteNonQuery();
                }
            }
        }

        SettingsStore.Set(connection, SettingsStore.ScheduleAnchorKey, TimeStamps.Meeting(anchor), transaction);
        transaction.Commit();
        return shift;
    }

}
