using Exhibition.Engine.Objects;

namespace Exhibition.Networking.Transports;

/// <summary>
/// A transport as a component of the network manager's object: it holds its settings and makes the
/// listening and connecting sides from them. Only the active one is used.
/// </summary>
public abstract class Transport : Component
{
    /// <summary>Port to listen on (server) or connect to (client); 0 lets the server pick one.</summary>
    public ushort port;

    public abstract IServerTransport CreateServer();

    public abstract IClientTransport CreateClient();
}
