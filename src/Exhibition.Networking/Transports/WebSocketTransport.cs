using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using Exhibition.Networking.Transports.Sockets;

namespace Exhibition.Networking.Transports;

/// <summary>
/// WebSocket with binary messages, one frame per message, optionally over TLS (wss). The server speaks the
/// protocol itself (RFC 6455, close handshake included) over its own socket listener; the client is the
/// platform's ClientWebSocket.
/// </summary>
public sealed class WebSocketTransport : Transport
{
    public string listenAddress = "0.0.0.0";

    /// <summary>Use TLS: the server with the certificate below, the client with wss.</summary>
    public bool secure;

    /// <summary>PKCS#12 file of the server certificate with its private key.</summary>
    public string certificatePath = string.Empty;

    public string certificatePassword = string.Empty;

    /// <summary>Requested TLS versions; the broken ones are never enabled, on either side (see <see cref="TlsPolicy"/>).</summary>
    public SslProtocols sslProtocols = SslProtocols.None;

    public TransportLimits limits = new();

    /// <summary>Client: overrides the platform's certificate check (for a private certificate authority).</summary>
    public RemoteCertificateValidationCallback? serverCertificateValidation;

    /// <summary>Takes the certificate from a JSON description with the string fields "path" and "password".</summary>
    public void UseCertificateDescription(string json)
    {
        var description = JsonSerializer.Deserialize<CertificateDescription>(json) ?? throw new FormatException("The certificate description is empty.");
        certificatePath = description.path ?? string.Empty;
        certificatePassword = description.password ?? string.Empty;
    }

    public override IServerTransport CreateServer() => CreateServer(echo: false);

    /// <summary>
    /// The same listener, but every message goes back to its sender as it came (text too) and nothing is
    /// reported as data: a test host for checking the protocol from outside.
    /// </summary>
    public IServerTransport CreateEchoServer() => CreateServer(echo: true);

    private WebSocketServerTransport CreateServer(bool echo)
    {
        var certificate = secure ? TlsPolicy.LoadCertificate(certificatePath, certificatePassword) : null;
        return new WebSocketServerTransport(IPAddress.Parse(listenAddress), port, limits, certificate, TlsPolicy.Sanitize(sslProtocols), echo);
    }

    public override IClientTransport CreateClient() => new WebSocketClientTransport(port, secure, TlsPolicy.Sanitize(sslProtocols), serverCertificateValidation, limits);

    private sealed record CertificateDescription(string? path, string? password);
}

internal sealed class WebSocketServerTransport(IPAddress listenAddress, int port, TransportLimits limits, X509Certificate2? certificate, SslProtocols protocols, bool echo)
    : SocketServerTransport(listenAddress, port, limits)
{
    protected override async Task<(FramedConnection Connection, string Address)?> OpenAsync(Socket socket, int connectionId, ITransportEvents sink, CancellationToken token)
    {
        var address = socket.RemoteEndPoint?.ToString() ?? string.Empty;
        Stream stream = new NetworkStream(socket, ownsSocket: true);
        try
        {
            if (certificate is not null)
            {
                var tls = new SslStream(stream, leaveInnerStreamOpen: false);
                stream = tls;
                await tls.AuthenticateAsServerAsync(
                    new SslServerAuthenticationOptions
                    {
                        ServerCertificate = certificate,
                        EnabledSslProtocols = protocols,
                        ClientCertificateRequired = false,
                        CertificateRevocationCheckMode = X509RevocationMode.NoCheck,
                    },
                    token).ConfigureAwait(false);
            }

            if (!await WebSocketHandshake.AcceptAsync(stream, token).ConfigureAwait(false))
            {
                await stream.DisposeAsync().ConfigureAwait(false);
                return null;
            }
        }
        catch
        {
            await stream.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        if (certificate is null && Senders is { } senders)
        {
            // A plain socket: data frames are written straight from their buffers, the protocol's own frames join them in order.
            var ordered = new SendOrderStream(stream);
            return (new ServerWebSocketConnection(connectionId, socket, ordered, echo, sink, Limits, senders), address);
        }

        return (new ServerWebSocketConnection(connectionId, socket, stream, echo, sink, Limits), address);
    }
}

internal sealed class WebSocketClientTransport(int port, bool secure, SslProtocols protocols, RemoteCertificateValidationCallback? validation, TransportLimits limits)
    : SocketClientTransport(limits)
{
    protected override async Task<FramedConnection> OpenAsync(string address, ITransportEvents events, CancellationToken token)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(30);

        // Our own handler, so the client too offers only the permitted TLS versions.
        var invoker = new HttpMessageInvoker(new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions { EnabledSslProtocols = protocols, RemoteCertificateValidationCallback = validation },
        });
        try
        {
            await socket.ConnectAsync(UriFor(address), invoker, token).ConfigureAwait(false);
        }
        catch
        {
            socket.Dispose();
            invoker.Dispose();
            throw;
        }

        return new ClientWebSocketConnection(0, socket, invoker, events, Limits);
    }

    private Uri UriFor(string address)
    {
        if (address.Contains("://", StringComparison.Ordinal))
        {
            return new Uri(address);
        }

        var host = address.Contains(':', StringComparison.Ordinal) && !address.StartsWith('[') ? "[" + address + "]" : address;
        return new Uri((secure ? "wss://" : "ws://") + host + ":" + port + "/");
    }
}
