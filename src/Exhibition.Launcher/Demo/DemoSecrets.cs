using System.Security.Cryptography;

namespace Exhibition.Launcher.Demo;

/// <summary>The secrets of one demo run: taken from the environment when set, otherwise made for the run and never shown.</summary>
public sealed record DemoSecrets(string ApiKey, string ModerationToken)
{
    public const string ApiKeyVariable = "EXHIBITION_API_KEY";
    public const string ModerationTokenVariable = "EXHIBITION_MODERATION_TOKEN";

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public static DemoSecrets FromEnvironment(Func<string, string?> environment) =>
        new(Take(environment(ApiKeyVariable)), Take(environment(ModerationTokenVariable)));

    /// <summary>What the floor servers get in their environment.</summary>
    public IReadOnlyDictionary<string, string> ServerEnvironment => new Dictionary<string, string>
    {
        [ApiKeyVariable] = ApiKey,
        [ModerationTokenVariable] = ModerationToken,
    };

    // Records print their members; these must never reach a log.
    public override string ToString() => nameof(DemoSecrets);

    private static string Take(string? configured) =>
        string.IsNullOrWhiteSpace(configured) ? RandomNumberGenerator.GetString(Alphabet, 32) : configured.Trim();
}
