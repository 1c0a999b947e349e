using System.Buffers;
using System.Net.Sockets;

namespace Exhibition.Networking.Transports.Sockets;

/// <summary>How a connection frames what it sends: the header in front of a frame of a given length.</summary>
internal interface IFrameHeader
{
    /// <summary>Writes the header of a frame of <paramref name="length"/> bytes; returns its size.</summary>
    int Write(Span<byte> header, int length);
}

/// <summary>
/// A server connection's outgoing frames written straight from their buffers: queued in order (a tick's shared
/// frames without a copy, other frames and control frames copied), written by a pool thread with one non-blocking
/// gather call each. What the socket does not take at once goes to a backlog, copied, which an asynchronous write
/// drains; until it is empty everything after it waits behind it. A peer that lets more than the limit pile up is
/// cut off.
/// </summary>
internal sealed class DirectSender(Socket socket, SenderPool pool, IFrameHeader framing, long maxQueuedBytes, Action<string> broken)
{
    /// <summary>Room a sender thread needs for one frame header.</summary>
    public const int ScratchBytes = 16;

    private readonly object gate = new();
    private readonly TaskCompletionSource written = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<TaskCompletionSource> markers = [];
    private List<Item> queued = [];
    private List<Item> writing = [];
    private byte[] backlog = [];
    private byte[] spare = [];
    private int backlogLength;
    private long pending;
    private bool scheduled;
    private bool draining;
    private bool closeWaiting;
    private bool dead;

    /// <summary>Completes once everything queued before <see cref="Close"/> is written (or the connection died).</summary>
    public Task Written => written.Task;

    public void Enqueue(SharedFrames frames, int frame)
    {
        frames.Retain();
        if (!Add(new Item(frames, frame, null, frames.FrameLength(frame), Framed: true)))
        {
            frames.Release();
        }
    }

    /// <summary>Queues a copy of <paramref name="bytes"/>: a payload to frame, or bytes already framed (control frames).</summary>
    public void Enqueue(ReadOnlySpan<byte> bytes, bool framed)
    {
        var copy = ArrayPool<byte>.Shared.Rent(Math.Max(1, bytes.Length));
        bytes.CopyTo(copy);
        if (!Add(new Item(null, 0, copy, bytes.Length, framed)))
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    /// <summary>Marks the end: <see cref="Written"/> completes once what was queued before is out.</summary>
    public void Close() => Add(new Item(null, 0, null, 0, Framed: false, Close: true));

    /// <summary>Completes once everything queued before this call is written (at once when the connection died).</summary>
    public Task DrainedAsync()
    {
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!Add(new Item(null, 0, null, 0, Framed: false, Marker: reached)))
        {
            reached.TrySetResult();
        }

        return reached.Task;
    }

    /// <summary>Stops at once: nothing more is written, what waits is dropped.</summary>
    public void Abort()
    {
        List<Item> dropped;
        lock (gate)
        {
            if (dead)
            {
                return;
            }

            dead = true;
            dropped = queued;
            queued = [];
            backlogLength = 0;
        }

        foreach (var item in dropped)
        {
            item.Marker?.TrySetResult();
            Release(item);
        }

        lock (gate)
        {
            foreach (var marker in markers)
            {
                marker.TrySetResult();
            }

            markers.Clear();
        }

        written.TrySetResult();
    }

    /// <summary>Writes what is queued (a pool thread); <paramref name="scratch"/> holds the frame headers.</summary>
    public void Write(byte[] scratch)
    {
        while (true)
        {
            lock (gate)
            {
                if (queued.Count == 0 || dead)
                {
                    scheduled = false;
                    return;
                }

                (queued, writing) = (writing, queued);
            }

            foreach (var item in writing)
            {
                WriteOne(item, scratch);
                Release(item);
            }

            writing.Clear();
        }
    }

