using Exhibition.Engine.Logging;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Core;

/// <summary>
/// One peer: on the server, a client's connection; on a client, the connection to the server.
/// Messages sent during a frame are batched and leave together when the side flushes.
/// </summary>
public sealed class NetworkConnection
{
    private readonly HashSet<NetworkIdentity> owned = [];
    private readonly NetworkWriter batch = new(NetworkLimits.BatchBytes);
    private readonly IFrameSink sink;
    private readonly NetworkWriterPool writers;
    private InterestView? interest;

    internal NetworkConnection(int connectionId, string address, IFrameSink sink, NetworkWriterPool writers)
    {
        ConnectionId = connectionId;
        Address = address;
        this.sink = sink;
        this.writers = writers;
    }

    public int ConnectionId { get; }

    /// <summary>The peer's address as the transport reported it.</summary>
    public string Address { get; }

    public bool IsAuthenticated { get; set; }

    /// <summary>Whatever the authenticator wants to keep about this connection.</summary>
    public object? AuthenticationData { get; set; }

    /// <summary>Server side: the client has loaded its scene and receives spawns.</summary>
    public bool IsReady { get; internal set; }

    /// <summary>The player object of this connection, if one was added.</summary>
    public NetworkIdentity? Identity { get; internal set; }

    /// <summary>Objects this connection owns (its player among them).</summary>
    public IReadOnlyCollection<NetworkIdentity> Owned => owned;

    /// <summary>Frame-clock time of the last message received from the peer.</summary>
    public double LastMessageTime { get; internal set; }

    /// <summary>True once a disconnect was asked for; nothing more is read from it.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>
    /// Server side: the peer has asked to sign in (its authenticator saw the request). Until then the connection
    /// is idle: it has a deadline, and it gives way to a newcomer when the server or its waiting room is full.
    /// </summary>
    public bool SignInRequested { get; internal set; }

    /// <summary>Server side: frame-clock time the connection was accepted.</summary>
    internal double AcceptedAt { get; set; }

    internal FloodBudget Budget { get; } = new();

    internal bool ReportedConnected { get; set; }

    internal double LastProbeTime { get; set; } = double.NegativeInfinity;

    /// <summary>Server side: where this peer's sample times fall on the server's clock.</summary>
    internal OwnerClock Clock { get; } = new();

    /// <summary>Server side: the grid cells near this peer's player.</summary>
    internal InterestView Interest => interest ??= new InterestView();

    /// <summary>Server side: where this peer's own samples lie in the tick's relay block (cut out of what it receives).</summary>
    internal List<(int Start, int End)> RelayedOwn { get; } = [];

    /// <summary>What was sent since the last flush, in its batch form.</summary>
    internal ReadOnlySpan<byte> Batch => batch.WrittenSpan;

    /// <summary>Sends a message; one that cannot be written is logged and not sent.</summary>
    public bool Send<T>(T message)
        where T : INetworkMessage
    {
        if (IsClosing)
        {
            return false;
        }

        using var writer = writers.Get();
        try
        {
            message.Serialize(writer);
        }
        catch (NetworkWriteException e)
        {
            Log.Error("The message " + typeof(T).Name + " was not sent: " + e.Message);
            return false;
        }

        return SendSerialized(MessageId<T>.Value, writer.WrittenSpan, typeof(T).Name);
    }

    /// <summary>Closes the connection after what was sent before has gone out.</summary>
    public void Disconnect()
    {
        if (IsClosing)
        {
            return;
        }

        Flush();
        IsClosing = true;
        sink.Close();
    }

    public override string ToString() => "connection(" + ConnectionId + ")";

    internal bool SendSerialized(ushort id, ReadOnlySpan<byte> payload, string name)
    {
        if (IsClosing)
        {
            return false;
        }

        if (payload.Length > NetworkLimits.MaxMessageBytes)
        {
            Log.Error("The message " + name + " was not sent: " + payload.Length + " bytes is beyond the limit of " + NetworkLimits.MaxMessageBytes + ".");
            return false;
        }

        var size = 2 + VarUIntSize((uint)payload.Length) + payload.Length;
        if (batch.Position > 0 && batch.Position + size > NetworkLimits.BatchBytes)
        {
            Flush();
        }

        batch.WriteUShort(id);
        batch.WriteVarUInt((ulong)payload.Length);
        batch.WriteBytes(payload);
        return true;
    }

    /// <summary>Appends a message already in its batch form (id, length, payload), as the server's broadcasts build once for all.</summary>
    internal void SendFramed(ReadOnlySpan<byte> framed)
    {
        if (IsClosing)
        {
            return;
        }

        if (batch.Position > 0 && batch.Position + framed.Length > NetworkLimits.BatchBytes)
        {
            Flush();
        }

        batch.WriteBytes(framed);
    }

    /// <summary>The batch went out another way (at the head of a tick's shared frame).</summary>
    internal void ClearBatch() => batch.Reset();

    /// <summary>Sends one of a tick's shared frames; the batch must have gone out before (see <see cref="ClearBatch"/>).</summary>
    internal void SendShared(SharedFrames frames, int frame)
    {
        if (!IsClosing)
        {
            sink.SendShared(frames, frame);
        }
    }

    internal void Flush()
    {
        if (batch.Position == 0 || IsClosing)
        {
            return;
        }

        sink.SendFrame(batch.WrittenSpan);
        batch.Reset();
    }

    /// <summary>Cuts the connection at once (faulty or flooding peer).</summary>
    internal void Abort()
    {
        IsClosing = true;
        batch.Reset();
        sink.Abort();
    }

    internal void AddOwned(NetworkIdentity identity) => owned.Add(identity);

    internal void RemoveOwned(NetworkIdentity identity)
    {
        owned.Remove(identity);
        if (Identity == identity)
        {
            Identity = null;
        }
    }

    private static int VarUIntSize(uint value) => value <= 240 ? 1 : value <= 2287 ? 2 : value <= 67823 ? 3 : value < 1 << 24 ? 4 : 5;
}
