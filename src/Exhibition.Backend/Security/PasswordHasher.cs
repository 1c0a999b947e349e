/*
 * Turns passwords into self-describing strings and later checks passwords against them. Hash
 * writes the instance's iteration count into its result, while Verify reads count, salt and hash
 * length back out of the stored text, so strings made under another count still verify. Verify
 * asks the memo first, then TryParse, then runs the derivation, and only a full match enters the
 * memo. Key and memo belong to the instance, so callers gain from the shortcut only when they
 * share one.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Exhibition.Backend.Security;

/// <summary>
/// PBKDF2 (HMAC-SHA-256) password hashes with a random salt per hash, stored as
/// "pbkdf2-sha256$iterations$salt$hash" in Base64. Successful checks are remembered in memory as an
/// HMAC of the password under a key made for this process, so that a thousand load-test sign-ins
/// against one shared hash cost one derivation, while a wrong password always pays the full price.
/// </summary>
public sealed class PasswordHasher
{
    public const int DefaultIterations = 600_000;
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const int MaxRemembered = 10_000;

    private readonly int iterations;
    private readonly byte[] memoKey = RandomNumberGenerator.GetBytes(32);
    /// <summary>
    /// Keyed by the whole stored string, so a password hashed again gets a new salt, hence a new
    /// key, and the old entry no longer matches anything.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte[]> verified = new(StringComparer.Ordinal);

    public PasswordHasher(int iterations = DefaultIterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        this.iterations = iterations;
    }

    public string Hash(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public bool Verify(string password, string stored)
    {
        ArgumentNullException.ThrowIfNull(password);
        if (string.IsNullOrEmpty(stored))
        {
            return false;
        }

        var memo = HMACSHA256.HashData(memoKey, Encoding.UTF8.GetBytes(password));
        // A memo mismatch falls through to the derivation instead of failing, so the memo can only
        // speed up a success and never decides a refusal.
        if (verified.TryGetValue(stored, out var known) && CryptographicOperations.FixedTimeEquals(known, memo))
        {
            return true;
        }

        if (!TryParse(stored, out var storedIterations, out var salt, out var expected))
        {
            return false;
        }

        // Deriving exactly as many bytes as were stored matters because FixedTimeEquals returns
        // false at once for unequal lengths.
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, storedIterations, HashAlgorithmName.SHA256, expected.Length);
        if (!CryptographicOperations.FixedTimeEquals(actual, expected))
        {
            return false;
        }

        // Emptying everything at 10,000 entries bounds memory without tracking age; the cost is
        // one new derivation per hash afterwards.
        if (verified.Count >= MaxRemembered)
        {
            verified.Clear();
        }

        verified[stored] = memo;
        return true;
    }

    private static bool TryParse(string stored, out int storedIterations, out byte[] salt, out byte[] hash)
    {
        storedIterations = 0;
        salt = [];
        hash = [];
        var parts = stored.Split('$');
        // The length test must come first, as it guards the indexing. NumberStyles.None admits
        // digits only, so "+5" or " 5" is refused.
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out storedIterations) || storedIterations < 1)
        {
            return false;
        }

        try
        {
            salt = Convert.FromBase64String(parts[2]);
            hash = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }

        // An empty hash has to be refused here, since its length sets the derivation's output
        // length and nothing would be left to compare.
        return salt.Length > 0 && hash.Length > 0;
    }
}
