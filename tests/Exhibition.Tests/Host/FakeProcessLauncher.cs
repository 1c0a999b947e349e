/*
 * Lets tests of program launching run without starting anything: each start is recorded with a
 * fake process whose end the test controls.
 */
using Exhibition.Host;

namespace Exhibition.Tests.Host;

/// <summary>Records the programs that would be started; programs listed in <see cref="OnPath"/> are found.</summary>
internal sealed class FakeProcessLauncher : IProcessLauncher
{
    public HashSet<string> OnPath { get; } = ["xdg-open"];

    public List<(string FileName, IReadOnlyList<string> Arguments, FakeProcess Process)> Started { get; } = [];

    public bool FailToStart { get; set; }

    public IStartedProcess Start(string fileName, IReadOnlyList<string> arguments)
    {
        // Throws before recording, so a failed start leaves no entry.
        if (FailToStart)
        {
            throw new InvalidOperationException("no such program");
        }

        var process = new FakeProcess();
        // Copies the arguments, so changes the caller makes to its list afterwards do not alter
        // the record.
        Started.Add((fileName, arguments.ToArray(), process));
        return process;
    }

    public string? FindOnPath(string fileName) => OnPath.Contains(fileName) ? "/usr/bin/" + fileName : null;

    internal sealed class FakeProcess : IStartedProcess
    {
        public bool HasExited { get; private set; }

        public int? ExitCode { get; private set; }

        /// <summary>The program ends by itself.</summary>
        public void Exit(int code) => (HasExited, ExitCode) = (true, code);

        /// <summary>
        /// Takes effect at once and overwrites the code of a process that had already ended.
        /// </summary>
        public void Stop() => (HasExited, ExitCode) = (true, 137);
    }
}
