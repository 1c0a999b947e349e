using System.Text;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Serialization;

namespace Exhibition.App;

/// <summary>
/// Stores one record as "key.json" in the engine's JSON form under one of the application's folders,
/// and reads it back. The server keeps its network settings this way.
/// </summary>
public sealed class IOUtil
{
    public const string ParsingErrorPrefix = "parsing error : ";
    public const string FileExtension = ".json";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly IApplication application;

    public IOUtil(IApplication application)
    {
        ArgumentNullException.ThrowIfNull(application);
        this.application = application;
    }

    public enum BasePath
    {
        DataPath = 0,
        PersistentDataPath = 1,
    }

    /// <summary>The folder for <paramref name="basePath"/>; any other value means the working directory.</summary>
    public string ToPath(BasePath basePath) => basePath switch
    {
        BasePath.DataPath => application.DataPath,
        BasePath.PersistentDataPath => application.PersistentDataPath,
        _ => string.Empty,
    };

    /// <summary>
    /// Replaces the file with <paramref name="data"/>. A file that cannot be created raises; a failure to
    /// convert or write is logged. The text is built before the old file is removed, so a record that cannot
    /// be converted leaves the old file in place.
    /// </summary>
    public void Write(string key, object data, BasePath basePath)
    {
        var path = FilePath(key, basePath);
        byte[] bytes;
        try
        {
            bytes = Utf8NoBom.GetBytes(EngineJson.ToJson(data));
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return;
        }

        if (File.Exists(path))
        {
            File.Delete(path);
        }

        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            stream.Write(bytes);
            stream.Flush();
        }
        catch (IOException e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Reads the record back; null when the file is missing, unreadable or does not parse.</summary>
    public T? Read<T>(string key, BasePath basePath)
        where T : class, new()
    {
        var path = FilePath(key, basePath);
        if (!File.Exists(path))
        {
            return null;
        }

        string text;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            var buffer = new byte[stream.Length];
            stream.ReadExactly(buffer);
            text = Utf8NoBom.GetString(buffer).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return null;
        }

        try
        {
            return EngineJson.FromJson<T>(text);
        }
        catch (Exception e)
        {
            Log.Error(ParsingErrorPrefix + e.Message);
            return null;
        }
    }

    private string FilePath(string key, BasePath basePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return Path.Combine(ToPath(basePath), key + FileExtension);
    }
}
