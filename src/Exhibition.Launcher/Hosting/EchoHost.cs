/*
 * Runs an echo server until its lifetime passes or a cancellation arrives, then stops it and
 * returns an exit code. The caller's token and the console signals are linked, so either one ends
 * the wait.
 */
using System.Net.Sockets;
using Exhibition.Networking.Transports;
using Exhibition.Networking.Transports.Sockets;

namespace Exhibition.Launcher.Hosting;

/// <summary>
/// `exhibition server --echo`: the floor server's WebSocket listener alone, sending every message back as it
/// came, on loopback. A standard WebSocket conformance client can be pointed at it.
/// </summary>
public static class EchoHost
{
    public const int DefaultPort = 9001;

    /// <summary>Large enough for the big-message cases of conformance suites.</summary>
    public const int MaxMessageBytes = 16 * 1024 * 1024;

    public static async Task<int> RunAsync(int? port, TimeSpan lifetime, CancellationToken token)
    {
        // Without a port 9001 is used. One message may take 16 MiB and the send queue 4 times
        // that, 64 MiB.
        var transport = new WebSocketTransport
        {
            listenAddress = "127.0.0.1",
            port = (ushort)(port ?? DefaultPort),
            limits = new TransportLimits { MaxFrameBytes = MaxMessageBytes, MaxQueuedSendBytes = 4L * MaxMessageBytes },
        };
        using var server = transport.CreateEchoServer();
        try
        {
            // Only a socket failure, such as a port already in use, becomes a message and a
            // failure code; other exceptions go on to the caller.
            server.Start(new QuietEvents());
        }
        catch (SocketException e)
        {
            Console.Error.WriteLine("exhibition server --echo: cannot listen on port " + transport.port + " (" + e.Message + "); choose another with --port.");
            return Verbs.ExitCodes.Failure;
        }

        Console.WriteLine("echo: serving WebSocket on ws://127.0.0.1:" + server.LocalPort + "/ (every message goes back as it came) - Ctrl+C stops it");
        using var cancellation = new ConsoleCancellation();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, cancellation.Token);
        try
        {
            // Cancellation is a normal end here, so the empty catch lets both ways out reach Stop
            // and return success.
            await Task.Delay(lifetime, linked.Token);
        }
        catch (OperationCanceledException)
        {
        }

        server.Stop();
        Console.WriteLine("echo: stopped");
        return Verbs.ExitCodes.Success;
    }

    /// <summary>
    /// Start needs a listener for events, but the echoing does not depend on it, so its handlers do
    /// nothing.
    /// </summary>
    private sealed class QuietEvents : ITransportEvents
    {
        public void OnConnected(int connectionId, string address)
        {
        }

        public void OnData(int connectionId, ReadOnlySpan<byte> frame)
        {
        }

        public void OnError(int connectionId, string message)
        {
        }

        public void OnDisconnected(int connectionId)
        {
        }
    }
}
