using Exhibition.Networking.Core;

namespace Exhibition.Networking.Serialization;

/// <summary>Finds the networked object that this side knows under a network id.</summary>
public interface INetworkIdentityResolver
{
    NetworkIdentity? Find(uint netId);
}
