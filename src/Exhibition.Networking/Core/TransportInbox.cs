using System.Collections.Concurrent;
using Exhibition.Engine.Logging;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Core;

/// <summary>
/// Collects transport events from I/O threads until the main thread drains them at the start of a frame.
/// A connection whose undrained bytes pass the limit is reported through <see cref="Overflowed"/> (at most once)
/// so it can be cut off before it fills memory. Events wait in one of two lists, and their frames are copied into
/// one of two byte arenas, which swap when the main thread takes them, so a steady stream allocates nothing (a
/// pooled buffer per frame did: a thousand rented on I/O threads and returned on the main one each tick outgrew
/// the shared pool's per-core caches).
/// </summary>
internal sealed class TransportInbox : ITransportEvents
{
    private readonly object gate = new();
    private List<InboundEvent> incoming = [];
    private List<InboundEvent> taking = [];
    private byte[] incomingBytes = new byte[4096];
    private byte[] takingBytes = new byte[4096];
    private int incomingUsed;
    private int taken;
    private readonly ConcurrentDictionary<int, Backlog> backlogs = new();

    public TransportInbox(long maxQueuedBytesPerConnection) => MaxQueuedBytes = maxQueuedBytesPerConnection;

    public long MaxQueuedBytes { get; set; }

    /// <summary>Raised on the I/O thread when a connection's undrained bytes pass <see cref="MaxQueuedBytes"/>.</summary>
    public event Action<int>? Overflowed;

    public void OnConnected(int connectionId, string address)
    {
        backlogs[connectionId] = new Backlog();
        Enqueue(new InboundEvent(InboundKind.Connected, connectionId, null, 0, 0, address));
    }

    public void OnData(int connectionId, ReadOnlySpan<byte> frame)
    {
        var backlog = backlogs.GetOrAdd(connectionId, _ => new Backlog());
        if (backlog.Overflowed)
        {
            return;
        }

        if (Interlocked.Add(ref backlog.Bytes, frame.Length) > MaxQueuedBytes)
        {
            backlog.Overflowed = true;
            Overflowed?.Invoke(connectionId);
            return;
        }

        lock (gate)
        {
            if (incomingBytes.Length - incomingUsed < frame.Length)
            {
                // Events already queued keep the arena they were copied to; the larger one serves from now on.
                incomingBytes = new byte[Math.Max(frame.Length, incomingBytes.Length * 2)];
                incomingUsed = 0;
            }

            frame.CopyTo(incomingBytes.AsSpan(incomingUsed));
            incoming.Add(new InboundEvent(InboundKind.Data, connectionId, incomingBytes, incomingUsed, frame.Length, null));
            incomingUsed += frame.Length;
        }
    }

    public void OnError(int connectionId, string message) =>
        Enqueue(new InboundEvent(InboundKind.Error, connectionId, null, 0, 0, message));

    public void OnDisconnected(int connectionId) =>
        Enqueue(new InboundEvent(InboundKind.Disconnected, connectionId, null, 0, 0, null));

    /// <summary>
    /// Takes the next event (main thread); the caller hands a data event back through <see cref="Release"/> before it
    /// takes the next, since its bytes are reused once the lists swap.
    /// </summary>
    public bool TryTake(out InboundEvent item)
    {
        if (taken == taking.Count)
        {
            taking.Clear();
            taken = 0;
            lock (gate)
            {
                (incoming, taking) = (taking, incoming);
                (incomingBytes, takingBytes) = (takingBytes, incomingBytes);
                incomingUsed = 0;
            }
        }

        if (taken < taking.Count)
        {
            item = taking[taken];
            taking[taken++] = default;
            return true;
        }

        item = default;
        return false;
    }

    public void Release(in InboundEvent item)
    {
        if (item.Buffer is null)
        {
            return;
        }

        if (backlogs.TryGetValue(item.ConnectionId, out var backlog))
        {
            Interlocked.Add(ref backlog.Bytes, -item.Length);
        }
    }

    /// <summary>Hands every queued event to <paramref name="handle"/>, as <see cref="Deliver"/> does.</summary>
    public void Drain<TState>(TState state, Action<InboundEvent, TState> handle)
    {
        while (TryTake(out var item))
        {
            Deliver(item, state, handle);
        }
    }

    /// <summary>
    /// Hands one taken event to <paramref name="handle"/> and returns its buffer after. A handler that throws is
    /// logged: one bad event must not hold up the others queued behind it.
    /// </summary>
    public void Deliver<TState>(in InboundEvent item, TState state, Action<InboundEvent, TState> handle)
    {
        try
        {
            handle(item, state);
        }
        catch (Exception e)
        {
            Log.Exception(e, "network event of connection " + item.ConnectionId + " failed");
        }
        finally
        {
            Release(item);
        }
    }

    public void Forget(int connectionId) => backlogs.TryRemove(connectionId, out _);

    /// <summary>Drops everything still queued (the side is stopping).</summary>
    public void Clear()
    {
        while (TryTake(out _))
        {
        }

        backlogs.Clear();
    }

    private void Enqueue(in InboundEvent item)
    {
        lock (gate)
        {
            incoming.Add(item);
        }
    }

    private sealed class Backlog
    {
        public long Bytes;
        public volatile bool Overflowed;
    }
}

internal enum InboundKind
{
    Connected,
    Data,
    Error,
    Disconnected,
}

internal readonly record struct InboundEvent(InboundKind Kind, int ConnectionId, byte[]? Buffer, int Offset, int Length, string? Text)
{
    public ReadOnlyMemory<byte> Data => Buffer.AsMemory(Offset, Length);
}
