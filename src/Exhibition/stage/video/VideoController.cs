using Exhibition.App;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
using Exhibition.Engine.Video;
using Exhibition.Host;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// A video screen of the hall. It shows a still picture (its default, then the video's thumbnail) and plays the
/// video when tapped, through its player; only one screen plays at a time, and a screen that is out of sight
/// stops. With a native host the host plays the video; on a desktop without host the screen plays it itself.
/// </summary>
public sealed class VideoController(
    Wrapper<NotifcationController> notification,
    INativeSender nativeSender,
    IImageLoader imageLoader,
    VideoScreens screens,
    MouseCursorController? cursor = null) : Component, IIntractable
{
    public const string PlayVideo = "Play Video";
    public const string StopVideo = "Stop Video";
    public const int TooltipFontSize = 22;
    public const int ThumbnailPriority = 1;

    public enum State
    {
        Stop = 0,
        Playing = 1,
        Loading = 2,
    }

    /// <summary>The screen surfaces.</summary>
    public MeshRenderer[] renderers = [];

    public YoutubeVideoController? youtubePlayer;

    public LocalVideoController? localVideoController;

    /// <summary>The still picture; replaced by the thumbnail once it has loaded.</summary>
    public Texture? defaultTexture;

    /// <summary>Shown while the player waits for data.</summary>
    public SceneObject? loadingIndicator;

    public State state;

    public IVideoController? player;

    private RenderTexture? renderTarget;
    private Color stillColor = Color.White;
    private Texture? stillTexture;
    private bool applying;
    private bool loadingDuringApply;
    private bool ended;
    private bool hovered;

    /// <summary>Raised each time the screen starts playing (booths count it).</summary>
    public event Action? OnPlay;

    /// <summary>The screen that plays now, shared by every screen of the hall.</summary>
    public VideoController? current => screens.current;

    /// <summary>The video record given to <see cref="Setup"/>, or null before.</summary>
    public string? VideoUrl { get; private set; }

    /// <summary>What the hall's screens share.</summary>
    public VideoScreens Services => screens;

    /// <summary>Where a player that draws in the hall puts its pictures.</summary>
    public RenderTexture? RenderTarget => renderTarget;

    /// <summary>Why this screen cannot play its video (no decoder), or null.</summary>
    public string? UnavailableReason => (player as IHallVideoPlayer)?.UnavailableReason;

    public bool IsPlaying => player?.isPlaying == true;

    /// <param name="url">The JSON text of the whole video record.</param>
    /// <param name="thumbnailUrl">The thumbnail's full address, or nothing for none.</param>
    public void Setup(string url, string? thumbnailUrl)
    {
        // Only a screen with a video can be tapped.
        VideoUrl = url;
        this.SetLayer(SceneObject);
        if (!string.IsNullOrEmpty(thumbnailUrl))
        {
            imageLoader.RequestImage(Transform.Position, thumbnailUrl, URLPrefix.None, ThumbnailArrived, ThumbnailPriority, null);
        }

        player?.SetUrl(url);
    }

    /// <summary>Marks the player as playing a booth's video (the host's booth-video page; the booth-video media folder).</summary>
    public void SetAsBoothVideo()
    {
        switch (player)
        {
            case NativeVideoController native:
                native.boothVideo = true;
                break;
            case HallVideoController hall:
                hall.boothVideo = true;
                break;
        }
    }

    public void Interact()
    {
        if (player is null || VideoUrl is null || UnavailableReason is not null)
        {
            return;
        }

        ApplyState(player.isPlaying ? State.Stop : State.Playing);
        RefreshTooltip();
    }

    public void OnEnter()
    {
        hovered = true;
        cursor?.SetShape(CursorShape.Hand);
        RefreshTooltip();
    }

    public void OnExit()
    {
        hovered = false;
        cursor?.SetShape(CursorShape.Arrow);
        notification.value?.StopTooltip();
    }

    public void ApplyState(State value)
    {
        loadingIndicator?.SetActive(false);
        applying = true;
        loadingDuringApply = false;
        try
        {
            switch (value)
            {
                case State.Stop:
                    player?.Stop();
                    ShowStill();
                    break;
                case State.Loading:
                    loadingIndicator?.SetActive(true);
                    break;
                case State.Playing:
                    if (screens.current is { } other && other != this && !other.IsDestroyed)
                    {
                        other.ApplyState(State.Stop);
                    }

                    screens.current = this;
                    ended = false;
                    player?.Play();
                    OnPlay?.Invoke();
                    break;
            }
        }
        finally
        {
            applying = false;
        }

        state = value;

        // A player that starts waiting while it is being started shows the indicator now.
        if (value == State.Playing && loadingDuringApply)
        {
            loadingIndicator?.SetActive(true);
            state = State.Loading;
        }
    }

    protected override void Awake()
    {
        youtubePlayer?.Intialize();
        localVideoController?.Intialize();
        // A player set in the scene is kept; otherwise the host's, or the hall's own on a desktop without host.
        player ??= CreatePlayer();
        player.OnShowLoading += ShowLoading;
        player.OnHideLoading += HideLoading;
        if (player is IHallVideoPlayer hall)
        {
            hall.OnEnded += () => ended = true;
            renderTarget = new RenderTexture(VideoScreens.Width, VideoScreens.Height, 0) { Name = SceneObject.Name + " video" };
            player.SetRenderTarget(renderTarget);
        }

        loadingIndicator?.SetActive(false);
    }

    protected override void Start()
    {
        if (renderers.FirstOrDefault()?.SharedMaterial is { } material)
        {
            stillColor = material.Color;
            stillTexture = material.MainTexture;
        }

        ShowStill();
    }

    protected override void Update()
    {
        if (ended)
        {
            ended = false;
            if (state != State.Stop)
            {
                ApplyState(State.Stop);
                RefreshTooltip();
            }

            return;
        }

        if (player is { isPlaying: true } && !AnyRendererVisible())
        {
            ApplyState(State.Stop);
        }
    }

    protected override void OnDestroy()
    {
        // Only the screen that plays gives up the shared place.
        if (screens.current == this)
        {
            screens.current = null;
        }

        if (player is IHallVideoPlayer)
        {
            player.Stop();
        }
    }

    private IVideoController CreatePlayer()
    {
        if (!screens.PlaysInHall)
        {
            return new NativeVideoController(nativeSender);
        }

        var engine = SceneObject.GetComponent<VideoPlayer>() ?? SceneObject.AddComponent(new VideoPlayer(screens.Decoder));
        return new HallVideoController(engine, youtubePlayer, nativeSender, screens.Urls);
    }

    /// <summary>The tooltip of a hovered screen follows what a tap would do now.</summary>
    private void RefreshTooltip()
    {
        if (hovered)
        {
            notification.value?.StartTooltip(UnavailableReason ?? (IsPlaying ? StopVideo : PlayVideo), TooltipFontSize);
        }
    }

    private bool AnyRendererVisible()
    {
        foreach (var renderer in renderers)
        {
            if (renderer is { IsDestroyed: false, IsVisible: true })
            {
                return true;
            }
        }

        return false;
    }

    private void ShowLoading()
    {
        if (applying)
        {
            loadingDuringApply = true;
            return;
        }

        ApplyState(State.Loading);
    }

    /// <summary>The first picture is there: the indicator goes and the screen shows the video.</summary>
    private void HideLoading()
    {
        loadingIndicator?.SetActive(false);
        if (state == State.Loading)
        {
            state = State.Playing;
        }

        if (renderTarget is not null)
        {
            Show(renderTarget);
        }
    }

    private void ThumbnailArrived(Texture2D texture)
    {
        defaultTexture = texture;
        if (!IsPlaying)
        {
            ShowStill();
        }
    }

    /// <summary>The thumbnail, or the screen as it was built until there is one.</summary>
    private void ShowStill()
    {
        if (defaultTexture is not null)
        {
            Show(defaultTexture, Color.White);
        }
        else
        {
            Show(stillTexture, stillColor);
        }
    }

    // A screen lights itself: a picture is shown as it is, not shaded or tinted.
    private void Show(Texture texture) => Show(texture, Color.White);

    private void Show(Texture? texture, Color color)
    {
        foreach (var renderer in renderers)
        {
            if (renderer is { IsDestroyed: false, Material: { } material })
            {
                material.Color = color;
                material.MainTexture = texture;
            }
        }
    }
}
