/*
 * Takes a client from connect to disconnect: Connect starts RunAsync in the background, the
 * derived class's OpenAsync yields a connection, and RunAsync publishes it and awaits its loop.
 * The gate guards the current attempt and the published connection, which the public methods use
 * from whichever thread calls them.
 */
namespace Exhibition.Networking.Transports.Sockets;

/// <summary>
/// The connect-then-run cycle shared by the TCP and WebSocket clients. Each <see cref="Connect"/> is a fresh
/// attempt; its events go to the sink given with it.
/// </summary>
internal abstract class SocketClientTransport(TransportLimits limits) : IClientTransport
{
    private readonly object gate = new();
    private FramedConnection? connection;
    private CancellationTokenSource? connecting;

    protected TransportLimits Limits => limits;

    public void Connect(string address, ITransportEvents events)
    {
        var attempt = new CancellationTokenSource();
        lock (gate)
        {
            connecting?.Cancel();
            connecting = attempt;
            connection = null;
        }

        _ = RunAsync(address, events, attempt);
    }

    public void Send(ReadOnlySpan<byte> frame)
    {
        FramedConnection? current;
        lock (gate)
        {
            current = connection;
        }

        // Called outside the gate, so a send doesn't hold up the other methods; with no connection
        // published the frame is dropped.
        current?.Send(frame);
    }

    public void Disconnect()
    {
        lock (gate)
        {
            connecting?.Cancel();
            connection?.Close();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            connecting?.Cancel();
            connection?.Abort();
        }
    }

    protected abstract Task<FramedConnection> OpenAsync(string address, ITransportEvents events, CancellationToken token);

    private async Task RunAsync(string address, ITransportEvents events, CancellationTokenSource attempt)
    {
        FramedConnection opened;
        try
        {
            // Either cancelling the attempt or reaching the time limit ends the opening.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(attempt.Token);
            timeout.CancelAfter(TimeSpan.FromSeconds(limits.ConnectTimeoutSeconds));
            opened = await OpenAsync(address, events, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            events.OnError(0, "Could not connect to " + address + ": " + e.Message);
            events.OnDisconnected(0);
            return;
        }

        lock (gate)
        {
            // OpenAsync can still succeed just as Disconnect cancels or another Connect takes
            // over; such a late connection is aborted before Send could reach it.
            if (connecting != attempt || attempt.IsCancellationRequested)
            {
                opened.Abort();
                events.OnDisconnected(0);
                return;
            }

            connection = opened;
        }

        events.OnConnected(0, address);
        await opened.RunAsync().ConfigureAwait(false);
        lock (gate)
        {
            // A newer Connect may have led to another connection here meanwhile, and that one must
            // stay.
            if (connection == opened)
            {
                connection = null;
            }
        }
    }
}
