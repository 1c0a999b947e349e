/*
 * Finds the assets folder by climbing from the test binaries' directory to the nearest ancestor
 * with assets/Constants.json in it, and throws if there is none.
 */
namespace Exhibition.Integration.Tests;

internal static class RepositoryAssets
{
    /// <summary>
    /// Located once, when the type is initialised.
    /// </summary>
    public static string Folder { get; } = Locate();

    private static string Locate()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "Constants.json")))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException("assets folder not found above " + AppContext.BaseDirectory);
    }
}
