namespace Exhibition.Engine.Platform;

/// <summary>The running program as the system sees it: where it runs, its folders, and quitting.</summary>
public interface IApplication
{
    RuntimePlatform Platform { get; }

    /// <summary>The application's data folder (the server keeps Settings.json here).</summary>
    string DataPath { get; }

    /// <summary>The per-user folder that survives reinstalls.</summary>
    string PersistentDataPath { get; }

    /// <summary>The packaged, read-only files shipped with the program (assets).</summary>
    string StreamingAssetsPath { get; }

    bool QuitRequested { get; }

    int ExitCode { get; }

    /// <summary>Asks the frame loop to stop after the current frame.</summary>
    void Quit(int exitCode = 0);
}
