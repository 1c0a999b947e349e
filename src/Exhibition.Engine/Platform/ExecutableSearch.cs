namespace Exhibition.Engine.Platform;

/// <summary>Finds helper programs (a browser, the video decoder) on PATH, the way a shell would but without one.</summary>
public static class ExecutableSearch
{
    /// <summary>The full path of an executable file named <paramref name="fileName"/> in a PATH folder, or null.</summary>
    public static string? FindOnPath(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, fileName);
            if (File.Exists(candidate) && IsExecutable(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static bool IsExecutable(string file) =>
        OperatingSystem.IsWindows() || (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
}
