using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>Keep-alive and round-trip probe, client to server; the server answers with <see cref="PongMessage"/>.</summary>
public struct PingMessage : INetworkMessage
{
    /// <summary>The client's clock (seconds) when it sent the ping; echoed back unchanged.</summary>
    public double clientTime;

    public void Serialize(NetworkWriter writer) => writer.WriteDouble(clientTime);

    public void Deserialize(NetworkReader reader) => clientTime = reader.ReadDouble();
}
