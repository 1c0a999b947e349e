/*
 * Carries the client's own timestamp back as eight little-endian bytes, so it can be compared with
 * the same clock.
 */
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>The server's answer to a ping.</summary>
public struct PongMessage : INetworkMessage
{
    public double clientTime;

    public void Serialize(NetworkWriter writer) => writer.WriteDouble(clientTime);

    public void Deserialize(NetworkReader reader) => clientTime = reader.ReadDouble();
}
