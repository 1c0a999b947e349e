/*
 * Reads the JSON assets through one AssetLoader, joins them with deployment settings the caller
 * has already loaded, and returns them as one checked object. Load fills the properties, Validate
 * then rejects a floor table that is empty or points outside the network presets, and last the
 * deployment values are copied into the URL asset. A failure in any step throws out of Load, so
 * the caller gets no half-checked set.
 */
using Exhibition.App;

namespace Exhibition.Config;

/// <summary>The configuration assets read at start, bound as single instances into the application container.</summary>
public sealed class ConfigAssets
{
    public required Constants Constants { get; init; }

    public required ProjectRuntimeSetting ProjectRuntimeSetting { get; init; }

    public required URLs URLs { get; init; }

    public required UserData UserData { get; init; }

    public required DeploymentSettings Deployment { get; init; }

    /// <summary>Message length and rate limits of chat and public messages.</summary>
    public ChatSettings Chat { get; init; } = new();

    /// <summary>The loader that read them; later assets (wardrobe, mock users, hall) come through it too.</summary>
    public required AssetLoader Loader { get; init; }

    public static ConfigAssets Load(AssetLoader loader, DeploymentSettings deployment)
    {
        var assets = new ConfigAssets
        {
            Constants = loader.Load<Constants>("Constants.json"),
            ProjectRuntimeSetting = loader.Load<ProjectRuntimeSetting>("ProjectRuntimeSetting.json"),
            URLs = loader.Load<URLs>("URLs.json"),
            UserData = loader.LoadOrDefault<UserData>("UserData.json"),
            Chat = loader.LoadOrDefault<ChatSettings>(ChatSettings.AssetName),
            Deployment = deployment,
            Loader = loader,
        };
        assets.Validate();
        deployment.ApplyTo(assets.URLs);
        return assets;
    }

    private void Validate()
    {
        var file = Loader.PathOf("ProjectRuntimeSetting.json");
        if (ProjectRuntimeSetting.settings.Length == 0)
        {
            throw new AssetException(file, "settings holds no floor preset.");
        }

        for (var i = 0; i < ProjectRuntimeSetting.settings.Length; i++)
        {
            // ProjectRuntimeSetting.networkSetting uses this index directly on each read, so a bad
            // one is stopped here, at start. With two network presets, 0 and 1 pass, while -1 and
            // 2 throw.
            var index = ProjectRuntimeSetting.settings[i].networkSettingIndex;
            if (index < 0 || index >= ProjectRuntimeSetting.NetworkPresets.Length)
            {
                throw new AssetException(file, "settings[" + i + "].networkSettingIndex " + index + " names no network preset.");
            }
        }
    }
}
