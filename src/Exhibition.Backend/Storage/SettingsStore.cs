/*
 * Reads and writes single text values in the settings table, one row per key. Both methods run on
 * the caller's open connection and, when given one, in its transaction, so a value can be
 * committed together with the data it describes.
 */
using Microsoft.Data.Sqlite;

namespace Exhibition.Backend.Storage;

/// <summary>Small values the back end keeps about its own data (seed marks, the schedule's anchor).</summary>
internal static class SettingsStore
{
    public const string SeededKey = "seeded_users";
    public const string ScheduleAnchorKey = "schedule_anchor";

    public static string? Get(SqliteConnection connection, string key, SqliteTransaction? transaction = null)
    {
        using var command = connection.Command("SELECT value FROM settings WHERE key = $key", transaction).With("$key", key);
        // A missing row gives null and a NULL value DBNull; the cast turns both into null.
        return command.ExecuteScalar() as string;
    }

    public static void Set(SqliteConnection connection, string key, string value, SqliteTransaction? transaction = null)
    {
        using var command = connection.Command(
            "INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value", transaction)
            .With("$key", key)
            .With("$value", value);
        command.ExecuteNonQuery();
    }
}
