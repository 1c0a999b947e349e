/*
 * Drives VideoController through taps, player events and world steps, with a ScriptedVideoPlayer
 * in place of a real one. The Screen helper builds each screen ready to be tapped, and all screens
 * of a test share one VideoScreens, whose current is the screen now playing. Tests then compare
 * the state, the calls the player recorded and the texture on the screen's material, which is
 * either the thumbnail or the player's render target.
 */
using System.Numerics;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Video;
using Exhibition.Stage;
using Exhibition.Tests.Web;
using Exhibition.Ui;
using Exhibition.Web;
using State = Exhibition.Stage.VideoController.State;

namespace Exhibition.Tests.Stage.Video;

/// <summary>The screen's state machine with scripted players: one screen at a time, loading, out of sight, the end, destruction.</summary>
public sealed class VideoControllerTests
{
    private readonly World world = new();
    private readonly RecordingNativeSender host = new();
    private readonly VideoScreens screens;
    private readonly Texture2D thumbnail = Texture2D.Solid(2, 2, Color.Red);

    /// <summary>
    /// VideoScreens needs a decoder to be built, but the screens here play through the scripted
    /// player that Screen assigns, so no clip is decoded.
    /// </summary>
    public VideoControllerTests()
    {
        var constants = new Constants { buildType = BuildType.Client };
        screens = new VideoScreens(host, new FfmpegVideoDecoder(() => (null, null)), new URLs(), constants, new FakeWebRequestManager());
    }

    [Fact]
    public void Starting_a_second_screen_stops_the_first_and_shows_its_still_picture_again()
    {
        var (a, playerA) = Screen("A");
        var (b, playerB) = Screen("B");

        a.Interact();
        // With LoadsOnPlay left false the player raises no loading event, so the tap leads
        // straight to Playing without a first picture.
        Assert.Equal((State.Playing, a), (a.state, a.current));
        b.Interact();

        Assert.Equal(["Play", "Stop"], playerA.Calls);
        Assert.Equal(["Play"], playerB.Calls);
        Assert.Equal((State.Stop, State.Playing), (a.state, b.state));
        Assert.Same(b, screens.current);
        Assert.Same(thumbnail, a.renderers[0].SharedMaterial!.MainTexture);
    }

    [Fact]
    public void A_tap_on_a_playing_screen_stops_it()
    {
        var (a, player) = Screen("A");

        a.Interact();
        a.Interact();

        Assert.Equal(["Play", "Stop"], player.Calls);
        Assert.Equal(State.Stop, a.state);
    }

    [Fact]
    public void The_loading_indicator_shows_until_the_first_picture_which_then_fills_the_screen()
    {
        var (a, player) = Screen("A");
        // Set before the tap, because the player raises its loading event from inside Play.
        player.LoadsOnPlay = true;

        a.Interact();
        Assert.Equal(State.Loading, a.state);
        Assert.True(a.loadingIndicator!.ActiveSelf);
        Assert.Same(thumbnail, a.renderers[0].SharedMaterial!.MainTexture);

        player.FirstPicture();

        Assert.Equal(State.Playing, a.state);
        Assert.False(a.loadingIndicator.ActiveSelf);
        Assert.Same(player.Target, a.renderers[0].SharedMaterial!.MainTexture);
        // Assert.Same also passes when both sides are null, so this makes sure there was a render
        // target to compare.
        Assert.NotNull(player.Target);
    }

    [Theory]
    [InlineData(true, State.Playing)]
    [InlineData(false, State.Stop)]
    public void A_playing_screen_out_of_sight_stops(bool visible, State expected)
    {
        var (a, _) = Screen("A");
        a.Interact();

        // Visibility is changed only after the tap, and the screen reacts to it in the following
        // step; the visible case shows that a step by itself does not stop playback.
        a.renderers[0].IsVisible = visible;
        world.Step(0.02f);

        Assert.Equal(expected, a.state);
    }

    [Fact]
    public void A_video_that_ends_gives_the_screen_its_still_picture_back()
    {
        var (a, player) = Screen("A");
        a.Interact();
        player.FirstPicture();

        // End clears isPlaying before it raises OnEnded, so the screen meets a player that has
        // already stopped.
        player.End();
        world.Step(0.02f);

        Assert.Equal(State.Stop, a.state);
        Assert.Same(thumbnail, a.renderers[0].SharedMaterial!.MainTexture);
    }

    [Fact]
    public void Destroying_a_screen_clears_the_shared_current_only_when_it_is_the_one_playing()
    {
        var (a, _) = Screen("A");
        var (b, _) = Screen("B");
        b.Interact();

        // Destroying A, which is not playing, must leave B as current; clearing it regardless
        // would make the hall forget a screen that still plays. A step follows each Destroy before
        // the result is read.
        a.SceneObject.Destroy();
        world.Step(0.02f);
        Assert.Same(b, screens.current);

        b.SceneObject.Destroy();
        world.Step(0.02f);
        Assert.Null(screens.current);
    }

    [Fact]
    public void A_screen_that_cannot_play_keeps_its_picture_when_tapped()
    {
        var (a, player) = Screen("A");
        // The reason is given after Setup has run, so the screen has to ask the player at the time
        // of the tap. It must then call neither Play nor Stop.
        player.UnavailableReason = FfmpegVideoDecoder.NeedsFfmpeg;

        a.Interact();

        Assert.Empty(player.Calls);
        Assert.Equal(State.Stop, a.state);
        Assert.Same(thumbnail, a.renderers[0].SharedMaterial!.MainTexture);
    }

    /// <summary>
    /// Builds a screen showing its thumbnail and hands back its player with an empty call list. The
    /// holder stays inactive until renderers, indicator and player are assigned, so the component
    /// does not start half wired. The order after that matters too: activate, step once so it
    /// starts, then Setup.
    /// </summary>
    private (VideoController Screen, ScriptedVideoPlayer Player) Screen(string name)
    {
        var scene = world.Scenes.Persistent;
        var holder = scene.CreateObject(name);
        holder.SetActive(false);
        holder.Transform.Position = new Vector3(name.Length, 0, 0);
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(ShaderKind.Unlit);
        var indicator = scene.CreateObject(name + " loading", holder.Transform);
        var player = new ScriptedVideoPlayer();
        var screen = holder.AddComponent(new VideoController(new Wrapper<NotifcationController>(), host, new ImmediateImageLoader(thumbnail), screens));
        screen.renderers = [renderer];
        screen.loadingIndicator = indicator;
        screen.player = player;
        holder.SetActive(true);
        world.Step(0.02f);
        screen.Setup("{\"video\":\"a.mp4\"}", "http://media.example/thumb.png");
        // Drops what starting and Setup recorded, so tests can compare Calls with just the calls
        // their own taps cause.
        player.Calls.Clear();
        // Nothing is drawn here to mark the renderer as visible, and a playing screen that is out
        // of sight stops at the next step.
        renderer.IsVisible = true;
        return (screen, player);
    }

    /// <summary>A picture queue that answers every request at once with the same picture.</summary>
    private sealed class ImmediateImageLoader(Texture2D picture) : IImageLoader
    {
        /// <summary>
        /// Completes inside the call, so the thumbnail is there without waiting for a step or a
        /// download.
        /// </summary>
        public void RequestImage(Vector3 position, string url, URLPrefix uRLPrefix, Action<Texture2D> OnComplete, int priority, object? requesterData) => OnComplete(picture);
    }
}
