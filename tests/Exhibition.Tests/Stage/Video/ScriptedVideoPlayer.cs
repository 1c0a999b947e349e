using Exhibition.Engine.Rendering;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage.Video;

/// <summary>A player the test drives: it records calls, plays until stopped, and raises its events on request.</summary>
internal sealed class ScriptedVideoPlayer : IHallVideoPlayer
{
    public List<string> Calls { get; } = [];

    /// <summary>Raise the show-loading event from inside <see cref="Play"/>, as a player that must fetch first does.</summary>
    public bool LoadsOnPlay { get; set; }

    public string? UnavailableReason { get; set; }

    public RenderTexture? Target { get; private set; }

    public event Action? OnShowLoading;

    public event Action? OnHideLoading;

    public event Action? OnEnded;

    public bool isPlaying { get; private set; }

    public void Intialize() => Calls.Add("Intialize");

    public void SetUrl(string url) => Calls.Add("SetUrl " + url);

    public void SetRenderTarget(RenderTexture texture) => Target = texture;

    public void Play()
    {
        Calls.Add("Play");
        isPlaying = true;
        if (LoadsOnPlay)
        {
            OnShowLoading?.Invoke();
        }
    }

    public void Stop()
    {
        Calls.Add("Stop");
        isPlaying = false;
    }

    public void FirstPicture() => OnHideLoading?.Invoke();

    public void End()
    {
        isPlaying = false;
        OnEnded?.Invoke();
    }
}
