/*
 * Listens on one port and runs each accepted socket as its own task, from opening to removal from
 * the connection table. Start binds and launches AcceptLoopAsync, which gives each socket an id
 * and passes it to ServeAsync; there the derived class's OpenAsync makes the connection, whose
 * loop is then awaited. Sends, closes and aborts find their connection in the table by id and do
 * nothing when it is gone. One cancellation source ends accepting and pending openings when Stop
 * is called.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Exhibition.Networking.Transports.Sockets;

/// <summary>
/// The accept loop and connection table shared by the TCP and WebSocket servers. Each accepted socket is
/// opened by the derived class (framing, TLS, handshake) and then runs on the thread pool.
/// </summary>
internal abstract class SocketServerTransport(IPAddress listenAddress, int port, TransportLimits limits) : IServerTransport
{
    private readonly ConcurrentDictionary<int, FramedConnection> connections = new();
    private readonly CancellationTokenSource stopping = new();
    private Socket? listener;
    private ITransportEvents? events;
    /// <summary>
    /// Incremented before use, so the first accepted socket gets id 1.
    /// </summary>
    private int nextId;

    public int LocalPort { get; private set; }

    protected TransportLimits Limits => limits;

    /// <summary>The threads that write frames on the direct path; none where the system lacks the gather call.</summary>
    protected SenderPool? Senders { get; private set; }

    public void Start(ITransportEvents sink)
    {
        events = sink;
        var socket = new Socket(listenAddress.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        if (listenAddress.Equals(IPAddress.IPv6Any))
        {
            // Lets the one IPv6 listener take IPv4 clients too.
            socket.DualMode = true;
        }

        try
        {
            socket.Bind(new IPEndPoint(listenAddress, port));
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        listener = socket;
        // Read back from the socket because port 0 makes the system choose one.
        LocalPort = ((IPEndPoint)socket.LocalEndPoint!).Port;
        // Created before the accept loop starts, so the derived class finds it set from the first
        // socket on.
        if (GatherSend.IsAvailable)
        {
            Senders = new SenderPool(SenderPool.DefaultThreads);
        }

        _ = AcceptLoopAsync(socket, sink);
    }

    public void Send(int connectionId, ReadOnlySpan<byte> frame)
    {
        if (connections.TryGetValue(connectionId, out var connection))
        {
            connection.Send(frame);
        }
    }

    public void Send(int connectionId, SharedFrames frames, int frame)
    {
        if (connections.TryGetValue(connectionId, out var connection))
        {
            connection.Send(frames, frame);
        }
    }

    /// <summary>
    /// Must be paired with EndSends on the same thread: the pool keeps this thread's scheduled
    /// connections back until then, and a release from another thread does nothing.
    /// </summary>
    public void BeginSends() => Senders?.Hold();

    public void EndSends() => Senders?.Release();

    public void Disconnect(int connectionId)
    {
        if (connections.TryGetValue(connectionId, out var connection))
        {
            connection.Close();
        }
    }

    public void Abort(int connectionId)
    {
        if (connections.TryGetValue(connectionId, out var connection))
        {
            connection.Abort();
        }
    }

    public void Stop()
    {
        if (stopping.IsCancellationRequested)
        {
            return;
        }

        // Cancelled before the table is walked, so an opening that finishes later sees it in
        // ServeAsync and drops its socket; it also makes a repeated Stop return at once.
        stopping.Cancel();
        listener?.Dispose();
        foreach (var connection in connections.Values)
        {
            connection.Close();
        }

        // The threads write what the closes queued, then end; later writes are made by whoever queues them.
        Senders?.Dispose();
    }

    public void Dispose() => Stop();

    /// <summary>Turns an accepted socket into a framed connection, or null when its opening fails.</summary>
    protected abstract Task<(FramedConnection Connection, string Address)?> OpenAsync(Socket socket, int connectionId, ITransportEvents sink, CancellationToken token);

    private async Task AcceptLoopAsync(Socket socket, ITransportEvents sink)
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket accepted;
            try
            {
                accepted = await socket.AcceptAsync(stopping.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                // A connection that failed while being accepted; keep listening.
                continue;
            }

            accepted.NoDelay = true;
            var id = Interlocked.Increment(ref nextId);
            // Not awaited, so a slow handshake doesn't keep other clients from being accepted.
            _ = ServeAsync(accepted, id, sink);
        }
    }

    private async Task ServeAsync(Socket socket, int connectionId, ITransportEvents sink)
    {
        (FramedConnection Connection, string Address)? opened;
        using (var handshake = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token))
        {
            // The handshake has its own deadline, linked to the server's stop; both are disposed
            // with this block, before the connection's loop runs.
            handshake.CancelAfter(TimeSpan.FromSeconds(limits.HandshakeTimeoutSeconds));
            try
            {
                opened = await OpenAsync(socket, connectionId, sink, handshake.Token).ConfigureAwait(false);
            }
            catch (Exception)
            {
                // A failed or timed-out opening is treated like a null result: the socket is
                // disposed below and OnConnected isn't raised.
                opened = null;
            }
        }

        if (opened is not { } ready || stopping.IsCancellationRequested)
        {
            socket.Dispose();
            return;
        }

        // Entered in the table before OnConnected, so a handler can already send to this id or
        // disconnect it.
        connections[connectionId] = ready.Connection;
        events?.OnConnected(connectionId, ready.Address);
        try
        {
            await ready.Connection.RunAsync().ConfigureAwait(false);
        }
        finally
        {
            // Runs even when the loop throws, so an ended connection doesn't stay in the table.
            connections.TryRemove(connectionId, out _);
        }
    }
}
