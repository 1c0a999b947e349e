using Exhibition.Networking.Messages;

namespace Exhibition.Networking.Core;

/// <summary>
/// Decides who may use the server. The server calls <see cref="OnServerAuthenticate"/> for each new connection
/// and the client calls <see cref="OnClientAuthenticate"/> once connected; the derived class answers with
/// the accept and reject operations. Until accepted, only handlers registered as not requiring
/// authentication see a connection's messages.
/// </summary>
public abstract class NetworkAuthenticator
{
    /// <summary>Server side: a connection was accepted (the server then reports it as connected).</summary>
    public event Action<NetworkConnection>? OnServerAuthenticated;

    /// <summary>Client side: the server accepted this client.</summary>
    public event Action<NetworkConnection>? OnClientAuthenticated;

    internal NetworkServer? Server { get; set; }

    internal NetworkClient? Client { get; set; }

    /// <summary>The server started: register the handlers of the authentication messages here.</summary>
    public virtual void OnStartServer(NetworkServer server)
    {
    }

    public virtual void OnStopServer(NetworkServer server)
    {
    }

    /// <summary>The client started: register the handlers of the authentication answers here.</summary>
    public virtual void OnStartClient(NetworkClient client)
    {
    }

    public virtual void OnStopClient(NetworkClient client)
    {
    }

    /// <summary>A new connection reached the server.</summary>
    public virtual void OnServerAuthenticate(NetworkConnection connection)
    {
    }

    /// <summary>The transport connected to the server: send the credentials here.</summary>
    public virtual void OnClientAuthenticate(NetworkConnection connection)
    {
    }

    /// <summary>Server side: the connection has asked to sign in, so it is no longer idle (see <see cref="NetworkConnection.SignInRequested"/>).</summary>
    protected static void SignInReceived(NetworkConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        connection.SignInRequested = true;
    }

    /// <summary>Accepts a connection: it becomes authenticated and is reported as connected.</summary>
    protected void ServerAccept(NetworkConnection connection)
    {
        connection.IsAuthenticated = true;
        OnServerAuthenticated?.Invoke(connection);
    }

    /// <summary>Refuses a connection: it stays unauthenticated and closes after <paramref name="closeDelaySeconds"/>.</summary>
    protected void ServerReject(NetworkConnection connection, float closeDelaySeconds)
    {
        connection.IsAuthenticated = false;
        if (Server is { } server)
        {
            server.DisconnectAfter(connection, closeDelaySeconds);
        }
        else
        {
            connection.Disconnect();
        }
    }

    /// <summary>Sends the refusal's answer first, then refuses as <see cref="ServerReject(NetworkConnection, float)"/>.</summary>
    protected void ServerReject<T>(NetworkConnection connection, T answer, float closeDelaySeconds)
        where T : INetworkMessage
    {
        connection.Send(answer);
        ServerReject(connection, closeDelaySeconds);
    }

    protected void ClientAccept(NetworkConnection connection)
    {
        connection.IsAuthenticated = true;
        OnClientAuthenticated?.Invoke(connection);
    }

    /// <summary>The server refused this client: the connection closes.</summary>
    protected void ClientReject(NetworkConnection connection)
    {
        connection.IsAuthenticated = false;
        connection.Disconnect();
    }
}
