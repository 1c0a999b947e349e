using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Video;
using Exhibition.Host;

namespace Exhibition.Stage;

/// <summary>
/// The screen's player on a desktop without host. A video of the back end's media plays on the screen itself
/// through the engine's video player, with sound; a YouTube address opens in the web view through the YouTube
/// player; another web address opens in the web view as a page. The video record is read when it is played.
/// </summary>
public sealed class HallVideoController : IHallVideoPlayer
{
    public const string RefusedVideo = "refused to play the video ";
    public const string CouldNotPlay = "the video could not be played: ";

    private readonly VideoPlayer engine;
    private readonly YoutubeVideoController? youtube;
    private readonly INativeSender nativeSender;
    private readonly URLs urls;
    private VideoAddressKind playing = VideoAddressKind.Refused;

    public HallVideoController(VideoPlayer engine, YoutubeVideoController? youtube, INativeSender nativeSender, URLs urls)
    {
        this.engine = engine;
        this.youtube = youtube;
        this.nativeSender = nativeSender;
        this.urls = urls;
        engine.started += () => OnHideLoading?.Invoke();
        engine.loopPointReached += () => OnEnded?.Invoke();
        engine.errorReceived += error =>
        {
            Log.Warning(CouldNotPlay + error);
            OnEnded?.Invoke();
        };
    }

    /// <summary>The record is a booth's: its relative path gets the booth-video prefix rather than the theme one.</summary>
    public bool boothVideo;

    /// <summary>The video record's JSON text.</summary>
    public string url = string.Empty;

    public event Action? OnShowLoading;

    public event Action? OnHideLoading;

    public event Action? OnEnded;

    public VideoPlayer Engine => engine;

    public bool isPlaying => playing switch
    {
        VideoAddressKind.Media => engine.isPlaying,
        VideoAddressKind.Youtube => youtube?.isPlaying == true,
        _ => false,
    };

    public string? UnavailableReason => Address.Kind == VideoAddressKind.Media ? engine.Decoder.UnavailableReason : null;

    /// <summary>Where the record points now.</summary>
    public VideoAddress Address => VideoAddress.FromRecord(url, boothVideo, urls);

    // The hall's player needs no preparation of its own: the engine's player opens its decoder on play.
    public void Intialize()
    {
    }

    public void SetUrl(string url) => this.url = url ?? string.Empty;

    public void SetRenderTarget(RenderTexture texture) => engine.targetTexture = texture;

    public void Play()
    {
        Stop();
        var address = Address;
        switch (address.Kind)
        {
            case VideoAddressKind.Media:
                if (engine.Decoder.UnavailableReason is { } missing)
                {
                    Log.Warning(CouldNotPlay + missing);
                    return;
                }

                playing = VideoAddressKind.Media;
                engine.source = address.Source;
                engine.Play();
                if (engine.isPlaying)
                {
                    OnShowLoading?.Invoke();
                }

                break;
            case VideoAddressKind.Youtube when youtube is not null:
                playing = VideoAddressKind.Youtube;
                youtube.SetUrl(address.Text);
                youtube.Play();
                break;
            case VideoAddressKind.Youtube:
            case VideoAddressKind.Page:
                nativeSender.goTo(address.Text, true);
                break;
            default:
                Log.Error(RefusedVideo + address.Text + " : " + address.Reason);
                break;
        }
    }

    public void Stop()
    {
        switch (playing)
        {
            case VideoAddressKind.Media:
                engine.Stop();
                break;
            case VideoAddressKind.Youtube:
                youtube?.Stop();
                break;
        }

        playing = VideoAddressKind.Refused;
    }
}
