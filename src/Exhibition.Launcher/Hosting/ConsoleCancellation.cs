/*
 * Registers one handler for both signals, which cancels a single source; callers link Token with
 * their own and watch it.
 */
using System.Runtime.InteropServices;

namespace Exhibition.Launcher.Hosting;

/// <summary>Turns Ctrl+C and SIGTERM into a cancellation, so programs stop between frames and clean up.</summary>
public sealed class ConsoleCancellation : IDisposable
{
    private readonly CancellationTokenSource source = new();
    private readonly PosixSignalRegistration sigterm;
    private readonly PosixSignalRegistration sigint;

    public ConsoleCancellation()
    {
        sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Cancel);
        sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Cancel);
    }

    public CancellationToken Token => source.Token;

    public void Dispose()
    {
        // The registrations go first, so a later signal does not reach a disposed source.
        sigterm.Dispose();
        sigint.Dispose();
        source.Dispose();
    }

    private void Cancel(PosixSignalContext context)
    {
        // Without this the default handling would end the process before the caller could clean
        // up.
        context.Cancel = true;
        source.Cancel();
    }
}
