namespace Exhibition.Engine.Video;

/// <summary>
/// Decoded sound (16-bit interleaved samples) handed from a decoding thread to the main thread through one
/// fixed buffer. The decoder waits while the buffer is full; the main thread takes what there is without waiting.
/// </summary>
public sealed class AudioSampleRing(int capacity)
{
    private readonly object gate = new();
    private readonly short[] buffer = new short[capacity];
    private int start;
    private int count;
    private bool completed;
    private bool cancelled;

    public int Count
    {
        get
        {
            lock (gate)
            {
                return count;
            }
        }
    }

    /// <summary>The decoder is done and every sample has been read.</summary>
    public bool IsDrained
    {
        get
        {
            lock (gate)
            {
                return completed && count == 0;
            }
        }
    }

    /// <summary>Decoder side: queues every sample, waiting for room; false once cancelled.</summary>
    public bool Write(ReadOnlySpan<short> samples)
    {
        while (!samples.IsEmpty)
        {
            lock (gate)
            {
                while (count == buffer.Length && !cancelled)
                {
                    Monitor.Wait(gate);
                }

                if (cancelled)
                {
                    return false;
                }

                var end = (start + count) % buffer.Length;
                var room = Math.Min(buffer.Length - count, buffer.Length - end);
                var n = Math.Min(room, samples.Length);
                samples[..n].CopyTo(buffer.AsSpan(end, n));
                count += n;
                samples = samples[n..];
            }
        }

        return true;
    }

    /// <summary>Main-thread side: takes up to <paramref name="destination"/>'s length; returns how many.</summary>
    public int Read(Span<short> destination)
    {
        lock (gate)
        {
            var total = 0;
            while (count > 0 && total < destination.Length)
            {
                var n = Math.Min(Math.Min(count, buffer.Length - start), destination.Length - total);
                buffer.AsSpan(start, n).CopyTo(destination[total..]);
                start = (start + n) % buffer.Length;
                count -= n;
                total += n;
            }

            if (total > 0)
            {
                Monitor.PulseAll(gate);
            }

            return total;
        }
    }

    public void Complete()
    {
        lock (gate)
        {
            completed = true;
        }
    }

    public void Cancel()
    {
        lock (gate)
        {
            cancelled = true;
            completed = true;
            Monitor.PulseAll(gate);
        }
    }
}
