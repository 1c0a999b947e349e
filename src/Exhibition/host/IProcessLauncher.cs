namespace Exhibition.Host;

/// <summary>
/// Starts helper programs (the system browser, a Chromium window) directly, never through a shell: the
/// program is a file name and every argument is passed as one list item.
/// </summary>
public interface IProcessLauncher
{
    /// <summary>Starts the program; raises when it cannot be started.</summary>
    IStartedProcess Start(string fileName, IReadOnlyList<string> arguments);

    /// <summary>The full path of an executable found on PATH, or null.</summary>
    string? FindOnPath(string fileName);
}

/// <summary>A program started by <see cref="IProcessLauncher"/>.</summary>
public interface IStartedProcess
{
    bool HasExited { get; }

    /// <summary>The exit code once the program has ended; null while it runs or when it cannot be known.</summary>
    int? ExitCode { get; }

    /// <summary>Ends the program and the processes it started.</summary>
    void Stop();
}
