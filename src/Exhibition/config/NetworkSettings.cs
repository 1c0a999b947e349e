using System.Security.Authentication;

namespace Exhibition.Config;

/// <summary>One network preset; also the record of the server's Settings.json.</summary>
public sealed class NetworkSettings
{
    /// <summary>Ssl3 together with Tls, the value a fresh preset holds.</summary>
    public const SslProtocols DefaultSslProtocols = (SslProtocols)240;

    public string name = string.Empty;
    public string ip = string.Empty;
    public TranporterType tranporter = TranporterType.WebSocket;
    public int port;
    public bool secure;
    public string certificatePath = string.Empty;
    public string certificatePassword = string.Empty;
    public SslProtocols sslProtocols = DefaultSslProtocols;
    public int maxConnections;
    public bool disconnectInactiveConnections;
    public int disconnectInactiveTimeout;
    public bool showDebugMessages;
    public int serverTickRate;

    /// <summary>Metres within which a visitor gets the other avatars' positions at the full rate (the rest twice a second); 0 sends every position to everyone at the full rate.</summary>
    public float interestRadius = 20f;
    /// <summary>Seconds a new connection has to ask to sign in before the server closes it; 0 means no deadline.</summary>
    public int signInTimeout = 10;

    /// <summary>Most idle connections (not signed in, not asking to) at once; the oldest gives way to a newcomer. 0 means no limit.</summary>
    public int maxPendingConnections = 16;

    public NetworkSettings Clone() => (NetworkSettings)MemberwiseClone();
}
