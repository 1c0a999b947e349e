namespace Exhibition.Engine.Video;

/// <summary>Turns a video file or address into pictures and sound for a <see cref="VideoPlayer"/>.</summary>
public interface IVideoDecoder
{
    /// <summary>Null when the decoder can work; otherwise why not, in words a visitor can act on.</summary>
    string? UnavailableReason { get; }

    /// <summary>Starts decoding at once (off the main thread); the session belongs to the caller.</summary>
    IVideoDecodeSession Open(VideoDecodeRequest request);
}

/// <summary>What to decode and into what: pictures of exactly <see cref="Width"/> × <see cref="Height"/>, sound if asked for.</summary>
public readonly record struct VideoDecodeRequest(VideoSource Source, int Width, int Height, bool WithAudio, int SampleRate = 44100, int Channels = 2);

public enum VideoDecodeState
{
    /// <summary>Finding out what the source holds.</summary>
    Opening = 0,

    /// <summary>Frames (and sound) are coming.</summary>
    Decoding = 1,

    /// <summary>It stopped with <see cref="IVideoDecodeSession.Error"/>.</summary>
    Failed = 2,
}

/// <summary>One decoding of one source. The main thread reads its state and takes frames and sound from its rings.</summary>
public interface IVideoDecodeSession : IDisposable
{
    VideoDecodeState State { get; }

    string? Error { get; }

    /// <summary>Frames per second of the pictures; known once decoding.</summary>
    double FrameRate { get; }

    /// <summary>Known once decoding: whether sound comes with the pictures.</summary>
    bool HasAudio { get; }

    VideoFrameRing Frames { get; }

    /// <summary>The sound, when the source has some and it was asked for.</summary>
    AudioSampleRing? Audio { get; }
}
