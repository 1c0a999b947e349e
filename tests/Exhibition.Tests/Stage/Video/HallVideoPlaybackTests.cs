using Autofac;
using Exhibition.Engine.Audio;
using Exhibition.Engine.Rendering;
using Exhibition.Host;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage.Video;

/// <summary>
/// A desktop without host against the seeded back end: a tap on a booth screen decodes the booth's clip with ffmpeg,
/// and the screen shows its pictures (not a blank one) and its sound reaches the audio service.
/// </summary>
public sealed class HallVideoPlaybackTests(SeededBackendFixture backend) : IClassFixture<SeededBackendFixture>
{
    [Fact]
    public async Task A_tap_on_a_booth_screen_plays_the_seeded_clip_on_the_screen_with_sound()
    {
        using var harness = new StageHarness(backendHost: backend.Server.HostAndPort, extraBindings: b =>
            b.Register<INativeSender>(c => new StandAloneNativeSender(c.Resolve<Lazy<WebViewManager>>(), c.Resolve<SystemBrowser>())).SingleInstance());
        var scene = harness.LoadStage();
        var screen = scene.FindComponents<GoldBoothController>().Single(b => b.id % 1000 == 1).videoController!;
        await harness.StepUntil(() => screen.VideoUrl is not null, "the booth's record");
        Assert.True(backend.Server.VideoClipsMade, backend.Server.VideoClipProblem);

        // Without a window nothing is drawn; the screen is in sight as far as the test says.
        var surface = screen.renderers[0];
        surface.IsVisible = true;
        screen.Interact();
        Assert.Equal(VideoController.State.Loading, screen.state);
        var target = screen.RenderTarget!;
        await harness.StepUntil(
            () =>
            {
                surface.IsVisible = true;
                return target.FramePixels is not null && screen.state == VideoController.State.Playing;
            },
            "the first picture");

        Assert.Same(target, surface.SharedMaterial!.MainTexture);
        Assert.True(screen.IsPlaying);
        var pixels = target.FramePixels!;
        var lit = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            lit += pixels[i] + pixels[i + 1] + pixels[i + 2] > 90 ? 1 : 0;
        }

        Assert.True(lit > pixels.Length / 4 / 2, "the first picture is mostly dark: " + lit + " lit pixels of " + (pixels.Length / 4));
        await harness.StepUntil(
            () =>
            {
                surface.IsVisible = true;
                return ((SilentSoundPlayer)harness.World.Audio).Streams is [{ HeardSound: true }];
            },
            "the clip's sound");

        screen.Interact();
        Assert.False(screen.IsPlaying);
        Assert.Equal(VideoController.State.Stop, screen.state);
        Assert.NotSame(target, surface.SharedMaterial!.MainTexture);
    }
}
