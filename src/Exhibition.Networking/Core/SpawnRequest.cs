using System.Numerics;

namespace Exhibition.Networking.Core;

/// <summary>What a client's spawn factory is asked to build.</summary>
public readonly record struct SpawnRequest(uint NetId, string AssetId, Vector3 Position, Quaternion Rotation, bool IsOwner, bool IsLocalPlayer);
