/*
 * Finds users by id, email or sign-in token, issues and expires those tokens, blocks users and
 * keeps one avatar for each. Every database method opens its own connection, and only
 * IssueTokenAsync needs a transaction. The three lookups select the same columns and pass through
 * ReadOneAsync to Read, which takes them by position. Token lookup, pruning and clean-up share one
 * cut-off from OldestLiveStamp, and the hashes in TokenPolicy.PublicHashes are exempt from it.
 */
using Exhibition.Backend.Api;
using Exhibition.Backend.Security;
using Microsoft.Data.Sqlite;

namespace Exhibition.Backend.Storage;

/// <summary>Users, their sign-in tokens, their saved avatars and blocking.</summary>
public sealed class UserStore
{
    /// <summary>
    /// Read takes these by position, from 0 for id to 16 for updated_at. A column added or moved
    /// here must change there too. JoinedColumns splits on the comma and space, so keep that
    /// separator.
    /// </summary>
    private const string Columns =
        "id, email, name, role_id, password_hash, password_group, hide_info, is_guest, is_blocked, firebase_token, avatar, company, phone, position, email_verified_at, created_at, updated_at";

    /// <summary>
    /// The same columns in the same order, as u.id, u.email and so on. In the join, api_tokens also
    /// has id and created_at, so the bare names would be ambiguous.
    /// </summary>
    private static readonly string JoinedColumns = string.Join(", ", Columns.Split(", ").Select(c => "u." + c));

