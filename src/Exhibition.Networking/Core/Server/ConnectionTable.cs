using System.Collections.Concurrent;
using System.Globalization;
using Exhibition.Engine.Logging;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Core;

/// <summary>
/// The server's connections: accepting them (up to the limit, with a waiting room of its own for those not
/// signed in) and handing each to the authenticator, the sign-in deadline, reading their frames within their
/// flood budget, closes asked for after a delay (a refused sign-in), the inactivity probe and time-out, and
/// cutting off faulty or flooding peers. It raises the connection events; what an
/// ended connection owned is removed through <see cref="OwnerEnded"/> between them.
/// </summary>
internal sealed class ConnectionTable : IFramePolicy
{
    private readonly NetworkServer server;
    private readonly IServerTransport transport;
    private readonly TransportInbox inbox;
    private readonly ConcurrentQueue<int> overflowed = new();
    private readonly Dictionary<int, NetworkConnection> connections = [];
    private readonly List<NetworkConnection> work = [];
    private readonly List<PendingClose> pendingCloses = [];
    private readonly FrameDispatcher dispatcher;
    private readonly Action<InboundEvent, double> handleEvent;

    public ConnectionTable(NetworkServer server, IServerTransport transport)
    {
        this.server = server;
        this.transport = transport;
        inbox = new TransportInbox(server.MaxQueuedBytesPerConnection);
        inbox.Overflowed += id => overflowed.Enqueue(id);
        dispatcher = new FrameDispatcher(server.Handlers, server.Statistics, server, this);
        handleEvent = HandleEvent;
    }

    /// <summary>A connection was accepted (after authentication, when an authenticator is set).</summary>
    public event Action<NetworkConnection>? Connected;

    /// <summary>A connection that was reported as connected ended; <see cref="OwnerEnded"/> runs right after.</summary>
    public event Action<NetworkConnection>? Disconnected;

    /// <summary>Any connection ended, accepted or not (after <see cref="Disconnected"/> for accepted ones).</summary>
    public event Action<NetworkConnection>? ConnectionClosed;

    /// <summary>Removes what an ended connection owned.</summary>
    public Action<NetworkConnection>? OwnerEnded { get; set; }

    public IReadOnlyDictionary<int, NetworkConnection> Connections => connections;

    public Dictionary<int, NetworkConnection>.ValueCollection All => connections.Values;

    public void Start()
    {
        inbox.MaxQueuedBytes = server.MaxQueuedBytesPerConnection;
        transport.Start(inbox);
    }

    /// <summary>Closes every connection, reporting the accepted ones as disconnected (their objects go with the server's stop).</summary>
    public void DisconnectAll()
    {
        foreach (var connection in connections.Values.ToArray())
        {
            connection.Disconnect();
            if (connection.ReportedConnected)
            {
                SafeCalls.Raise(Disconnected, connection, "a connection event handler failed");
            }
        }
    }

    /// <summary>Forgets every connection and stops the transport.</summary>
    public void Stop()
    {
        connections.Clear();
        pendingCloses.Clear();
        transport.Stop();
        inbox.Clear();
    }

    public void Dispose() => transport.Dispose();

    /// <summary>Delivers what the transport queued since the last frame: connects, frames, errors and disconnects.</summary>
    public void Receive(double now)
    {
        while (overflowed.TryDequeue(out var id))
        {
            if (connections.TryGetValue(id, out var flooding) && !flooding.IsClosing)
            {
                Log.Warning("Closing " + flooding + ": it sends faster than the server reads.");
                flooding.Abort();
            }
        }

        inbox.Drain(now, handleEvent);
    }

    /// <summary>The authenticator accepted the connection: it is reported as connected, once, while it is still open.</summary>
    public void ReportConnected(NetworkConnection connection)
    {
        if (connection.ReportedConnected || connection.IsClosing || !connections.ContainsKey(connection.ConnectionId))
        {
            return;
        }

        connection.ReportedConnected = true;
        SafeCalls.Raise(Connected, connection, "a connection event handler failed");
    }

    public void DisconnectAfter(NetworkConnection connection, double at) => pendingCloses.Add(new PendingClose(connection, at));

