using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>The client has loaded its scene and can take spawns; the server then sends it every object.</summary>
public struct ReadyMessage : INetworkMessage
{
    public readonly void Serialize(NetworkWriter writer)
    {
    }

    public void Deserialize(NetworkReader reader)
    {
    }
}
