using Exhibition.Host;

namespace Exhibition.Stage;

/// <summary>
/// YouTube on a desktop without host: the video's page opens in the in-app web view (remote addresses only),
/// and it plays for as long as that page is open there.
/// </summary>
public sealed class WebViewYoutubePlayer(Func<WebViewManager?> webView) : IYoutubePlayer
{
    private string? opened;

    // The page plays by itself; there is nothing to wait for in the hall.
    public event Action? ShowLoading
    {
        add { }
        remove { }
    }

    public event Action? HideLoading
    {
        add { }
        remove { }
    }

    public bool autoPlayOnEnable { get; set; }

    public bool autoPlayOnStart { get; set; }

    public bool autoPlayNextVideo { get; set; }

    public string? youtubeUrl { get; set; }

    public bool IsPlaying => opened is not null && webView() is { IsOpen: true } view && view.url == opened;

    public void Play(string address)
    {
        if (!PageAddress.ForBrowser(address).IsRemote || webView() is not { } view)
        {
            return;
        }

        view.Open(address);
        opened = address;
    }

    public void Stop()
    {
        if (IsPlaying)
        {
            webView()?.Close();
        }

        opened = null;
    }
}