    /// <summary>The closes that are due, the sign-in deadline, then the inactivity rule.</summary>
    public void Tick(double now)
    {
        ClosePending(now);
        CheckSignInDeadline(now);
        CheckInactivity(now);
    }

    /// <summary>Appends a framed message to every authenticated connection, or only to the ready ones.</summary>
    public void Broadcast(ReadOnlySpan<byte> framed, bool readyOnly, NetworkConnection? except = null)
    {
        foreach (var connection in connections.Values)
        {
            if ((readyOnly ? connection.IsReady : connection.IsAuthenticated) && connection != except)
            {
                connection.SendFramed(framed);
            }
        }
    }

    bool IFramePolicy.KeepsReading(NetworkConnection connection) => !connection.IsClosing;

    bool IFramePolicy.Admits(NetworkConnection connection)
    {
        connection.Budget.SpendMessage();
        if (!connection.Budget.Exhausted)
        {
            return true;
        }

        Log.Warning("Closing " + connection + ": it sent more than " + server.MaxMessagesPerSecond + " messages or " + server.MaxBytesPerSecond + " bytes per second.");
        connection.Abort();
        return false;
    }

    void IFramePolicy.FrameMalformed(NetworkConnection connection, string error) => Fault(connection, error);

    bool IFramePolicy.Refused(NetworkConnection connection, ushort id, string? name, bool unknownId)
    {
        Fault(connection, unknownId ? "unknown message id " + id : "message " + name + " before authentication");
        return false;
    }

    void IFramePolicy.MessageMalformed(NetworkConnection connection, string? name, string error) =>
        Fault(connection, "message " + name + " is malformed: " + error);

    void IFramePolicy.HandlerFailed(NetworkConnection connection, string? name, Exception error) =>
        Log.Exception(error, "handling " + name + " from " + connection + " failed");

    private static void Fault(NetworkConnection connection, string reason)
    {
        Log.Warning("Closing " + connection + ": " + reason + ".");
        connection.Abort();
    }

    private void HandleEvent(InboundEvent item, double now)
    {
        switch (item.Kind)
        {
            case InboundKind.Connected:
                Accept(item.ConnectionId, item.Text ?? string.Empty, now);
                break;
            case InboundKind.Data:
                if (connections.TryGetValue(item.ConnectionId, out var connection))
                {
                    OnFrame(connection, item.Data, now);
                }

                break;
            case InboundKind.Error:
                if (server.ShowDebugMessages)
                {
                    Log.Warning("Connection " + item.ConnectionId + ": " + item.Text);
                }

                break;
            case InboundKind.Disconnected:
                Remove(item.ConnectionId);
                break;
        }
    }

    private void Accept(int connectionId, string address, double now)
    {
        if (!MakeRoom(out var full))
        {
            Log.Warning(full
                ? "The server is full (" + server.MaxConnections + " connections); connection " + connectionId + " from " + address + " is refused."
                : server.MaxPendingConnections + " connections wait without signing in; connection " + connectionId + " from " + address + " is refused.");
            transport.Disconnect(connectionId);
            return;
        }

        var connection = new NetworkConnection(connectionId, address, new ServerConnectionSink(transport, connectionId, server.Statistics), server.Writers)
        {
            LastMessageTime = now,
            AcceptedAt = now,
        };
        connections[connectionId] = connection;
        if (server.ShowDebugMessages)
        {
            Log.Info("Connection " + connectionId + " from " + address + ".");
        }

        AuthenticationHandOff.Begin(connection, server.Authenticator, static (authenticator, c) => authenticator.OnServerAuthenticate(c), ReportConnected);
    }