    private static void Release(in Item item)
    {
        item.Shared?.Release();
        if (item.Copy is { } copy)
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    private bool Add(in Item item)
    {
        var schedule = false;
        var overflow = false;
        lock (gate)
        {
            if (dead)
            {
                return false;
            }

            pending += item.Length;
            if (pending + backlogLength > maxQueuedBytes)
            {
                overflow = true;
            }
            else
            {
                queued.Add(item);
                if (!scheduled)
                {
                    scheduled = true;
                    schedule = true;
                }
            }
        }

        if (overflow)
        {
            broken("the peer does not read what is sent to it");
            return false;
        }

        if (schedule)
        {
            pool.Schedule(this);
        }

        return true;
    }

    private void WriteOne(in Item item, byte[] scratch)
    {
        if (item.Marker is { } marker)
        {
            lock (gate)
            {
                if (!draining)
                {
                    marker.TrySetResult();
                }
                else
                {
                    markers.Add(marker);
                }
            }

            return;
        }

        if (item.Close)
        {
            lock (gate)
            {
                if (!draining)
                {
                    written.TrySetResult();
                }
                else
                {
                    closeWaiting = true;
                }
            }

            return;
        }

        var header = item.Framed ? framing.Write(scratch, item.Length) : 0;
        var total = header + item.Length;
        long done = 0;
        bool behind;
        lock (gate)
        {
            behind = draining;
        }

        while (!behind && done < total)
        {
            var sent = item.Shared is { } shared
                ? GatherSend.Send(socket, scratch.AsSpan(0, header), shared, item.Frame, done)
                : GatherSend.Send(socket, scratch.AsSpan(0, header), item.Copy.AsSpan(0, item.Length), done);
            if (sent < 0)
            {
                Abort();
                broken("the connection is broken");
                return;
            }

            if (sent == 0)
            {
                break;
            }

            done += sent;
        }

        var start = false;
        lock (gate)
        {
            pending -= item.Length;
            if (done < total && !dead)
            {
                // The socket is full: the rest waits in the backlog, in order, for the asynchronous write.
                Append(scratch.AsSpan(0, header), item, done);
                start = !draining;
                draining = true;
            }
        }

        if (start)
        {
            _ = DrainAsync();
        }
    }

    /// <summary>Copies the unwritten part (from <paramref name="skip"/>) of a header and item into the backlog.</summary>
    private void Append(ReadOnlySpan<byte> header, in Item item, long skip)
    {
        var length = header.Length + item.Length - (int)skip;
        if (backlog.Length < backlogLength + length)
        {
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(backlogLength + length, 64 * 1024));
            backlog.AsSpan(0, backlogLength).CopyTo(larger);
            if (backlog.Length > 0)
            {
                ArrayPool<byte>.Shared.Return(backlog);
            }

            backlog = larger;
        }

        var at = backlogLength;
        var offset = (int)skip;
        if (offset < header.Length)
        {
            header[offset..].CopyTo(backlog.AsSpan(at));
            at += header.Length - offset;
            offset = 0;
        }
        else
        {
            offset -= header.Length;
        }

        if (item.Shared is { } shared)
        {
            foreach (var piece in shared.PiecesOf(item.Frame))
            {
                if (offset >= piece.Length)
                {
                    offset -= piece.Length;
                    continue;
                }

                piece.Span[offset..].CopyTo(backlog.AsSpan(at));
                at += piece.Length - offset;
                offset = 0;
            }
        }
        else
        {
            item.Copy.AsSpan(offset, item.Length - offset).CopyTo(backlog.AsSpan(at));
            at += item.Length - offset;
        }

        backlogLength = at;
    }

    private async Task DrainAsync()
    {
        try
        {
            while (true)
            {
                byte[] chunk;
                int length;
                lock (gate)
                {
                    if (dead)
                    {
                        return;
                    }

                    if (backlogLength == 0)
                    {
                        draining = false;
                        if (closeWaiting)
                        {
                            written.TrySetResult();
                        }

                        foreach (var marker in markers)
                        {
                            marker.TrySetResult();
                        }

                        markers.Clear();
                        return;
                    }

                    chunk = backlog;
                    length = backlogLength;
                    backlog = spare;
                    spare = [];
                    backlogLength = 0;
                    pending += length;
                }

                await socket.SendAsync(chunk.AsMemory(0, length), SocketFlags.None).ConfigureAwait(false);
                lock (gate)
                {
                    pending -= length;
                    if (spare.Length == 0)
                    {
                        spare = chunk;
                        chunk = [];
                    }
                }

                if (chunk.Length > 0)
                {
                    ArrayPool<byte>.Shared.Return(chunk);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Abort();
            broken("the connection is broken");
        }
    }

    private readonly record struct Item(SharedFrames? Shared, int Frame, byte[]? Copy, int Length, bool Framed, bool Close = false, TaskCompletionSource? Marker = null);
}
