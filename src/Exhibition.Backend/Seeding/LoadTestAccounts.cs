using System.Globalization;

namespace Exhibition.Backend.Seeding;

/// <summary>The load-test visitor accounts bot-0001 … bot-1000 that the bots sign in with.</summary>
public static class LoadTestAccounts
{
    public const int Count = 1000;
    public const int FirstUserId = 1001;

    /// <summary>Account name of bot <paramref name="number"/> (1 … 1000), for example "bot-0007".</summary>
    public static string Name(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, Count);
        return "bot-" + number.ToString("0000", CultureInfo.InvariantCulture);
    }

    /// <summary>Sign-in address of bot <paramref name="number"/>, for example "bot-0007@exhibition.test".</summary>
    public static string Email(int number) => Name(number) + "@" + DemoCatalog.EmailDomain;

    public static int UserId(int number) => FirstUserId + number - 1;
}
