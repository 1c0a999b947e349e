using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>
/// A typed network message with its own explicit byte form. Its id on the wire is
/// <see cref="StableHash.MessageId(string)"/> of the type's name.
/// </summary>
public interface INetworkMessage
{
    void Serialize(NetworkWriter writer);

    void Deserialize(NetworkReader reader);
}
