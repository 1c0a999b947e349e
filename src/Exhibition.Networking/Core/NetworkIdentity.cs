using Exhibition.Engine.Objects;
using Exhibition.Networking.Components;

namespace Exhibition.Networking.Core;

/// <summary>
/// Makes an object networked: it gets a network id when spawned, an owner connection on the server, and the
/// behaviours of the object and its children take part in synchronisation, commands and remote calls.
/// </summary>
public sealed class NetworkIdentity : Component
{
    /// <summary>Most networked behaviours one object may carry (an index travels as one byte and masks are 64-bit).</summary>
    public const int MaxBehaviours = 64;

    private NetworkBehaviour[]? behaviours;
    private NetworkTransform? transformSync;
    private NetworkAnimator? animatorSync;

    public uint NetId { get; internal set; }

    /// <summary>
    /// Non-zero for an object placed in the scene on both sides: the server and the clients match their copies by it.
    /// Set it while building the scene; it must be unique among the scene-placed objects.
    /// </summary>
    public ulong SceneId { get; set; }

    /// <summary>The spawn factory key of an object created at run time.</summary>
    public string? AssetId { get; set; }

    public bool IsServer => Server is { Active: true } && NetId != 0;

    public bool IsClient => Client is { Active: true } && NetId != 0;

    /// <summary>Client side: this client owns the object (commands from it are accepted).</summary>
    public bool IsOwned { get; internal set; }

    /// <summary>Client side: this object is this client's player.</summary>
    public bool IsLocalPlayer { get; internal set; }

    /// <summary>Server side: the connection that owns the object, if any.</summary>
    public NetworkConnection? ConnectionToClient { get; internal set; }

    public NetworkServer? Server { get; internal set; }

    public NetworkClient? Client { get; internal set; }

    public IReadOnlyList<NetworkBehaviour> Behaviours => behaviours ??= CollectBehaviours();

    /// <summary>The identity on the object or above it.</summary>
    public static NetworkIdentity? Of(SceneObject sceneObject) => sceneObject.GetComponentInParent<NetworkIdentity>();

    public override string ToString() => "netId " + NetId + " (" + (IsAttached ? Name : "detached") + ")";

    internal NetworkBehaviour[] BehaviourArray => behaviours ??= CollectBehaviours();

    /// <summary>The object's position sync, found once with its behaviours.</summary>
    internal NetworkTransform? TransformSync
    {
        get
        {
            _ = BehaviourArray;
            return transformSync;
        }
    }

    /// <summary>The object's animator sync, found once with its behaviours.</summary>
    internal NetworkAnimator? AnimatorSync
    {
        get
        {
            _ = BehaviourArray;
            return animatorSync;
        }
    }

    /// <summary>Server side: the relay's state of this object's position, while it relays it.</summary>
    internal RelayedObject? Relayed { get; set; }

    internal void ResetBehaviours() => behaviours = null;

    internal void Reset()
    {
        NetId = 0;
        IsOwned = false;
        IsLocalPlayer = false;
        ConnectionToClient = null;
        Server = null;
        Client = null;
        foreach (var behaviour in BehaviourArray)
        {
            behaviour.ClearDirtyBits();
        }
    }

    protected override void OnDestroy()
    {
        if (NetId == 0)
        {
            return;
        }

        Server?.OnIdentityDestroyed(this);
        Client?.OnIdentityDestroyed(this);
    }

    private NetworkBehaviour[] CollectBehaviours()
    {
        var found = SceneObject.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true);
        if (found.Count > MaxBehaviours)
        {
            throw new InvalidOperationException(Name + " has " + found.Count + " networked behaviours; at most " + MaxBehaviours + " are allowed.");
        }

        var array = found.ToArray();
        transformSync = null;
        animatorSync = null;
        for (var i = 0; i < array.Length; i++)
        {
            array[i].Bind(this, (byte)i);
            transformSync ??= array[i] as NetworkTransform;
            animatorSync ??= array[i] as NetworkAnimator;
        }

        return array;
    }
}