    // Parameters naming the public development tokens, which the expiry and pruning leave alone.
    private static readonly string PublicList = string.Join(", ", TokenPolicy.PublicHashes.Select((_, i) => "$public" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private readonly BackendDatabase database;
    private readonly TimeProvider clock;
    private readonly TokenPolicy tokens;

    public UserStore(BackendDatabase database, TimeProvider clock, TokenPolicy? tokens = null)
    {
        this.database = database;
        this.clock = clock;
        this.tokens = tokens ?? TokenPolicy.Default;
    }

    public async Task<UserRecord?> FindByIdAsync(int id, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command("SELECT " + Columns + " FROM users WHERE id = $id").With("$id", id);
        return await ReadOneAsync(command, ct).ConfigureAwait(false);
    }

    public async Task<UserRecord?> FindByEmailAsync(string email, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        // NOCASE folds ASCII letters only: A matches a, but Ä does not match ä. Trimming applies
        // to the argument, not to the stored address.
        await using var command = connection.Command("SELECT " + Columns + " FROM users WHERE email = $email COLLATE NOCASE").With("$email", email.Trim());
        return await ReadOneAsync(command, ct).ConfigureAwait(false);
    }

    /// <summary>The owner of a live token: one not past its lifetime (the public development tokens have none, where they are accepted at all).</summary>
    public async Task<UserRecord?> FindByTokenAsync(string token, CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(token))
        {
            return null;
        }

        var hash = SecretTokens.HashToken(token);
        var isPublic = TokenPolicy.IsPublic(hash);
        // Refusal comes before a connection is opened. Where public tokens are accepted, the query
        // below drops its age test for them.
        if (isPublic && tokens.RefusePublicTokens)
        {
            return null;
        }

        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        // The parameter $oldest is bound in both cases; Microsoft.Data.Sqlite ignores one that the
        // text does not name.
        await using var command = connection.Command(
            "SELECT " + JoinedColumns + " FROM api_tokens t JOIN users u ON u.id = t.user_id WHERE t.token_hash = $hash"
            + (isPublic ? string.Empty : " AND t.created_at > $oldest"))
            .With("$hash", hash)
            .With("$oldest", OldestLiveStamp());
        return await ReadOneAsync(command, ct).ConfigureAwait(false);
    }

    /// <summary>Makes a new sign-in token for the user; only its hash is kept. The user's expired tokens and those beyond the newest few go.</summary>
    public async Task<string> IssueTokenAsync(int userId, CancellationToken ct = default)
    {
        var token = SecretTokens.NewApiToken();
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        // The insert and the prune take effect together. An error or cancellation before the
        // commit rolls both back when the transaction is disposed, and the token is returned only
        // once its hash is stored.
        await using var transaction = (Microsoft.Data.Sqlite.SqliteTransaction)await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
        await using (var insert = connection.Command("INSERT INTO api_tokens (user_id, token_hash, created_at) VALUES ($user, $hash, $now)", transaction)
            .With("$user", userId)
            .With("$hash", SecretTokens.HashToken(token))
            .With("$now", TimeStamps.Utc(clock.GetUtcNow())))
        {
            await insert.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        // Runs after the insert, so the new token counts among the newest. With a limit of 3 and
        // ids 4, 7, 9 and the new 12, the subquery keeps 12, 9 and 7, and 4 goes even if it has
        // not expired. Public tokens are left out in both places: they are not deleted, and they
        // do not use up one of the kept places.
        await using (var prune = WithPublicHashes(
            connection.Command(
                "DELETE FROM api_tokens WHERE user_id = $user AND token_hash NOT IN (" + PublicList + ") AND (created_at <= $oldest OR id NOT IN "
                + "(SELECT id FROM api_tokens WHERE user_id = $user AND token_hash NOT IN (" + PublicList + ") ORDER BY id DESC LIMIT $keep))",
                transaction)
            .With("$user", userId)
            .With("$oldest", OldestLiveStamp())
            .With("$keep", tokens.MaxLivePerUser)))
        {
            await prune.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        await transaction.CommitAsync(ct).ConfigureAwait(false);
        return token;
    }

    /// <summary>Deletes every expired sign-in token; returns how many.</summary>
    public async Task<int> DeleteExpiredTokensAsync(CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        // Covers all users but applies no limit per user. The cut-off itself counts as expired,
        // matching the strict comparison in FindByTokenAsync: with a lifetime of 10 hours at
        // 15:00, a token made at exactly 05:00 is deleted and one made a microsecond later stays.
        // If there are no public hashes the list is empty, which SQLite accepts, and NOT IN is
        // then true for each row.
        await using var command = WithPublicHashes(
            connection.Command("DELETE FROM api_tokens WHERE created_at <= $oldest AND token_hash NOT IN (" + PublicList + ")")
            .With("$oldest", OldestLiveStamp()));
        return await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    /// <summary>Tokens made at or before this time stamp are expired; the stamps are fixed-width UTC text, so they compare as text.</summary>
    private string OldestLiveStamp() => TimeStamps.Utc(clock.GetUtcNow() - tokens.Lifetime);

    /// <summary>
    /// Binds the names that PublicList spells, $public0, $public1 and so on, by numbering the same
    /// collection. The counts must agree, because a name in the text without a value makes the
    /// command fail. One binding serves a name that occurs twice, as in the prune.
    /// </summary>
    private static SqliteCommand WithPublicHashes(SqliteCommand command)
    {
        var i = 0;
        foreach (var hash in TokenPolicy.PublicHashes)
        {
            command.With("$public" + (i++).ToString(System.Globalization.CultureInfo.InvariantCulture), hash);
        }

        return command;
    }

    /// <summary>Every user who may join a floor: all but the blocked ones, by id.</summary>
    public async Task<List<UserIdJson>> ListAllowedAsync(CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command("SELECT id, name FROM users WHERE is_blocked = 0 ORDER BY id");
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var users = new List<UserIdJson>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            users.Add(new UserIdJson(reader.GetInt32(0), reader.GetString(1)));
        }

        return users;
    }

    /// <summary>Blocks the user; false when there is no such user.</summary>
    public async Task<bool> BlockAsync(int id, CancellationToken ct = default)
    {
        var now = TimeStamps.Utc(clock.GetUtcNow());
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        // COALESCE keeps the time of the first block when the user is blocked again, while
        // updated_at moves on.
        await using var command = connection.Command(
            "UPDATE users SET is_blocked = 1, blocked_at = COALESCE(blocked_at, $now), updated_at = $now WHERE id = $id")
            .With("$id", id)
            .With("$now", now);
        // SQLite counts the rows matched, even if their values stay the same, so blocking a
        // blocked user still returns true.
        return await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false) == 1;
    }

    public async Task<string?> GetCharacterAsync(int userId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command("SELECT character_data FROM characters WHERE user_id = $id").With("$id", userId);
        // Null when the user has no saved avatar.
        return await command.ExecuteScalarAsync(ct).ConfigureAwait(false) as string;
    }

    public async Task SaveCharacterAsync(int userId, string characterJson, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        // The conflict on user_id turns a second save into an update, so each user has one row;
        // excluded stands for the values the insert tried to write. The JSON is stored as given,
        // without being parsed.
        await using var command = connection.Command(
            "INSERT INTO characters (user_id, character_data, updated_at) VALUES ($id, $data, $now) "
            + "ON CONFLICT (user_id) DO UPDATE SET character_data = excluded.character_data, updated_at = excluded.updated_at")
            .With("$id", userId)
            .With("$data", characterJson)
            .With("$now", TimeStamps.Utc(clock.GetUtcNow()));
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// PasswordHash and PasswordGroup are left out on purpose of the outgoing form, and flags
    /// become 1 or 0. The record carries no sign-in token, so the caller passes one, or null.
    /// </summary>
    public static UserJson ToJson(UserRecord user, string? apiToken) => new(
        user.Id,
        user.Name,
        user.Email,
        user.RoleId,
        apiToken,
        user.FirebaseToken,
        user.Avatar,
        user.Company,
        user.Phone,
        user.Position,
        user.HideInfo ? 1 : 0,
        user.IsGuest ? 1 : 0,
        user.IsBlocked ? 1 : 0,
        user.EmailVerifiedAt,
        user.CreatedAt,
        user.UpdatedAt);

    /// <summary>
    /// The row must come from Columns or JoinedColumns. Only positions 9 to 14 may be NULL;
    /// elsewhere GetString and GetInt32 throw on it.
    /// </summary>
    internal static UserRecord Read(SqliteDataReader r) => new(
        r.GetInt32(0),
        r.GetString(1),
        r.GetString(2),
        r.GetInt32(3),
        r.GetString(4),
        r.GetString(5),
        r.GetInt32(6) != 0,
        r.GetInt32(7) != 0,
        r.GetInt32(8) != 0,
        r.NullableString(9),
        r.NullableString(10),
        r.NullableString(11),
        r.NullableString(12),
        r.NullableString(13),
        r.NullableString(14),
        r.GetString(15),
        r.GetString(16));

    /// <summary>
    /// Maps the first row, or returns null when there is none. The reader is disposed here, while
    /// the command stays the caller's to dispose.
    /// </summary>
    private static async Task<UserRecord?> ReadOneAsync(SqliteCommand command, CancellationToken ct)
    {
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await reader.ReadAsync(ct).ConfigureAwait(false) ? Read(reader) : null;
    }
}
