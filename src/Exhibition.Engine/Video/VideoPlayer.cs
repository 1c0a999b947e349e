using Exhibition.Engine.Audio;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Video;

/// <summary>
/// Plays a video into a render texture: the decoder works off the main thread, and each frame the player shows
/// the newest picture that is due by the engine clock (counted from the first picture shown) and feeds the sound
/// to an audio stream of <see cref="World.Audio"/>. Nothing is allocated per frame once playing.
/// </summary>
public sealed class VideoPlayer(IVideoDecoder decoder) : Component
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    private readonly short[] sound = new short[8192];
    private IVideoDecodeSession? session;
    private IAudioStream? audio;
    private int shownSlot = -1;
    private long shownNumber = -1;
    private double playTime;
    private bool prepared;
    private bool playing;
    private bool showing;
    private float volume = 1f;

    /// <summary>What to play.</summary>
    public VideoSource? source;

    /// <summary>Where the pictures go; its size is the size they are decoded at.</summary>
    public RenderTexture? targetTexture;

    public bool isLooping;

    /// <summary>The first picture is ready to show.</summary>
    public event Action? prepareCompleted;

    /// <summary>The first picture is shown.</summary>
    public event Action? started;

    /// <summary>The last picture has been shown (and the player stopped, unless it loops).</summary>
    public event Action? loopPointReached;

    /// <summary>Decoding failed; the player has stopped.</summary>
    public event Action<string>? errorReceived;

    public IVideoDecoder Decoder => decoder;

    /// <summary>From <see cref="Play"/> until it is stopped, fails or reaches the end.</summary>
    public bool isPlaying => playing;

    public bool isPrepared => prepared;

    /// <summary>Seconds played since the first picture.</summary>
    public double time => playTime;

    /// <summary>The number of the picture shown, or -1.</summary>
    public long frame => shownNumber;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (audio is not null)
            {
                audio.Volume = volume;
            }
        }
    }

    /// <summary>Starts decoding without playing; <see cref="prepareCompleted"/> follows.</summary>
    public void Prepare()
    {
        if (session is not null)
        {
            return;
        }

        if (source is null || targetTexture is null)
        {
            Fail("nothing to play or nowhere to show it");
            return;
        }

        try
        {
            session = decoder.Open(new VideoDecodeRequest(source, targetTexture.Width, targetTexture.Height, WithAudio: true, SampleRate, Channels));
        }
        catch (InvalidOperationException e)
        {
            Fail(e.Message);
        }
    }

    public void Play()
    {
        if (playing)
        {
            return;
        }

        playing = true;
        Prepare();
    }

    /// <summary>Stops and lets the decoder go; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        playing = false;
        showing = false;
        prepared = false;
        playTime = 0;
        shownNumber = -1;
        shownSlot = -1;
        session?.Dispose();
        session = null;
        audio?.Dispose();
        audio = null;
    }

    protected internal override void Update()
    {
        if (session is not { } decoding)
        {
            return;
        }

        if (decoding.State == VideoDecodeState.Failed)
        {
            Fail(decoding.Error ?? "the video could not be decoded");
            return;
        }

        if (!prepared)
        {
            if (decoding.State != VideoDecodeState.Decoding || !decoding.Frames.HasFrame)
            {
                if (decoding.Frames.IsDrained)
                {
                    Fail("the video holds no picture");
                }

                return;
            }

            prepared = true;
            prepareCompleted?.Invoke();
        }

        if (!playing || session != decoding)
        {
            return;
        }

        if (!showing)
        {
            showing = true;
            playTime = 0;
            if (decoding.HasAudio)
            {
                audio = World.Audio.OpenStream(SampleRate, Channels);
                audio.Volume = volume;
            }

            ShowDue(decoding, 0);
            started?.Invoke();
        }
        else
        {
            playTime += World.Clock.DeltaTime;
            ShowDue(decoding, (long)(playTime * decoding.FrameRate));
        }

        FeedSound(decoding);
        if (decoding.Frames.IsDrained && playTime >= (shownNumber + 1) / decoding.FrameRate)
        {
            Finish();
        }
    }

    protected internal override void OnDestroy() => Stop();

    private void ShowDue(IVideoDecodeSession decoding, long due)
    {
        if (!decoding.Frames.TryTakeDue(due, out var slot, out var number))
        {
            return;
        }

        targetTexture?.SetFramePixels(decoding.Frames.Buffer(slot));
        decoding.Frames.Release(shownSlot);
        shownSlot = slot;
        shownNumber = number;
    }

    private void FeedSound(IVideoDecodeSession decoding)
    {
        if (audio is null || decoding.Audio is not { } ring)
        {
            return;
        }

        while (true)
        {
            var room = Math.Min(audio.FreeSamples, sound.Length) & ~(Channels - 1);
            if (room <= 0)
            {
                return;
            }

            var read = ring.Read(sound.AsSpan(0, room));
            if (read == 0)
            {
                return;
            }

            audio.Write(sound.AsSpan(0, read));
        }
    }

    private void Finish()
    {
        var wasLooping = isLooping;
        Stop();
        if (wasLooping)
        {
            Play();
        }

        loopPointReached?.Invoke();
    }

    private void Fail(string message)
    {
        Stop();
        errorReceived?.Invoke(message);
    }
}
