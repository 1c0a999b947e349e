using Exhibition.Engine.Rendering;
using Exhibition.Host;

namespace Exhibition.Stage;

/// <summary>
/// Hands the screen's video to the native host, which plays it in its own player. The screen never learns that
/// it plays, so every tap sends the video again.
/// </summary>
public sealed class NativeVideoController(INativeSender nativeSender) : IVideoController
{
    public const string NotSupported = "the host plays the video; there is nothing to prepare";

    public readonly INativeSender nativeSender = nativeSender;

    /// <summary>Sends <c>OpenBoothVideo</c> instead of <c>OpenVideo</c>.</summary>
    public bool boothVideo;

    /// <summary>The video record's JSON text, handed to the host unchanged.</summary>
    public string url = string.Empty;

    // The host's player reports nothing back.
    public event Action? OnShowLoading
    {
        add { }
        remove { }
    }

    public event Action? OnHideLoading
    {
        add { }
        remove { }
    }

    public bool isPlaying => false;

    public void Intialize() => throw new NotSupportedException(NotSupported);

    public void SetUrl(string url) => this.url = url ?? string.Empty;

    public void SetRenderTarget(RenderTexture texture)
    {
    }

    public void Play()
    {
        if (boothVideo)
        {
            nativeSender.OpenBoothVideo(url);
        }
        else
        {
            nativeSender.OpenVideo(url);
        }
    }

    public void Stop()
    {
    }
}
