using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;
using Exhibition.Networking.Transports;
using Exhibition.Stage;

namespace Exhibition.Launcher.Bots;

/// <summary>
/// The fan-out comparison's bot for a plain broadcast relay: the same random walk and the same position
/// messages, at the same rate and in the same framing, as a visitor bot sends to a floor server; it counts the
/// position messages that reach it. No sign-in, no avatar, nothing else.
/// </summary>
public sealed class RelayBot : ITransportEvents, IDisposable
{
    /// <summary>The visitors' send rate, and the relay bots' unless told otherwise.</summary>
    public const float DefaultSendRate = 20f;

    private readonly IClientTransport transport;
    private readonly HallBounds bounds;
    private readonly Random random;
    private readonly uint netId;
    private readonly float speed;
    private readonly double interval;
    private readonly NetworkWriter message = new(64);
    private readonly NetworkWriter frame = new(128);
    private readonly NetworkReader reader = new();
    private byte[] received = new byte[16 * 1024];
    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity;
    private Vector3 target;
    private double nextSend;
    private int connected;
    private int disconnected;
    private long updates;

    public RelayBot(Uri relay, HallBounds bounds, HallStartPoint start, uint netId, float speed, double sendRate = DefaultSendRate)
    {
        interval = 1.0 / sendRate;
        this.bounds = bounds;
        this.netId = netId;
        this.speed = speed;
        random = new Random((int)netId);
        position = start.position.ToVector3();
        target = position;
        transport = new WebSocketTransport().CreateClient();
        transport.Connect(relay.ToString(), this);
    }

    public bool IsConnected => Volatile.Read(ref connected) == 1 && !IsDisconnected;

    public bool IsDisconnected => Volatile.Read(ref disconnected) == 1;

    public long PositionUpdatesReceived => Interlocked.Read(ref updates);

    /// <summary>Position messages this bot has sent.</summary>
    public long SamplesSent { get; private set; }

    /// <summary>One frame of walking; a position message leaves at most at the send rate.</summary>
    public void Step(double now, float deltaTime)
    {
        if (!IsConnected)
        {
            return;
        }

        var toTarget = target - position;
        toTarget.Y = 0;
        if (toTarget.LengthSquared() < 0.25f)
        {
            target = new Vector3(bounds.min.x + (random.NextSingle() * (bounds.max.x - bounds.min.x)), position.Y, bounds.min.z + (random.NextSingle() * (bounds.max.z - bounds.min.z)));
            return;
        }

        var direction = Vector3.Normalize(toTarget);
        position += direction * Math.Min(toTarget.Length(), speed * deltaTime);
        rotation = Rotations.LookRotation(direction, Vector3.UnitY);
        if (now < nextSend)
        {
            return;
        }

        nextSend = nextSend + interval >= now ? nextSend + interval : now + interval;
        message.Reset();
        new TransformMessage { netId = netId, time = now, position = position, rotation = rotation }.Serialize(message);
        frame.Reset();
        frame.WriteUShort(MessageId<TransformMessage>.Value);
        frame.WriteVarUInt((ulong)message.Position);
        frame.WriteBytes(message.WrittenSpan);
        transport.Send(frame.WrittenSpan);
        SamplesSent++;
    }

    public void Stop() => transport.Disconnect();

    public void Dispose() => transport.Dispose();

    public void OnConnected(int connectionId, string address) => Volatile.Write(ref connected, 1);

    public void OnData(int connectionId, ReadOnlySpan<byte> data)
    {
        // One connection's frames arrive one after the other, so one buffer serves.
        if (received.Length < data.Length)
        {
            received = new byte[data.Length];
        }

        data.CopyTo(received);
        reader.SetBuffer(received.AsMemory(0, data.Length));
        var count = 0L;
        try
        {
            while (reader.Remaining >= 3)
            {
                var id = reader.ReadUShort();
                var length = (int)reader.ReadVarUInt();
                reader.ReadSpan(length);
                if (id == MessageId<TransformMessage>.Value)
                {
                    count++;
                }
            }
        }
        catch (NetworkReadException)
        {
        }

        Interlocked.Add(ref updates, count);
    }

    public void OnError(int connectionId, string message)
    {
    }

    public void OnDisconnected(int connectionId) => Volatile.Write(ref disconnected, 1);
}
