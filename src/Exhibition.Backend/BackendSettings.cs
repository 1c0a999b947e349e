/*
 * Lays environment variables over a set of options and returns the result. Each variable is read
 * by name and, when it holds a value, replaces one property through a with-expression, so the
 * defaults passed in stay unchanged. A missing or empty variable keeps the default, while an
 * unusable number or switch ends the start with a BackendStartException naming the variable.
 */
using System.Globalization;

namespace Exhibition.Backend;

/// <summary>Overlays the deployment settings from environment variables on the options the verb built.</summary>
public static class BackendSettings
{
    public const string ApiKeyVariable = "EXHIBITION_API_KEY";
    public const string UseTokenVariable = "EXHIBITION_BACKEND_USE_TOKEN";
    public const string LoadTestPasswordVariable = "EXHIBITION_BOT_PASSWORD";
    public const string DemoPasswordVariable = "EXHIBITION_DEMO_PASSWORD";
    public const string FloorCapacityVariable = "EXHIBITION_FLOOR_CAPACITY";
    public const string TokenDaysVariable = "EXHIBITION_TOKEN_DAYS";

    /// <summary>
    /// Passes the process environment as the reader; FromVariables does the work and can be given
    /// any other lookup.
    /// </summary>
    public static BackendOptions FromEnvironment(BackendOptions defaults) => FromVariables(defaults, Environment.GetEnvironmentVariable);

    /// <summary>Same as <see cref="FromEnvironment"/> with the variables read through <paramref name="read"/>.</summary>
    public static BackendOptions FromVariables(BackendOptions defaults, Func<string, string?> read)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        ArgumentNullException.ThrowIfNull(read);
        var options = defaults;

        var apiKey = read(ApiKeyVariable);
        if (!string.IsNullOrWhiteSpace(apiKey))
        {
            options = options with { ApiKey = apiKey.Trim() };
        }

        var useToken = read(UseTokenVariable);
        if (!string.IsNullOrWhiteSpace(useToken))
        {
            options = options with { UseToken = ParseBool(UseTokenVariable, useToken) };
        }

        // Passwords are tested for empty and never trimmed, unlike the other settings, because
        // spaces may be part of them.
        var botPassword = read(LoadTestPasswordVariable);
        if (!string.IsNullOrEmpty(botPassword))
        {
            options = options with { LoadTestPassword = botPassword };
        }

        var demoPassword = read(DemoPasswordVariable);
        if (!string.IsNullOrEmpty(demoPassword))
        {
            options = options with { DemoPassword = demoPassword };
        }

        var capacity = read(FloorCapacityVariable);
        if (!string.IsNullOrWhiteSpace(capacity))
        {
            // NumberStyles.None accepts digits only: " 250 " passes after the trim, while "+5",
            // "1,000" and a number too large for int are refused.
            if (!int.TryParse(capacity.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < 1)
            {
                throw new BackendStartException(FloorCapacityVariable + " must be a whole number of at least 1.");
            }

            options = options with { FloorCapacity = value };
        }

        var tokenDays = read(TokenDaysVariable);
        if (!string.IsNullOrWhiteSpace(tokenDays))
        {
            // The upper bound of 3650 days is checked here only; Validate in BackendServer asks
            // merely for a lifetime above zero.
            if (!int.TryParse(tokenDays.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var days) || days is < 1 or > 3650)
            {
                throw new BackendStartException(TokenDaysVariable + " must be a whole number of days from 1 to 3650.");
            }

            options = options with { TokenLifetime = TimeSpan.FromDays(days) };
        }

        return options;
    }

    /// <summary>
    /// Case and outer spaces do not matter, so " Yes " is true. Other text throws instead of
    /// counting as false, so a typing error cannot silently switch token checks off.
    /// </summary>
    private static bool ParseBool(string variable, string text) => text.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => throw new BackendStartException(variable + " must be true or false."),
    };
}
