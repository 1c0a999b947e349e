/*
 * Runs the program with command lines it must refuse, and a few requests for help, and searches
 * its combined output for required and forbidden text. Each row of Cases is a template: the test
 * reserves a port, fills in the placeholders, runs the program and compares. The forbidden text is
 * mostly an internal name or framework wording that a user should not meet.
 */
using System.Net;
using System.Net.Sockets;

namespace Exhibition.Launcher.Tests;

/// <summary>What the program says to a command line it cannot run: each message names what was typed and the option to use.</summary>
public sealed class UsageMessagesTests : IDisposable
{
    /// <summary>
    /// The table is static and cannot know a port or folder that belongs to one test instance, so
    /// it carries these marks until Fill replaces them.
    /// </summary>
    private const string Busy = "{busy}";
    private const string Folder = "{folder}";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-usage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test itself does not create the folder, so it is missing after cases in which the
        // program did not make it either.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The arguments ({busy} is a port another program holds, {folder} a fresh data folder), the exit code, what the
    /// output must say (|-separated) and what it must not.
    /// </summary>
    public static TheoryData<string, int, string, string> Cases => new()
    {
        { "--bogus", 2, "exhibition demo: --bogus is not an option of demo|--floor-ports|exhibition demo --help", "Required command" },
        { "nosuch", 2, "\"nosuch\" is not a verb|demo (the one used when none is named)", "Required command" },
        { "bots --count abc", 2, "--count takes a whole number, such as --count 10; \"abc\" is not one.", "System.Int32" },
        { "demo --port abc", 2, "--port takes a whole number|\"abc\"", "Unhandled exception" },
        { "bots --count 0", 2, "--count must be at least 1; 0 is not.", "System.Int32" },
        { "client --backend nope --headless --frames 1", 2, "--backend takes the back end's HOST:PORT|\"nope\"", "Unhandled exception" },
        { "backend --help", 0, "data base", "Settings.json" },
        { "client --help", 0, "The client's data folder", "Settings.json" },
        { "server --help", 0, "Settings.json", "BackendOptions" },
        { "server --port {busy} --frames 40 --data {folder}", 1, "port {busy} (from --port) cannot be used; choose a free one with --port, for example --port", "scene Stage loaded" },
        { "backend --port {busy} --frames 3 --data {folder}", 1, "Port {busy} on 127.0.0.1 is already in use. Choose another with --port, for example --port", "BackendOptions" },
    };

    /// <summary>
    /// The expected exit codes fall into three groups: 2 for a command line that is wrong, 0 for
    /// help, and 1 for a valid one whose port is taken.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_command_line_that_cannot_run_says_what_was_typed_and_what_to_use(string arguments, int exitCode, string says, string never)
    {
        // Held open for the whole run, so a case that names {busy} meets a port really in use.
        // Cases without the mark are unaffected.
        using var holder = new TcpListener(IPAddress.Any, 0);
        holder.Start();
        var busy = ((IPEndPoint)holder.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string Fill(string text) => text.Replace(Busy, busy, StringComparison.Ordinal).Replace(Folder, folder, StringComparison.Ordinal);

        // Split at each space after filling, so no single argument in the table may contain one.
        var result = await ExhibitionProcess.RunAsync(null, Fill(arguments).Split(' '));

        Assert.True(result.ExitCode == exitCode, arguments + " ended with " + result.ExitCode + ": " + result.All);
        // Each part is searched for on its own, in any order: "--port takes a whole
        // number|\"abc\"" makes two searches.
        foreach (var part in Fill(says).Split('|'))
        {
            Assert.True(result.All.Contains(part, StringComparison.Ordinal), arguments + " does not say \"" + part + "\": " + result.All);
        }

        // This text is not passed through Fill, so a placeholder in the last column would be
        // searched for literally.
        Assert.DoesNotContain(never, result.All, StringComparison.Ordinal);
    }
}
