/*
 * Builds the start-up report from a back end that has already started, because the seed result,
 * media count, timings and addresses it reads are outcomes of that start. For is a lazy iterator:
 * nothing is read until the caller enumerates it, and each enumeration reads the values again.
 * Lines that depend on a setting or an outcome are left out when they do not apply.
 */
using System.Globalization;
using Exhibition.Backend.Seeding;

namespace Exhibition.Backend.Hosting;

/// <summary>What the back end prints when it has started. Passwords from settings and keys are never printed.</summary>
internal static class StartupLines
{
    public static IEnumerable<string> For(BackendServer backend, bool generatedKey)
    {
        var options = backend.Options;
        // These are plain strings, not interpolated ones, so {floor} is printed literally as a
        // placeholder for the reader.
        yield return "Exhibition back end listening on " + backend.BaseAddress + " (API " + backend.BaseAddress + "/api/v{floor}, media " + backend.BaseAddress + "/storage/).";
        yield return "Data folder: " + backend.DataDirectory;
        if (backend.Exposed)
        {
            yield return "Listening on " + options.Host + ": other machines can reach this back end and sign in with the accounts below. "
                + "Set " + BackendSettings.DemoPasswordVariable + " and " + BackendSettings.LoadTestPasswordVariable + " on a shared network. "
                + "Token checks are on, and the mock users' public development tokens are refused.";
        }

        var seed = backend.Seed;
        // Two wordings for the same counter: after seeding, MediaFilesWritten is reported as files
        // drawn; on stored data it is reported as files restored, and left out when it is zero.
        yield return seed.SeededAnything
            ? "Seeded the demo exhibition in " + Ms(seed.Elapsed) + (seed.SeededFloors.Count > 0 ? " (floors " + string.Join(", ", seed.SeededFloors) + ")" : string.Empty)
              + "; drew " + backend.MediaFilesWritten.ToString(CultureInfo.InvariantCulture) + " media files in " + Ms(backend.MediaTime) + "; started in " + Ms(backend.StartTime) + "."
            : "Using the stored data; " + (backend.MediaFilesWritten > 0 ? "restored " + backend.MediaFilesWritten.ToString(CultureInfo.InvariantCulture) + " missing media files; " : string.Empty)
              + "started in " + Ms(backend.StartTime) + ".";
        if (backend.VideoClipProblem is { } problem)
        {
            yield return "The videos are seeded as thumbnails only (" + problem + "): install the ffmpeg package and start again for clips that play.";
        }

        if (seed.PasswordsRehashed)
        {
            yield return "The demo or load-test password setting changed; the seeded accounts now use the new one.";
        }

        yield return options.UseToken
            ? "Token checks are on: client calls need a bearer token from /user/login."
            : "Token checks are off (URLs.useToken false): client calls need no token; one that is sent is checked.";
        // TotalDays keeps fractions, so a lifetime of 36 hours prints as 1.5 days.
        yield return "Floor server calls (user list, block, user count) always need the x-api-key header; sign-in tokens last "
            + options.TokenLifetime.TotalDays.ToString(CultureInfo.InvariantCulture) + " days.";
        if (generatedKey)
        {
            yield return "EXHIBITION_API_KEY is not set, so a random x-api-key was made for this run; it is not shown. "
                + "Floor servers started on their own need the same EXHIBITION_API_KEY as the back end.";
        }

        yield return "Floors are available below " + options.FloorCapacity.ToString(CultureInfo.InvariantCulture) + " users.";
        // The password itself is printed only while it equals the built-in default; any other
        // value is replaced by the name of the variable that holds it. The load-test password
        // below follows the same rule.
        var demoPassword = options.DemoPassword == BackendOptions.DefaultDemoPassword ? options.DemoPassword : "the " + BackendSettings.DemoPasswordVariable + " setting";
        yield return "Demo sign-ins (password: " + demoPassword + "):";
        // Pads the addresses to the longest one so the roles line up. Max throws on an empty
        // sequence, so there must be at least one demo account.
        var width = backend.DemoAccounts.Max(a => a.Email.Length);
        foreach (var account in backend.DemoAccounts)
        {
            yield return "  " + account.Email.PadRight(width) + "  " + account.Role + " - " + account.Name;
        }

        yield return "Exhibitor insights: " + backend.InsightsAddress + " (booth assistants and administrators sign in there with the accounts above).";
        var botPassword = options.LoadTestPassword == BackendOptions.DefaultLoadTestPassword ? options.LoadTestPassword : "the " + BackendSettings.LoadTestPasswordVariable + " setting";
        yield return "Load-test accounts: " + LoadTestAccounts.Email(1) + " ... " + LoadTestAccounts.Email(LoadTestAccounts.Count) + " (password: " + botPassword + ").";
    }

    /// <summary>
    /// The cast drops the fraction: 1234.9 ms prints as "1234 ms".
    /// </summary>
    private static string Ms(TimeSpan time) => ((int)time.TotalMilliseconds).ToString(CultureInfo.InvariantCulture) + " ms";
}
