/*
 * Runs a real sh through ProcessLauncher and checks that its exit code can still be read after it
 * has ended by itself.
 */
using Exhibition.Host;

namespace Exhibition.Tests.Host;

public sealed class ProcessLauncherTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task A_program_that_ends_by_itself_keeps_its_exit_code_after_its_handle_has_gone(int code)
    {
        var launcher = new ProcessLauncher();
        var shell = launcher.FindOnPath("sh");
        Assert.NotNull(shell);

        var started = launcher.Start(shell, ["-c", "exit " + code]);
        // Polls for up to 200 × 50 ms, about ten seconds.
        for (var waited = 0; !started.HasExited && waited < 200; waited++)
        {
            await Task.Delay(50);
        }

        Assert.True(started.HasExited);
        Assert.Equal(code, started.ExitCode);
        // Stopping a program that has already ended must not throw.
        started.Stop();
    }
}
