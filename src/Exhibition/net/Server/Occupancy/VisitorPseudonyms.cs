using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Exhibition.Net.Occupancy;

/// <summary>
/// What the back end is told instead of a visitor's id: a short keyed hash of the booth and the user, under a
/// key made when the floor server starts and never written anywhere. A visitor gets a different pseudonym at
/// every booth and in every run of the server, so the back end can count distinct visitors of one booth but
/// cannot follow anybody from booth to booth.
/// </summary>
public sealed class VisitorPseudonyms
{
    /// <summary>Hexadecimal digits of a pseudonym: 32 bits, so two of a booth's visitors share one with odds of about one in 8,000 per 1,000 visitors.</summary>
    public const int Length = 8;

    private readonly byte[] key;
    private readonly Dictionary<(int Location, int UserId), string> known = [];

    public VisitorPseudonyms(byte[]? key = null)
    {
        this.key = key ?? RandomNumberGenerator.GetBytes(32);
    }

    public string Of(int location, int userId)
    {
        if (known.TryGetValue((location, userId), out var pseudonym))
        {
            return pseudonym;
        }

        var hash = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(location.ToString(CultureInfo.InvariantCulture) + ":" + userId.ToString(CultureInfo.InvariantCulture)));
        pseudonym = Convert.ToHexStringLower(hash, 0, Length / 2);
        known[(location, userId)] = pseudonym;
        return pseudonym;
    }
}
