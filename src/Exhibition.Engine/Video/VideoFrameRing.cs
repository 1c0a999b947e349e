namespace Exhibition.Engine.Video;

/// <summary>
/// Decoded pictures handed from one decoding thread to the main thread through a fixed set of buffers, so that
/// playing allocates nothing. The decoder fills free buffers in frame order; the main thread takes the newest
/// frame that is due and gives back the one it showed before. A frame taken stays untouched until released.
/// </summary>
public sealed class VideoFrameRing
{
    private const int Free = 0;
    private const int Writing = 1;
    private const int Filled = 2;
    private const int Held = 3;

    private readonly object gate = new();
    private readonly byte[][] buffers;
    private readonly int[] states;
    private readonly long[] numbers;
    private bool completed;
    private bool cancelled;

    public VideoFrameRing(int slots, int frameBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slots, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(frameBytes, 4);
        buffers = new byte[slots][];
        for (var i = 0; i < slots; i++)
        {
            buffers[i] = new byte[frameBytes];
        }

        states = new int[slots];
        numbers = new long[slots];
    }

    public int FrameBytes => buffers[0].Length;

    /// <summary>The number of the last frame published, or -1.</summary>
    public long LastPublished { get; private set; } = -1;

    /// <summary>Whether a frame is waiting to be taken.</summary>
    public bool HasFrame
    {
        get
        {
            lock (gate)
            {
                return Array.IndexOf(states, Filled) >= 0;
            }
        }
    }

    /// <summary>The decoder has published its last frame and every frame has been taken.</summary>
    public bool IsDrained
    {
        get
        {
            lock (gate)
            {
                return completed && Array.IndexOf(states, Filled) < 0;
            }
        }
    }

    public byte[] Buffer(int slot) => buffers[slot];

    /// <summary>Decoder side: waits for a free buffer to write the next frame into; false once cancelled.</summary>
    public bool TryAcquire(out int slot)
    {
        lock (gate)
        {
            while (true)
            {
                if (cancelled)
                {
                    slot = -1;
                    return false;
                }

                slot = Array.IndexOf(states, Free);
                if (slot >= 0)
                {
                    states[slot] = Writing;
                    return true;
                }

                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>Decoder side: the buffer holds frame <paramref name="number"/> now.</summary>
    public void Publish(int slot, long number)
    {
        lock (gate)
        {
            numbers[slot] = number;
            states[slot] = Filled;
            LastPublished = number;
        }
    }

    /// <summary>Decoder side: a buffer acquired but not filled (the stream ended inside a frame).</summary>
    public void Abandon(int slot) => Release(slot);

    /// <summary>Decoder side: no more frames will come.</summary>
    public void Complete()
    {
        lock (gate)
        {
            completed = true;
        }
    }

    /// <summary>Wakes a decoder waiting for a buffer and refuses it any more.</summary>
    public void Cancel()
    {
        lock (gate)
        {
            cancelled = true;
            completed = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Main-thread side: the newest waiting frame numbered at most <paramref name="due"/>; older waiting frames
    /// are skipped (given back). False when no waiting frame is due yet.
    /// </summary>
    public bool TryTakeDue(long due, out int slot, out long number)
    {
        lock (gate)
        {
            slot = -1;
            number = -1;
            for (var i = 0; i < states.Length; i++)
            {
                if (states[i] == Filled && numbers[i] <= due && numbers[i] > number)
                {
                    slot = i;
                    number = numbers[i];
                }
            }

            if (slot < 0)
            {
                return false;
            }

            for (var i = 0; i < states.Length; i++)
            {
                if (states[i] == Filled && numbers[i] < number)
                {
                    states[i] = Free;
                }
            }

            states[slot] = Held;
            Monitor.PulseAll(gate);
            return true;
        }
    }

    /// <summary>Gives a taken buffer back to the decoder.</summary>
    public void Release(int slot)
    {
        if (slot < 0)
        {
            return;
        }

        lock (gate)
        {
            states[slot] = Free;
            Monitor.PulseAll(gate);
        }
    }
}
