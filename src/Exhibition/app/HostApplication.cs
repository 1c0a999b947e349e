using Exhibition.Engine.Platform;

namespace Exhibition.App;

/// <summary>The program as seen by the system on a desktop or server: its folders and a quit request.</summary>
public sealed class HostApplication(string dataPath, string persistentDataPath, string streamingAssetsPath, RuntimePlatform platform = RuntimePlatform.Desktop) : IApplication
{
    public RuntimePlatform Platform { get; } = platform;

    public string DataPath { get; } = dataPath;

    public string PersistentDataPath { get; } = persistentDataPath;

    public string StreamingAssetsPath { get; } = streamingAssetsPath;

    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    public void Quit(int exitCode = 0)
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>$XDG_DATA_HOME/exhibition, or ~/.local/share/exhibition when it is unset.</summary>
    public static string DefaultPersistentDataPath(Func<string, string?> environment)
    {
        var xdg = environment("XDG_DATA_HOME");
        var baseFolder = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(baseFolder, "exhibition");
    }
}
