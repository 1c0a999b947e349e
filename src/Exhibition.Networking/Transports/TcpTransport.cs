/*
 * Holds the TCP settings and turns them into a listening or a connecting side. Both sides end in a
 * TcpFramedConnection, which does the framing: the server wraps a socket it is given, and the
 * client connects one first.
 */
using System.Net;
using System.Net.Sockets;
using Exhibition.Networking.Transports.Sockets;

namespace Exhibition.Networking.Transports;

/// <summary>TCP with Nagle off; each frame is a 4-byte little-endian length followed by the frame's bytes.</summary>
public sealed class TcpTransport : Transport
{
    /// <summary>The address the server listens on.</summary>
    public string listenAddress = "0.0.0.0";

    public TransportLimits limits = new();

    /// <summary>
    /// The listen address must be a literal IP address; a host name makes Parse throw here, before
    /// a server exists.
    /// </summary>
    public override IServerTransport CreateServer() => new TcpServerTransport(IPAddress.Parse(listenAddress), port, limits);

    public override IClientTransport CreateClient() => new TcpClientTransport(port, limits);
}

internal sealed class TcpServerTransport(IPAddress listenAddress, int port, TransportLimits limits)
    : SocketServerTransport(listenAddress, port, limits)
{
    /// <summary>
    /// TCP needs no opening handshake, so the task is already complete and its result is never
    /// null. Passing Senders selects the direct send path.
    /// </summary>
    protected override Task<(FramedConnection Connection, string Address)?> OpenAsync(Socket socket, int connectionId, ITransportEvents sink, CancellationToken token) =>
        Task.FromResult<(FramedConnection, string)?>((new TcpFramedConnection(connectionId, socket, sink, Limits, Senders), socket.RemoteEndPoint?.ToString() ?? string.Empty));
}

internal sealed class TcpClientTransport(int port, TransportLimits limits) : SocketClientTransport(limits)
{
    protected override async Task<FramedConnection> OpenAsync(string address, ITransportEvents events, CancellationToken token)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(address, port, token).ConfigureAwait(false);
        }
        catch
        {
            // Until the connection exists nothing else owns the socket, so a failed or cancelled
            // connect must dispose it here.
            socket.Dispose();
            throw;
        }

        return new TcpFramedConnection(0, socket, events, Limits);
    }
}
