using System.Text.Json;
using Exhibition.Engine.Serialization;

namespace Exhibition.Config;

/// <summary>Reads the authored configuration assets (engine JSON form) from the assets folder.</summary>
public sealed class AssetLoader(string assetsFolder)
{
    public string AssetsFolder { get; } = assetsFolder;

    public string PathOf(string fileName) => Path.Combine(AssetsFolder, fileName);

    /// <summary>Reads an asset; keys it does not hold keep the record's defaults.</summary>
    public T Load<T>(string fileName)
        where T : new()
    {
        var path = PathOf(fileName);
        if (!File.Exists(path))
        {
            throw new AssetException(path, "the asset is missing.");
        }

        try
        {
            return EngineJson.FromJson<T>(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new AssetException(path, e);
        }
    }

    /// <summary>Reads an asset when it exists; otherwise gives the record's defaults.</summary>
    public T LoadOrDefault<T>(string fileName)
        where T : new() => File.Exists(PathOf(fileName)) ? Load<T>(fileName) : new T();

    public string? ReadText(string fileName)
    {
        var path = PathOf(fileName);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>Finds the assets folder: beside the program first, then in the folders above it (a source checkout).</summary>
    public static string? Locate(string startFolder)
    {
        for (var folder = new DirectoryInfo(startFolder); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "Constants.json")))
            {
                return candidate;
            }
        }

        return null;
    }
}
