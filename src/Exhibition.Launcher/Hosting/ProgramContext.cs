using Exhibition.Config;

namespace Exhibition.Launcher.Hosting;

/// <summary>Where the program finds its assets and deployment settings, and the folders it may use.</summary>
public sealed class ProgramContext
{
    private ProgramContext(string assetsFolder, string? deployFile)
    {
        AssetsFolder = assetsFolder;
        DeployFile = deployFile;
    }

    public string AssetsFolder { get; }

    public string? DeployFile { get; }

    /// <summary>The default data folder: data/ beside the assets.</summary>
    public string DefaultDataFolder => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(AssetsFolder))!, "data");

    /// <summary>Finds the assets (EXHIBITION_ASSETS, else beside or above the program) and deploy.json.</summary>
    public static ProgramContext Discover()
    {
        var assets = Environment.GetEnvironmentVariable("EXHIBITION_ASSETS");
        if (string.IsNullOrEmpty(assets))
        {
            assets = AssetLoader.Locate(AppContext.BaseDirectory) ?? AssetLoader.Locate(Directory.GetCurrentDirectory());
        }

        if (string.IsNullOrEmpty(assets) || !Directory.Exists(assets))
        {
            throw new AssetException("assets", "the assets folder was not found beside the program or above it; set EXHIBITION_ASSETS.");
        }

        var deploy = Environment.GetEnvironmentVariable("EXHIBITION_DEPLOY_FILE");
        if (string.IsNullOrEmpty(deploy))
        {
            deploy = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assets))!, "deploy.json");
        }

        return new ProgramContext(assets, deploy);
    }

    public ConfigAssets LoadAssets() =>
        ConfigAssets.Load(new AssetLoader(AssetsFolder), DeploymentSettingsLoader.Load(DeployFile, Environment.GetEnvironmentVariable));

    /// <summary>Creates the folder and checks that it can be written, so start-up fails early and clearly.</summary>
    public static void EnsureWritable(string folder)
    {
        Directory.CreateDirectory(folder);
        var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId);
        File.WriteAllText(probe, string.Empty);
        File.Delete(probe);
    }
}
