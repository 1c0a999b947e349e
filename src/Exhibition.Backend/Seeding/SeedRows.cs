/*
 * Builds reusable insert commands for users, avatars and tokens, and fills them for one planned
 * user at a time. A caller creates the three commands on its open transaction, passes them to
 * InsertUser for each user, then disposes them and commits. DemoSeeder does this for the first
 * users and FloorSeeder for a floor's assistants, which FloorSeeder first checks with UserExists.
 */
using System.Globalization;
using Exhibition.Backend.Security;
using Exhibition.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Exhibition.Backend.Seeding;

/// <summary>The prepared inserts for seeded users, their avatars and fixed tokens.</summary>
internal static class SeedRows
{
    /// <summary>
    /// The command needs the open transaction, since Microsoft.Data.Sqlite refuses to run one
    /// without it while a transaction is pending. COUNT yields 0 when nothing matches, so there is
    /// no null to handle.
    /// </summary>
    public static bool UserExists(SqliteConnection connection, SqliteTransaction transaction, int id)
    {
        using var command = connection.Command("SELECT COUNT(*) FROM users WHERE id = $id", transaction).With("$id", id);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// The caller owns the returned command. Its parameters start as DBNull and InsertUser sets
    /// them all on each call, so no value carries over from the previous user. The single $now
    /// fills the verified, created and updated columns.
    /// </summary>
    public static SqliteCommand UserInsert(SqliteConnection connection, SqliteTransaction transaction)
    {
        var command = connection.Command(
            "INSERT INTO users (id, email, name, role_id, password_hash, password_group, hide_info, is_guest, is_blocked, blocked_at, avatar, company, phone, position, email_verified_at, created_at, updated_at) "
            + "VALUES ($id, $email, $name, $role, $hash, $group, $hide, $guest, $blocked, $blockedAt, $avatar, $company, $phone, $position, $now, $now, $now)",
            transaction);
        foreach (var name in new[] { "$id", "$email", "$name", "$role", "$hash", "$group", "$hide", "$guest", "$blocked", "$blockedAt", "$avatar", "$company", "$phone", "$position", "$now" })
        {
            command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
        }

        return command;
    }

    public static SqliteCommand CharacterInsert(SqliteConnection connection, SqliteTransaction transaction)
    {
        var command = connection.Command("INSERT INTO characters (user_id, character_data, updated_at) VALUES ($id, $data, $now)", transaction);
        command.Parameters.Add(new SqliteParameter("$id", DBNull.Value));
        command.Parameters.Add(new SqliteParameter("$data", DBNull.Value));
        command.Parameters.Add(new SqliteParameter("$now", DBNull.Value));
        return command;
    }

    public static SqliteCommand TokenInsert(SqliteConnection connection, SqliteTransaction transaction)
    {
        var command = connection.Command("INSERT INTO api_tokens (user_id, token_hash, created_at) VALUES ($id, $hash, $now)", transaction);
        command.Parameters.Add(new SqliteParameter("$id", DBNull.Value));
        command.Parameters.Add(new SqliteParameter("$hash", DBNull.Value));
        command.Parameters.Add(new SqliteParameter("$now", DBNull.Value));
        return command;
    }

    /// <summary>
    /// The commands must come from the three methods above and share one transaction. The user row
    /// is written first because the avatar and token rows refer to its id.
    /// </summary>
    public static void InsertUser(SqliteCommand insert, SqliteCommand character, SqliteCommand token, PlannedUser user, string hash, DateTimeOffset now)
    {
        var stamp = TimeStamps.Utc(now);
        Set(insert, "$id", user.Id);
        Set(insert, "$email", user.Email);
        Set(insert, "$name", user.Name);
        Set(insert, "$role", (int)user.Role);
        Set(insert, "$hash", hash);
        Set(insert, "$group", user.PasswordGroup.ToString());
        Set(insert, "$hide", user.Private ? 1 : 0);
        Set(insert, "$guest", user.Guest ? 1 : 0);
        Set(insert, "$blocked", user.Blocked ? 1 : 0);
        // The blocking time is set only for blocked users and is the seed's own time.
        Set(insert, "$blockedAt", user.Blocked ? stamp : null);
        Set(insert, "$avatar", user.Picture);
        Set(insert, "$company", user.Company);
        Set(insert, "$phone", user.Phone);
        Set(insert, "$position", user.Position);
        Set(insert, "$now", stamp);
        insert.ExecuteNonQuery();

        // Without a look no characters row is written, as for the second mock client, who is meant
        // to have no saved avatar.
        if (user.Look is { } look)
        {
            Set(character, "$id", user.Id);
            Set(character, "$data", look.ToJson());
            Set(character, "$now", stamp);
            character.ExecuteNonQuery();
        }

        if (user.FixedToken is not null)
        {
            Set(token, "$id", user.Id);
            // Only the token's hash is stored, so the plain token cannot be read back from this
            // table.
            Set(token, "$hash", SecretTokens.HashToken(user.FixedToken));
            Set(token, "$now", stamp);
            token.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// A parameter whose value is a plain null makes the command throw, so null is turned into
    /// DBNull to store NULL. The name must be one added when the command was built.
    /// </summary>
    private static void Set(SqliteCommand command, string name, object? value) => command.Parameters[name].Value = value ?? DBNull.Value;
}
