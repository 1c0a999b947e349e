using System.Security.Cryptography;
using System.Text;

namespace Exhibition.Backend.Security;

/// <summary>Random credentials and the one-way form they are stored in.</summary>
public static class SecretTokens
{
    private const string Alphanumerics = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>A new API token of 60 letters and digits, the length the client side expects of a sign-in token.</summary>
    public static string NewApiToken() => RandomNumberGenerator.GetString(Alphanumerics, 60);

    /// <summary>A new server API key: 16 letters and digits.</summary>
    public static string NewApiKey() => RandomNumberGenerator.GetString(Alphanumerics, 16);

    /// <summary>The stored form of a token: its SHA-256 in hexadecimal. Tokens are long random texts, so no salt is needed.</summary>
    public static string HashToken(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>Compares two secrets in time independent of where they differ.</summary>
    public static bool FixedTimeEquals(string? a, string? b)
    {
        if (a is null || b is null)
        {
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(a)), SHA256.HashData(Encoding.UTF8.GetBytes(b)));
    }
}
