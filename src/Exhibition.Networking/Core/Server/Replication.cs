/*
 * Keeps the server's table of spawned objects, keyed by net id, and turns changes to it into
 * spawn, state and despawn messages for ready connections. Spawn assigns an id and sends the
 * initial state, and OnReady sends that state again for one late client. MarkDirty only collects
 * objects; BroadcastDirty later serializes them. The ways of removing a spawned object all end in
 * Unspawn, which takes the id out of the table before doing anything else. Nothing here locks, so
 * calls must not overlap on different threads.
 */
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Core;

/// <summary>
/// The server's networked objects: giving them ids, spawning them with their initial state on every ready
/// client (and every object on a client that becomes ready), sending the changed state of dirty objects each
/// tick, and despawning them.
/// </summary>
internal sealed class Replication(NetworkServer server, ConnectionTable connections)
{
    private readonly Dictionary<uint, NetworkIdentity> spawned = [];
    private readonly HashSet<NetworkIdentity> dirty = [];
    /// <summary>
    /// Snapshot reused by each BroadcastDirty, so an object marked while the broadcast runs lands
    /// in the dirty set for the next one.
    /// </summary>
    private readonly List<NetworkIdentity> dirtyWork = [];
    /// <summary>
    /// Starts at 1 because a NetId of 0 means not spawned. It only counts up, so a despawn does not
    /// free its id for the next object.
    /// </summary>
    private uint nextNetId = 1;

    /// <summary>A client reported that it has loaded its scene and has received every object.</summary>
    public event Action<NetworkConnection>? ClientReady;

    public IReadOnlyDictionary<uint, NetworkIdentity> Spawned => spawned;

    /// <summary>Runs for each object as it is despawned, before it is reset.</summary>
    public Action<NetworkIdentity>? Unspawned { get; set; }

    public NetworkIdentity? Find(uint netId) => spawned.GetValueOrDefault(netId);

    public NetworkIdentity Spawn(SceneObject sceneObject, NetworkConnection? owner)
    {
        if (!server.Active)
        {
            throw new InvalidOperationException("The server is not running; " + sceneObject.Name + " cannot be spawned.");
        }

        var identity = sceneObject.GetComponent<NetworkIdentity>() ?? throw new InvalidOperationException(sceneObject.Name + " has no NetworkIdentity.");
        // Spawning twice returns the existing identity unchanged; the owner passed the second time
        // is ignored.
        if (identity.NetId != 0)
        {
            return identity;
        }

        if (sceneObject.Scene is null)
        {
            // Only objects in a scene hear of their own destruction, which is what despawns them.
            throw new InvalidOperationException(sceneObject.Name + " must be in a scene before it is spawned.");
        }

        identity.NetId = nextNetId++;
        identity.Server = server;
        identity.ConnectionToClient = owner;
        owner?.AddOwned(identity);
        identity.ResetBehaviours();
        spawned.Add(identity.NetId, identity);
        // Runs once the id, owner and table entry are in place, so Find works inside the callback,
        // and before the state is written, so values set here travel in the spawn message.
        foreach (var behaviour in identity.BehaviourArray)
        {
            SafeCalls.Call(behaviour, static b => b.OnStartServer());
        }

        // The state is serialized once for all receivers; SendSpawn varies only the flags per
        // connection.
        using (var payload = server.Writers.Get())
        {
            if (WriteInitialState(identity, payload))
            {
                foreach (var connection in connections.All)
                {
                    if (connection.IsReady)
                    {
                        SendSpawn(connection, identity, payload.WrittenMemory);
                    }
                }
            }
        }

        // The initial state already held these values, so leaving the bits set would make the next
        // BroadcastDirty send them again.
        foreach (var behaviour in identity.BehaviourArray)
        {
            behaviour.ClearDirtyBits();
        }

        dirty.Remove(identity);
        return identity;
    }

    public void Destroy(SceneObject sceneObject)
    {
        var identity = sceneObject.GetComponent<NetworkIdentity>();
        if (identity is { NetId: not 0 } && identity.Server == server)
        {
            // A scene-placed object (non-zero SceneId) is despawned but kept, since clients match
            // it by that id instead of building it.
            Unspawn(identity, destroy: identity.SceneId == 0);
        }
        else if (identity?.SceneId is null or 0)
        {
            sceneObject.Destroy();
        }
    }

    public void SpawnSceneObjects(Scene scene)
    {
        var seen = new HashSet<ulong>();
        foreach (var identity in scene.FindComponents<NetworkIdentity>())
        {
            if (identity.SceneId == 0)
            {
                continue;
            }

            // The first object with a scene id wins. An already spawned one claims its id too,
            // because this check comes before the NetId test.
            if (!seen.Add(identity.SceneId))
            {
                Log.Error("Two networked scene objects share the scene id " + identity.SceneId + "; " + identity.Name + " is not spawned.");
                continue;
            }

            if (identity.NetId == 0)
            {
                Spawn(identity.SceneObject, owner: null);
            }
        }
    }

    public void MarkDirty(NetworkIdentity identity) => dirty.Add(identity);

    public void OnIdentityDestroyed(NetworkIdentity identity)
    {
        // When Unspawn itself destroys the object, the id has already left the table, so this does
        // nothing. The object is already going, hence destroy: false.
        if (identity.Server == server && spawned.ContainsKey(identity.NetId))
        {
            Unspawn(identity, destroy: false);
        }
    }

