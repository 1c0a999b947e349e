using System.Buffers;
using System.Collections.Concurrent;
using Exhibition.Engine.Logging;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Core;

/// <summary>
/// Collects transport events from I/O threads until the main thread drains them at the start of a frame.
/// Frames are copied into pooled buffers. A connection whose undrained bytes pass the limit is reported
/// through <see cref="Overflowed"/> (at most once) so it can be cut off before it fills memory. Events wait in
/// one of two lists that swap when the main thread takes them, so a steady stream allocates nothing.
/// </summary>
internal sealed class TransportInbox : ITransportEvents
{
    private readonly object gate = new();
    private List<InboundEvent> incoming = [];
    private List<InboundEvent> taking = [];
    private int taken;
    private readonly ConcurrentDictionary<int, Backlog> backlogs = new();

    public TransportInbox(long maxQueuedBytesPerConnection) => MaxQueuedBytes = maxQueuedBytesPerConnection;

    public long MaxQueuedBytes { get; set; }

    /// <summary>Raised on the I/O thread when a connection's undrained bytes pass <see cref="MaxQueuedBytes"/>.</summary>
    public event Action<int>? Overflowed;

    public void OnConnected(int connectionId, string address)
    {
        backlogs[connectionId] = new Backlog();
        Enqueue(new InboundEvent(InboundKind.Connected, connectionId, null, 0, address));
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

        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, frame.Length));
        frame.CopyTo(buffer);
        Enqueue(new InboundEvent(InboundKind.Data, connectionId, buffer, frame.Length, null));
    }

    public void OnError(int connectionId, string message) =>
        Enqueue(new InboundEvent(InboundKind.Error, connectionId, null, 0, message));

    public void OnDisconnected(int connectionId) =>
        Enqueue(new InboundEvent(InboundKind.Disconnected, connectionId, null, 0, null));

    /// <summary>Takes the next event (main thread); the caller returns a data event's buffer through <see cref="Release"/>.</summary>
    public bool TryTake(out InboundEvent item)
    {
        if (taken == taking.Count)
        {
            taking.Clear();
            taken = 0;
            lock (gate)
            {
                (incoming, taking) = (taking, incoming);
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

        ArrayPool<byte>.Shared.Return(item.Buffer);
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
        while (TryTake(out var item))
        {
            if (item.Buffer is not null)
            {
                ArrayPool<byte>.Shared.Return(item.Buffer);
            }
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

internal readonly record struct InboundEvent(InboundKind Kind, int ConnectionId, byte[]? Buffer, int Length, string? Text);
