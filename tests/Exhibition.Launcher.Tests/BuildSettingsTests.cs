/*
 * Checks that the repository's shared build settings let a restore succeed when vulnerability data
 * cannot be fetched. The test writes a throwaway project into a temporary folder, restores it with
 * the real dotnet tool and inspects exit code and output.
 */
namespace Exhibition.Launcher.Tests;

public sealed class BuildSettingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-restore-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task An_unreachable_audit_source_is_a_warning_and_the_restore_still_succeeds()
    {
        // A project with the repository's build settings whose only package source cannot be reached:
        // the package comes from the local cache, the vulnerability data cannot come at all.
        Directory.CreateDirectory(folder);
        // The temporary folder lies outside the repository, where MSBuild's upward search would
        // not find these settings, so they are imported by absolute path.
        var settings = Path.Combine(RepositoryRoot(), "Directory.Build.props");
        await File.WriteAllTextAsync(Path.Combine(folder, "Directory.Build.props"), "<Project><Import Project=\"" + settings + "\" /></Project>");
        await File.WriteAllTextAsync(
            Path.Combine(folder, "nuget.config"),
            "<configuration><packageSources><clear /><add key=\"unreachable\" value=\"https://127.0.0.1:9/v3/index.json\" /></packageSources></configuration>");
        await File.WriteAllTextAsync(
            Path.Combine(folder, "probe.csproj"),
            "<Project Sdk=\"Microsoft.NET.Sdk\"><ItemGroup><PackageReference Include=\"xunit\" Version=\"2.9.3\" /></ItemGroup></Project>");

        var result = await ExhibitionProcess.RunToolAsync(folder, "dotnet", "restore", "probe.csproj", "--force", "-nologo");

        Assert.True(result.ExitCode == 0, result.All);
        // NU1900 is NuGet's code for failing to get vulnerability data. Seeing it proves the audit
        // was attempted, while exit code 0 proves it was not raised to an error.
        Assert.Contains("warning NU1900", result.All);
    }

    /// <summary>
    /// Climbs from the test binaries until a folder contains the solution file; past the drive root
    /// the parent is null and the method throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var current = new DirectoryInfo(AppContext.BaseDirectory); current is not null; current = current.Parent)
        {
            if (File.Exists(Path.Combine(current.FullName, "Exhibition.slnx")))
            {
                return current.FullName;
            }
        }

        throw new InvalidOperationException("Exhibition.slnx not found above " + AppContext.BaseDirectory);
    }
}
