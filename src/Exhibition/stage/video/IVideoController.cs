using Exhibition.Engine.Rendering;

namespace Exhibition.Stage;

/// <summary>A way of playing a screen's video: the host's player, the YouTube player, a clip of the scene, or the hall's own.</summary>
public interface IVideoController
{
    /// <summary>The player started waiting for data.</summary>
    event Action? OnShowLoading;

    /// <summary>The player stopped waiting.</summary>
    event Action? OnHideLoading;

    /// <summary>One-time preparation.</summary>
    void Intialize();

    void SetUrl(string url);

    void SetRenderTarget(RenderTexture texture);

    bool isPlaying { get; }

    void Play();

    void Stop();
}

/// <summary>A player that plays in the hall itself: it says when a video is over, and when it cannot play at all.</summary>
public interface IHallVideoPlayer : IVideoController
{
    /// <summary>The video reached its end or could not be played; the player has stopped.</summary>
    event Action? OnEnded;

    /// <summary>Null when the video can be played; otherwise the reason, for the screen's tooltip.</summary>
    string? UnavailableReason { get; }
}
