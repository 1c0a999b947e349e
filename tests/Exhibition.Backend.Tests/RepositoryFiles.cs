namespace Exhibition.Backend.Tests;

/// <summary>Finds files of the repository (the assets) from the test's output folder.</summary>
public static class RepositoryFiles
{
    public static string Path(string relative)
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !File.Exists(System.IO.Path.Combine(directory.FullName, "Exhibition.slnx")))
        {
            directory = directory.Parent;
        }

        Assert.NotNull(directory);
        return System.IO.Path.Combine(directory.FullName, relative);
    }
}
