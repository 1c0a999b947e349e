using Exhibition.Engine.Logging;
using Exhibition.Engine.Rendering;

namespace Exhibition.Stage;

/// <summary>
/// Plays a YouTube address through the YouTube player. Only addresses of the two configured secure prefixes
/// (the site and its short links) are taken, compared as parsed addresses (see <see cref="YoutubeAddress"/>).
/// </summary>
public sealed class YoutubeVideoController(IYoutubePlayer player, string sitePrefix, string shortLinkPrefix) : IVideoController
{
    public const string InvalidUrl = "setup with invalid url : ";

    public readonly IYoutubePlayer player = player;

    /// <summary>False until a valid address is set.</summary>
    public bool urlValid;

    private RenderTexture? target;

    public event Action? OnShowLoading;

    public event Action? OnHideLoading;

    public bool isPlaying => player.IsPlaying;

    /// <summary>Where the player's picture goes, for players that draw into the hall.</summary>
    public RenderTexture? RenderTarget => target;

    public void Intialize()
    {
        player.autoPlayOnEnable = false;
        player.autoPlayOnStart = false;
        player.autoPlayNextVideo = false;
        player.ShowLoading += () => OnShowLoading?.Invoke();
        player.HideLoading += () => OnHideLoading?.Invoke();
        player.Stop();
    }

    public void SetUrl(string url)
    {
        if (string.IsNullOrEmpty(url) || !YoutubeAddress.IsYoutube(url, sitePrefix, shortLinkPrefix))
        {
            Log.Error(InvalidUrl + url);
            return;
        }

        player.youtubeUrl = url;
        urlValid = true;
    }

    public void Play()
    {
        if (urlValid && player.youtubeUrl is { } address)
        {
            player.Play(address);
        }
    }

    public void Stop() => player.Stop();

    public void SetRenderTarget(RenderTexture texture) => target = texture;
}
