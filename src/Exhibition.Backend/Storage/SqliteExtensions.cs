/*
 * Builds SQLite commands in a chain, Command for the text and With once per parameter, and reads
 * results that may be NULL.
 */
using Microsoft.Data.Sqlite;

namespace Exhibition.Backend.Storage;

/// <summary>Small helpers that keep every query parameterised and short to write.</summary>
internal static class SqliteExtensions
{
    public static SqliteCommand Command(this SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // Microsoft.Data.Sqlite refuses to run a command whose transaction is not the connection's
        // pending one, so pass it while one is open.
        command.Transaction = transaction;
        return command;
    }

    public static SqliteCommand With(this SqliteCommand command, string name, object? value)
    {
        // A parameter whose value is a plain null fails when the command runs; DBNull stores a
        // NULL.
        command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public static string? NullableString(this SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    public static int? NullableInt(this SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetInt32(ordinal);

    public static async Task<long> ScalarLongAsync(this SqliteCommand command, CancellationToken ct = default)
    {
        var value = await command.ExecuteScalarAsync(ct).ConfigureAwait(false);
        // No row and a NULL result both become 0, like a stored 0.
        return value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
