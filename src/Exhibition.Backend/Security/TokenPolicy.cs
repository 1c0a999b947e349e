using Exhibition.Backend.Seeding;

namespace Exhibition.Backend.Security;

/// <summary>
/// How long sign-in tokens live and how many a user keeps, and whether the mock users' public development
/// tokens are accepted (never on a back end that other machines can reach).
/// </summary>
public sealed record TokenPolicy
{
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromDays(30);

    public const int DefaultMaxLivePerUser = 5;

    private static readonly HashSet<string> PublicTokenHashes =
        [.. MockUsers.All.Where(u => u.FixedToken is not null).Select(u => SecretTokens.HashToken(u.FixedToken!))];

    public static TokenPolicy Default { get; } = new();

    /// <summary>A sign-in token older than this opens nothing and is deleted.</summary>
    public TimeSpan Lifetime { get; init; } = DefaultLifetime;

    /// <summary>A new sign-in keeps the user's newest tokens up to this many, itself included.</summary>
    public int MaxLivePerUser { get; init; } = DefaultMaxLivePerUser;

    public bool RefusePublicTokens { get; init; }

    /// <summary>The stored forms of the public development tokens: they never expire and are never pruned.</summary>
    public static IReadOnlyCollection<string> PublicHashes => PublicTokenHashes;

    public static bool IsPublic(string tokenHash) => PublicTokenHashes.Contains(tokenHash);
}