    /// <summary>
    /// Whether a newcomer fits: below the connection limit and the limit of idle connections (accepted, not signed
    /// in, not even asking to), or else after the oldest idle connection was closed to make room. Idle sockets can
    /// so never lock out a visitor; those that asked to sign in and wait for the back end are left alone, however
    /// many honest visitors arrive at once.
    /// </summary>
    private bool MakeRoom(out bool full)
    {
        var open = 0;
        var idle = 0;
        NetworkConnection? oldestIdle = null;
        foreach (var connection in connections.Values)
        {
            if (connection.IsClosing)
            {
                continue;
            }

            open++;
            if (connection.IsAuthenticated || connection.SignInRequested)
            {
                continue;
            }

            idle++;
            if (oldestIdle is null || connection.AcceptedAt < oldestIdle.AcceptedAt)
            {
                oldestIdle = connection;
            }
        }

        full = server.MaxConnections > 0 && open >= server.MaxConnections;
        var waitingRoomFull = server.MaxPendingConnections > 0 && idle >= server.MaxPendingConnections;
        if (!full && !waitingRoomFull)
        {
            return true;
        }

        if (oldestIdle is null)
        {
            return false;
        }

        Log.Warning("Closing " + oldestIdle + ": it has not asked to sign in, and a new connection needs its place.");
        oldestIdle.Abort();
        return true;
    }

    private void CheckSignInDeadline(double now)
    {
        var deadline = server.SignInTimeout;
        if (deadline <= 0)
        {
            return;
        }

        work.Clear();
        work.AddRange(connections.Values);
        foreach (var connection in work)
        {
            if (!connection.IsClosing && !connection.IsAuthenticated && !connection.SignInRequested && now - connection.AcceptedAt > deadline)
            {
                Log.Warning("Closing " + connection + ": it did not ask to sign in within " + deadline.ToString("0.#", CultureInfo.InvariantCulture) + " seconds.");
                connection.Abort();
            }
        }
    }

    private void Remove(int connectionId)
    {
        inbox.Forget(connectionId);
        if (!connections.Remove(connectionId, out var connection))
        {
            return;
        }

        if (server.ShowDebugMessages)
        {
            Log.Info("Connection " + connectionId + " closed.");
        }

        pendingCloses.RemoveAll(p => p.Connection == connection);
        if (connection.ReportedConnected)
        {
            SafeCalls.Raise(Disconnected, connection, "a connection event handler failed");
        }

        OwnerEnded?.Invoke(connection);
        connection.IsReady = false;
        SafeCalls.Raise(ConnectionClosed, connection, "a connection event handler failed");
    }

    private void OnFrame(NetworkConnection connection, ReadOnlyMemory<byte> frame, double now)
    {
        if (connection.IsClosing)
        {
            return;
        }

        server.Statistics.CountReceived(frame.Length);
        connection.LastMessageTime = now;
        connection.Budget.Refill(now, server.MaxBytesPerSecond, server.MaxMessagesPerSecond);
        connection.Budget.SpendBytes(frame.Length);
        if (frame.Length > NetworkLimits.MaxFrameBytes)
        {
            Fault(connection, "a frame of " + frame.Length + " bytes is beyond the limit");
            return;
        }

        dispatcher.Dispatch(connection, frame);
    }

    private void ClosePending(double now)
    {
        for (var i = pendingCloses.Count - 1; i >= 0; i--)
        {
            if (now >= pendingCloses[i].At)
            {
                var connection = pendingCloses[i].Connection;
                pendingCloses.RemoveAt(i);
                connection.Disconnect();
            }
        }
    }

    private void CheckInactivity(double now)
    {
        var timeout = server.DisconnectInactiveTimeout;
        if (!server.DisconnectInactiveConnections || timeout <= 0)
        {
            return;
        }

        work.Clear();
        work.AddRange(connections.Values);
        foreach (var connection in work)
        {
            if (connection.IsClosing)
            {
                continue;
            }

            var silent = now - connection.LastMessageTime;
            if (silent > timeout)
            {
                Log.Warning("Closing " + connection + ": silent for " + silent.ToString("0.0", CultureInfo.InvariantCulture) + " seconds.");
                connection.Abort();
            }
            else if (silent > timeout / 2 && now - connection.LastProbeTime > timeout / 4)
            {
                // A live client answers the probe, which is all it takes to stay connected.
                connection.LastProbeTime = now;
                connection.Send(new PingMessage { clientTime = now });
                connection.Flush();
            }
        }
    }

    private readonly record struct PendingClose(NetworkConnection Connection, double At);
}