    /// <summary>The client loaded its scene: it gets every object, in the order they were spawned.</summary>
    public void OnReady(NetworkConnection connection)
    {
        // A repeated ready report must not send every object a second time.
        if (connection.IsReady)
        {
            return;
        }

        connection.IsReady = true;
        using var payload = server.Writers.Get();
        // Ids count up, so sorting by them gives spawn order, which a dictionary does not promise
        // once entries have been removed.
        foreach (var identity in spawned.Values.OrderBy(i => i.NetId))
        {
            // One writer serves every object, so connection.Send must be finished with the payload
            // by the time it returns. Dirty bits stay set, as the other clients still need those
            // changes.
            payload.Reset();
            if (WriteInitialState(identity, payload))
            {
                SendSpawn(connection, identity, payload.WrittenMemory);
            }
        }

        SafeCalls.Raise(ClientReady, connection, "a connection event handler failed");
    }

    /// <summary>An ended connection's objects go with it (a scene-placed one is only reset).</summary>
    public void UnspawnOwned(NetworkConnection connection)
    {
        // Walks a copy, because Unspawn takes each object out of the connection's owned
        // collection.
        foreach (var identity in connection.Owned.ToArray())
        {
            Unspawn(identity, destroy: identity.SceneId == 0);
        }
    }

    /// <summary>The server stops: every object is despawned.</summary>
    public void UnspawnAll()
    {
        foreach (var identity in spawned.Values.ToArray())
        {
            Unspawn(identity, destroy: identity.SceneId == 0);
        }

        // Drops marks made by OnStopServer callbacks, which run after Unspawn has removed the
        // object from the set.
        dirty.Clear();
    }

    /// <summary>The changed variables of every dirty object, one state message per object to the ready clients.</summary>
    public void BroadcastDirty()
    {
        if (dirty.Count == 0)
        {
            return;
        }

        dirtyWork.Clear();
        dirtyWork.AddRange(dirty);
        dirty.Clear();
        using var payload = server.Writers.Get();
        using var part = server.Writers.Get();
        foreach (var identity in dirtyWork)
        {
            // Without an id the object is no longer spawned, and clients could not match the
            // message.
            if (identity.NetId == 0)
            {
                continue;
            }

            payload.Reset();
            var behaviours = identity.BehaviourArray;
            for (var i = 0; i < behaviours.Length; i++)
            {
                var behaviour = behaviours[i];
                if (behaviour.DirtyBits == 0)
                {
                    continue;
                }

                // Each behaviour is written to its own buffer first, so its length is known and a
                // failed write leaves the payload untouched.
                part.Reset();
                try
                {
                    behaviour.OnSerialize(part, initialState: false);
                    // Clean behaviours are skipped, so each entry names its index: with 0 and 2
                    // dirty, the entries start with 0 and 2.
                    payload.WriteByte((byte)i);
                    PayloadForm.Write(payload, part.WrittenSpan);
                }
                catch (NetworkWriteException e)
                {
                    Log.Error("The state of " + behaviour.GetType().Name + " on " + identity + " cannot be written: " + e.Message);
                }

                // Cleared after a failed write as well, so the same error is not logged every
                // tick.
                behaviour.ClearDirtyBits();
            }

            if (payload.Position > 0)
            {
                server.SendToReady(new SyncStateMessage { netId = identity.NetId, payload = payload.WrittenMemory }, except: null);
            }
        }
    }

    /// <summary>
    /// Writes every behaviour in array order without an index, so the reader must have the same
    /// order. On false the payload may hold part of the state and must not be sent.
    /// </summary>
    private bool WriteInitialState(NetworkIdentity identity, NetworkWriter payload)
    {
        using var part = server.Writers.Get();
        foreach (var behaviour in identity.BehaviourArray)
        {
            part.Reset();
            try
            {
                behaviour.OnSerialize(part, initialState: true);
            }
            catch (NetworkWriteException e)
            {
                Log.Error(identity + " cannot be spawned: the state of " + behaviour.GetType().Name + " cannot be written: " + e.Message);
                return false;
            }

            PayloadForm.Write(payload, part.WrittenSpan);
        }

        return true;
    }

    private static void SendSpawn(NetworkConnection connection, NetworkIdentity identity, ReadOnlyMemory<byte> payload)
    {
        byte flags = 0;
        // The player flag is set only together with the owner flag, so flags is 0, 1 or 3. The
        // connection's Identity must be assigned before the spawn for 3 to appear.
        if (identity.ConnectionToClient == connection)
        {
            flags |= SpawnMessage.OwnerFlag;
            if (connection.Identity == identity)
            {
                flags |= SpawnMessage.LocalPlayerFlag;
            }
        }

        connection.Send(new SpawnMessage
        {
            netId = identity.NetId,
            flags = flags,
            sceneId = identity.SceneId,
            assetId = identity.SceneId == 0 ? identity.AssetId : null,
            position = identity.Transform.Position,
            rotation = identity.Transform.Rotation,
            payload = payload,
        });
    }

    private void Unspawn(NetworkIdentity identity, bool destroy)
    {
        // Removing the entry first makes a nested or repeated call return here, so the message and
        // callbacks happen once per spawn.
        if (!spawned.Remove(identity.NetId))
        {
            return;
        }

        server.SendToReady(new DespawnMessage { netId = identity.NetId }, except: null);
        Unspawned?.Invoke(identity);
        dirty.Remove(identity);
        identity.ConnectionToClient?.RemoveOwned(identity);
        foreach (var behaviour in identity.BehaviourArray)
        {
            SafeCalls.Call(behaviour, static b => b.OnStopServer());
        }

        // Comes after the message and callbacks, which still need the id and owner.
        identity.Reset();
        // A callback may already have destroyed the object.
        if (destroy && !identity.IsDestroyed)
        {
            identity.SceneObject.Destroy();
        }
    }
}
