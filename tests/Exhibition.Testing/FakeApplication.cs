/*
 * Gives tests an application whose three folders sit under one root with a random name, so
 * instances do not share files. Quit only records the request and its exit code for the test to
 * read; the process keeps running.
 */
using Exhibition.Engine.Platform;

namespace Exhibition.Testing;

/// <summary>An application whose folders are fresh temporary folders, removed on dispose.</summary>
public sealed class FakeApplication : IApplication, IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "exhibition-tests-" + Guid.NewGuid().ToString("N"));

    public FakeApplication()
    {
        DataPath = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        PersistentDataPath = Directory.CreateDirectory(Path.Combine(root, "persistent")).FullName;
        StreamingAssetsPath = Directory.CreateDirectory(Path.Combine(root, "assets")).FullName;
    }

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>
    /// A test may point this elsewhere; Dispose deletes only the root, so a folder outside it
    /// stays.
    /// </summary>
    public string DataPath { get; set; }

    public string PersistentDataPath { get; set; }

    public string StreamingAssetsPath { get; }

    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    public void Dispose()
    {
        // Lets Dispose run twice, or after a test removed the root, where Directory.Delete would
        // throw.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
