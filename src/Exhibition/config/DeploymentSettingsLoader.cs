/*
 * Builds one DeploymentSettings object in layers: the class's own defaults, then deploy.json if it
 * exists, then the environment. Load walks EnvironmentNames and, by reflection, overwrites the
 * field behind each variable that has a value. Broken JSON or a bad port variable ends the load
 * with an exception instead of a partly filled result.
 */
using System.Globalization;
using Exhibition.Engine.Serialization;

namespace Exhibition.Config;

/// <summary>Reads deployment settings: deploy.json first (when present), then environment variables, which win.</summary>
public static class DeploymentSettingsLoader
{
    /// <summary>
    /// Each value must name a public instance field of DeploymentSettings, because Load finds it
    /// with GetField. An int field is read as a port and any other is set as text, so a field of a
    /// third type needs its own branch in Load.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> EnvironmentNames = new Dictionary<string, string>
    {
        ["EXHIBITION_API_KEY"] = nameof(DeploymentSettings.apiKey),
        ["EXHIBITION_MODERATION_TOKEN"] = nameof(DeploymentSettings.moderationToken),
        ["EXHIBITION_CONTROL_PATH"] = nameof(DeploymentSettings.controlPath),
        ["EXHIBITION_CONTROL_PORT"] = nameof(DeploymentSettings.controlPort),
        ["EXHIBITION_ABOUT_URL"] = nameof(DeploymentSettings.aboutUrl),
        ["EXHIBITION_REGISTER_URL"] = nameof(DeploymentSettings.registerUrl),
        ["EXHIBITION_CONTACT_URL"] = nameof(DeploymentSettings.contactUrl),
        ["EXHIBITION_SERVER_EMAIL"] = nameof(DeploymentSettings.serverEmail),
        ["EXHIBITION_SERVER_AVATAR"] = nameof(DeploymentSettings.serverAvatar),
        ["EXHIBITION_SERVER_API_TOKEN"] = nameof(DeploymentSettings.serverApiToken),
    };

    /// <param name="deployFile">Path of deploy.json; a missing file is fine.</param>
    /// <param name="environment">Reads one environment variable (tests pass their own).</param>
    public static DeploymentSettings Load(string? deployFile, Func<string, string?> environment)
    {
        var settings = new DeploymentSettings();
        if (deployFile is not null && File.Exists(deployFile))
        {
            try
            {
                EngineJson.Populate(File.ReadAllText(deployFile), settings);
            }
            catch (System.Text.Json.JsonException e)
            {
                throw new AssetException(deployFile, e);
            }
        }

        foreach (var (variable, field) in EnvironmentNames)
        {
            var value = environment(variable);
            // An empty variable counts as unset, so it cannot blank a value that deploy.json
            // supplied.
            if (string.IsNullOrEmpty(value))
            {
                continue;
            }

            var info = typeof(DeploymentSettings).GetField(field)!;
            if (info.FieldType == typeof(int))
            {
                // "8080" passes; "80a", "-1" and "70000" throw. 0 passes too, and leaves
                // HasControlEndpoint false.
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) || number is < 0 or > 65535)
                {
                    throw new ArgumentException(variable + " must be a port number (0 .. 65535).");
                }

                info.SetValue(settings, number);
            }
            else
            {
                info.SetValue(settings, value);
            }
        }

        return settings;
    }
}
