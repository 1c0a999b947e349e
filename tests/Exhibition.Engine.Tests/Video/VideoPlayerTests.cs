/*
 * Drives a VideoPlayer by hand through a scripted decoder, with no real decoding or waiting. Play
 * opens a ScriptedSession; the test then fills its picture and sound rings or makes it fail, and
 * world.Step lets the player react. What the player did is read from the events list, its frame
 * number, the target's pixels and the silent audio service. The order matters: Play first, then
 * the session, then a step.
 */
using Exhibition.Engine.Audio;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Video;

namespace Exhibition.Engine.Tests.Video;

/// <summary>The player shows the newest picture due by the engine clock, feeds the sound, and ends or fails cleanly; the decoder is scripted.</summary>
public sealed class VideoPlayerTests
{
    private const float Frame = 0.02f;

    private readonly World world = new();
    private readonly ScriptedDecoder decoder = new();
    private readonly RenderTexture target = new(2, 2, 0);
    private readonly VideoPlayer player;
    private readonly List<string> events = [];

    /// <summary>
    /// Runs anew for each test, since xUnit makes a new instance per test, so no events or session
    /// carry over.
    /// </summary>
    public VideoPlayerTests()
    {
        player = world.Scenes.Persistent.CreateObject("Screen").AddComponent(new VideoPlayer(decoder));
        player.targetTexture = target;
        player.source = VideoSource.TryFromAddress("http://media.example/v.mp4", out var source, out _) ? source : null;
        player.started += () => events.Add("started");
        player.loopPointReached += () => events.Add("ended");
        player.errorReceived += e => events.Add("error " + e);
    }

    [Fact]
    public void Pictures_follow_the_clock_from_the_first_one_shown_skipping_those_that_came_too_late()
    {
        player.Play();
        world.Step(Frame);
        // No picture has been decoded yet, so the player counts as playing but has not announced
        // its start.
        Assert.Empty(events);
        Assert.True(player.isPlaying);

        var session = decoder.Session!;
        session.Decode(frameRate: 10, frames: 3);
        world.Step(Frame);
        Assert.Equal(["started"], events);
        Assert.Equal(0L, player.frame);
        // The first byte of a scripted picture is its number, so this pixel value tells which
        // picture was copied to the target.
        Assert.Equal(0, target.FramePixels![0]);

        // 0.05 s on, frame 1 is not due yet; 0.3 s later frame 3 would be, so the newest there (2) is shown and 1 skipped.
        world.Step(0.05f);
        Assert.Equal(0L, player.frame);
        // The clock is now 0.35 s past the first picture. At 10 per second, pictures 1 and 2 fell
        // due at 0.1 s and 0.2 s.
        world.Step(0.3f);
        Assert.Equal(2L, player.frame);
        Assert.Equal(2, target.FramePixels![0]);
        Assert.Equal(["started"], events);

        // Showing the last picture does not end playback; the end comes only after the ring is
        // marked complete and another step has run.
        session.Frames.Complete();
        world.Step(Frame);

        Assert.Equal(["started", "ended"], events);
        Assert.False(player.isPlaying);
        Assert.True(session.IsDisposed);
    }

    [Fact]
    public void The_sound_goes_to_a_stream_of_the_audio_service_and_stopping_closes_both()
    {
        player.Play();
        var session = decoder.Session!;
        session.Decode(frameRate: 25, frames: 2, sound: [1, -1, 2, -2]);
        world.Step(Frame);

        var stream = Assert.Single(((SilentSoundPlayer)world.Audio).Streams);
        // The four values handed to Decode are counted singly, and one step is enough to move them
        // to the stream.
        Assert.Equal((4L, true), (stream.SamplesWritten, stream.HeardSound));

        player.Stop();
        Assert.True(stream.IsDisposed);
        Assert.True(session.IsDisposed);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void A_decoder_that_fails_stops_the_player_with_its_reason()
    {
        player.Play();
        decoder.Session!.Fail("404 Not Found");
        world.Step(Frame);

        // The failure came before any picture, so neither a start nor an end is reported.
        Assert.Equal(["error 404 Not Found"], events);
        Assert.False(player.isPlaying);
    }

    private sealed class ScriptedDecoder : IVideoDecoder
    {
        public ScriptedSession? Session { get; private set; }

        public string? UnavailableReason => null;

        /// <summary>
        /// Tests use Session right after Play without a step, so Play itself must call Open. The
        /// size allows four bytes per pixel.
        /// </summary>
        public IVideoDecodeSession Open(VideoDecodeRequest request) => Session = new ScriptedSession(request.Width * request.Height * 4);
    }

    /// <summary>Frames whose first byte is their number.</summary>
    private sealed class ScriptedSession(int frameBytes) : IVideoDecodeSession
    {
        public VideoDecodeState State { get; private set; }

        public string? Error { get; private set; }

        public double FrameRate { get; private set; }

        public bool HasAudio { get; private set; }

        public VideoFrameRing Frames { get; } = new(4, frameBytes);

        public AudioSampleRing? Audio { get; } = new(64);

        public bool IsDisposed { get; private set; }

        /// <summary>
        /// Acts as the decoding side of the rings: acquire a slot, fill it, publish it under its
        /// number. The assertion stops the test if no slot is free, so keep the number of pictures
        /// small between steps.
        /// </summary>
        public void Decode(double frameRate, int frames, short[]? sound = null)
        {
            FrameRate = frameRate;
            State = VideoDecodeState.Decoding;
            for (var i = 0; i < frames; i++)
            {
                Assert.True(Frames.TryAcquire(out var slot));
                Frames.Buffer(slot)[0] = (byte)i;
                Frames.Publish(slot, i);
            }

            // The sound ring exists even for a silent video, so this flag is what tells the two
            // apart.
            HasAudio = sound is not null;
            if (sound is not null)
            {
                Audio!.Write(sound);
            }
        }

        public void Fail(string error)
        {
            Error = error;
            State = VideoDecodeState.Failed;
        }

        public void Dispose() => IsDisposed = true;
    }
}
