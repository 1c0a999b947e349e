using Exhibition.Engine.Audio;
using Raylib_cs;

namespace Exhibition.Raylib.Audio;

/// <summary>
/// A stream through raylib's audio device: samples written go into a half-second queue, and each frame
/// <see cref="Pump"/> refills the device's buffers that have played (with silence when the queue runs dry).
/// </summary>
internal sealed unsafe class RaylibAudioStream : IAudioStream
{
    /// <summary>Frames per device buffer: about 46 ms at 44.1 kHz, so a 60 Hz frame loop keeps ahead.</summary>
    public const int BufferFrames = 2048;

    private readonly AudioStream stream;
    private readonly short[] queue;
    private readonly short[] chunk;
    private readonly Action<RaylibAudioStream> closed;
    private int start;
    private int count;
    private bool playing;
    private bool disposed;
    private float volume = 1f;

    public RaylibAudioStream(int sampleRate, int channels, Action<RaylibAudioStream> closed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        SampleRate = sampleRate;
        Channels = channels;
        this.closed = closed;
        queue = new short[sampleRate * channels / 2];
        chunk = new short[BufferFrames * channels];
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = RL.LoadAudioStream((uint)sampleRate, 16, (uint)channels);
    }

    public int SampleRate { get; }

    public int Channels { get; }

    public int FreeSamples => disposed ? 0 : queue.Length - count;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (!disposed)
            {
                RL.SetAudioStreamVolume(stream, volume);
            }
        }
    }

    public void Write(ReadOnlySpan<short> samples)
    {
        if (disposed)
        {
            return;
        }

        var n = Math.Min(samples.Length, queue.Length - count);
        for (var i = 0; i < n;)
        {
            var end = (start + count) % queue.Length;
            var run = Math.Min(n - i, queue.Length - end);
            samples.Slice(i, run).CopyTo(queue.AsSpan(end, run));
            count += run;
            i += run;
        }
    }

    /// <summary>Hands queued samples to the device buffers that are free; starts playing once the first is full.</summary>
    public void Pump()
    {
        if (disposed)
        {
            return;
        }

        while (RL.IsAudioStreamProcessed(stream))
        {
            if (!playing && count < chunk.Length)
            {
                return;
            }

            var taken = 0;
            while (taken < chunk.Length && count > 0)
            {
                var run = Math.Min(Math.Min(count, queue.Length - start), chunk.Length - taken);
                queue.AsSpan(start, run).CopyTo(chunk.AsSpan(taken));
                start = (start + run) % queue.Length;
                count -= run;
                taken += run;
            }

            chunk.AsSpan(taken).Clear();
            fixed (short* data = chunk)
            {
                RL.UpdateAudioStream(stream, data, BufferFrames);
            }

            if (!playing)
            {
                playing = true;
                RL.PlayAudioStream(stream);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
        closed(this);
    }
}
