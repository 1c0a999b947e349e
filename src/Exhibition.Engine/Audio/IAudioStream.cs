namespace Exhibition.Engine.Audio;

/// <summary>
/// A stream of 16-bit interleaved samples the program feeds as it goes (a video's sound). The owner writes at most
/// <see cref="FreeSamples"/> samples per call from the main thread and disposes the stream when it is done.
/// </summary>
public interface IAudioStream : IDisposable
{
    int SampleRate { get; }

    int Channels { get; }

    /// <summary>How many samples (counting every channel) the stream takes now.</summary>
    int FreeSamples { get; }

    /// <summary>0 .. 1.</summary>
    float Volume { get; set; }

    /// <summary>Queues samples; what does not fit in <see cref="FreeSamples"/> is dropped.</summary>
    void Write(ReadOnlySpan<short> samples);
}

/// <summary>A stream that plays nothing and takes everything; it counts what it was given, so headless tests can check it.</summary>
public sealed class SilentAudioStream(int sampleRate, int channels) : IAudioStream
{
    public int SampleRate { get; } = sampleRate;

    public int Channels { get; } = channels;

    public int FreeSamples => IsDisposed ? 0 : int.MaxValue;

    public float Volume { get; set; } = 1f;

    public long SamplesWritten { get; private set; }

    /// <summary>Whether any sample written was not silence.</summary>
    public bool HeardSound { get; private set; }

    public bool IsDisposed { get; private set; }

    public void Write(ReadOnlySpan<short> samples)
    {
        if (IsDisposed)
        {
            return;
        }

        SamplesWritten += samples.Length;
        if (!HeardSound && samples.ContainsAnyExcept((short)0))
        {
            HeardSound = true;
        }
    }

    public void Dispose() => IsDisposed = true;
}
