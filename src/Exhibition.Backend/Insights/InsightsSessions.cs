using Exhibition.Backend.Security;
using Exhibition.Backend.Storage;

namespace Exhibition.Backend.Insights;

/// <summary>
/// Sign-ins to the insights pages: a random token in a cookie that scripts cannot read (HttpOnly), that no
/// other site's page sends along (SameSite=Strict), limited to /insights and to eight hours. Only the token's
/// hash is stored, with its expiry, so the back end can end a session on its side too.
/// </summary>
public sealed class InsightsSessions
{
    public const string CookieName = "exhibition_insights";
    public const string CookiePath = "/insights";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(8);

    private readonly BackendDatabase database;
    private readonly UserStore users;
    private readonly TimeProvider clock;

    public InsightsSessions(BackendDatabase database, UserStore users, TimeProvider clock)
    {
        this.database = database;
        this.users = users;
        this.clock = clock;
    }

    /// <summary>Starts a session for the user and returns its token; expired sessions are swept away on the way.</summary>
    public async Task<string> StartAsync(int userId, CancellationToken ct = default)
    {
        var token = SecretTokens.NewApiToken();
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using (var sweep = connection.Command("DELETE FROM insight_sessions WHERE expires_at <= $now").With("$now", now))
        {
            await sweep.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        await using var insert = connection.Command("INSERT INTO insight_sessions (token_hash, user_id, expires_at) VALUES ($hash, $user, $expires)")
            .With("$hash", SecretTokens.HashToken(token))
            .With("$user", userId)
            .With("$expires", now + (long)Lifetime.TotalSeconds);
        await insert.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        return token;
    }

    /// <summary>The user of a session that has not expired, or null.</summary>
    public async Task<UserRecord?> FindAsync(string? token, CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128)
        {
            return null;
        }

        int userId;
        await using (var connection = await database.OpenAsync(ct).ConfigureAwait(false))
        await using (var command = connection.Command("SELECT user_id FROM insight_sessions WHERE token_hash = $hash AND expires_at > $now")
            .With("$hash", SecretTokens.HashToken(token))
            .With("$now", clock.GetUtcNow().ToUnixTimeSeconds()))
        {
            if (await command.ExecuteScalarAsync(ct).ConfigureAwait(false) is not long id)
            {
                return null;
            }

            userId = (int)id;
        }

        return await users.FindByIdAsync(userId, ct).ConfigureAwait(false);
    }

    public async Task EndAsync(string? token, CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(token))
        {
            return;
        }

        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command("DELETE FROM insight_sessions WHERE token_hash = $hash").With("$hash", SecretTokens.HashToken(token));
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public CookieOptions CookieOptions() => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Path = CookiePath,
        Expires = clock.GetUtcNow() + Lifetime,
        MaxAge = Lifetime,
        IsEssential = true,
    };
}
