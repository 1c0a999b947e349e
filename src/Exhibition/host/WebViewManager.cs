using System.Collections;
using System.Globalization;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Ui;

namespace Exhibition.Host;

/// <summary>
/// The in-app web view of a client without host: a panel with a close button and the page inside the
/// panel's margins. Remote pages load directly; local pages are copied from the packaged files to the
/// persistent folder (picture and script beside the page) and load from there.
/// </summary>
public sealed class WebViewManager(IApplication application, DesktopPageDisplay pageDisplay, IWindowPosition windowPosition) : Component, IDisposable
{
    public const string AlreadyClosed = "you are trying to close webView while it's already closed";
    public const string RefusedPage = "refused to open the page ";
    public const string ShownInChromium = "The page is open in a Chromium window over this panel.";
    public const string ShownInBrowser = "Chromium is not installed, so the page is open in your web browser.";
    public const string NotShownFormat = "The page could not be opened here: {0}.\nOpen this address in a web browser:\n{1}";
    public const string Opening = "Opening ";

    /// <summary>The packaged page's files, in the order they are copied; the page itself comes last and is loaded.</summary>
    public static readonly string[] CopiedExtensions = [".jpg", ".js", ".html"];

    private HttpClient? http;

    public Button? CloseButton;
    public RectTransform? root;
    public RectTransform? webViewMargin;
    public string? url;
    public WebView? webView;
    public int[] margin = new int[4];

    /// <summary>The panel's line saying where the page is shown.</summary>
    public Text? status;

    /// <summary>The panel's line naming the page.</summary>
    public Text? addressLine;

    public bool IsOpen => root?.SceneObject.ActiveSelf == true;

    public static string CallFromJSFormat => "CallFromJS[{0}]";

    public static string CallOnErrorFormat => "CallOnError[{0}]";

    public static string CallOnStartedFormat => "CallOnStarted[{0}]";

    public static string CallOnHookedFormat => "CallOnHooked[{0}]";

    public static string CallOnLoadedFormat => "CallOnLoaded[{0}]";

    /// <summary>Shows the panel and opens the page; an address that is not http(s) or a safe local page name is refused.</summary>
    public void Open(string url)
    {
        var address = PageAddress.ForWebView(url);
        if (address.IsRefused)
        {
            Log.Error(RefusedPage + SystemBrowser.Quote(url) + " : " + address.Reason);
            return;
        }

        // A second page replaces the first rather than leaving its window behind.
        DestroyWebView();
        this.url = url;
        root?.SceneObject.SetActive(true);
        if (webViewMargin is not null)
        {
            margin[0] = (int)MathF.Abs(webViewMargin.OffsetMin.X);
            margin[1] = (int)MathF.Abs(webViewMargin.OffsetMax.X);
            margin[2] = (int)MathF.Abs(webViewMargin.OffsetMin.Y);
            margin[3] = (int)MathF.Abs(webViewMargin.OffsetMax.Y);
        }

        if (addressLine is not null)
        {
            addressLine.Content = url;
        }

        SetStatus(Opening + url);
        StartRoutine(OpeningRoutine(address));
    }

    /// <summary>Closes the page and hides the panel.</summary>
    public void Close()
    {
        root?.SceneObject.SetActive(false);
        if (webView is null)
        {
            Log.Error(AlreadyClosed);
            return;
        }

        DestroyWebView();
    }

    protected override void Start()
    {
        CloseButton?.OnClick.AddListener(Close);

        // The manager is made when the first page opens; that page is not to vanish at this first frame.
        if (webView is null)
        {
            root?.SceneObject.SetActive(false);
        }
    }

    /// <summary>The program is ending: no page window may outlive it.</summary>
    public void Dispose()
    {
        webView?.CloseWindow();
        http?.Dispose();
        http = null;
    }

    protected override void OnDestroy() => Dispose();

    private IEnumerator OpeningRoutine(PageAddress address)
    {
        var view = SceneObject.Scene!.CreateObject("WebView").AddComponent(new WebView(pageDisplay, windowPosition));
        webView = view;
        view.Init(transparent: false, userAgent: null, new WebViewCallbacks(
            text => Log.Info(Format(CallFromJSFormat, text)),
            text => Log.Info(Format(CallOnErrorFormat, text)),
            text => Log.Info(Format(CallOnStartedFormat, text)),
            text => Log.Info(Format(CallOnHookedFormat, text)),
            text => Log.Info(Format(CallOnLoadedFormat, text))));

        // The vertical insets: the lower-left offset's y as the top margin, the upper-right one's as the bottom.
        // The insets are UI units; the page window is placed in pixels, so they are scaled as the panel is.
        var scale = root is not null && Canvas.Find(root) is { } canvas ? canvas.ScaleFactor : 1f;
        view.SetMargins((int)(margin[0] * scale), (int)(margin[2] * scale), (int)(margin[1] * scale), (int)(margin[3] * scale));
        view.SetVisibility(true);

        if (address.IsRemote)
        {
            Load(view, address.Escaped);
            yield break;
        }

        foreach (var extension in CopiedExtensions)
        {
            var name = address.Text.Replace(".html", extension, StringComparison.Ordinal);
            var source = PackagedSource(name);
            var destination = LocalPageName.Resolve(application.PersistentDataPath, name);
            if (source is null || destination is null)
            {
                Log.Error(RefusedPage + SystemBrowser.Quote(name) + " : it leaves the packaged or persistent folder");
                yield break;
            }

            byte[]? bytes = null;
            if (source.Contains("://", StringComparison.Ordinal))
            {
                var download = (http ??= new HttpClient()).GetByteArrayAsync(new Uri(source));
                yield return download;
                if (!download.IsCompletedSuccessfully)
                {
                    Fail("cannot fetch " + source + " : " + download.Exception?.GetBaseException().Message);
                    yield break;
                }

                // Completed: taking its result does not block.
                bytes = download.GetAwaiter().GetResult();
            }
            else
            {
                bytes = ReadFile(source);
                if (bytes is null)
                {
                    yield break;
                }
            }

            if (!WriteFile(destination, bytes))
            {
                yield break;
            }

            if (extension == ".html")
            {
                Load(view, "file://" + destination.Replace(" ", "%20", StringComparison.Ordinal));
                yield break;
            }
        }
    }

    /// <summary>The packaged file of a page; inside an application archive it is an address, not a path.</summary>
    private string? PackagedSource(string name)
    {
        var packaged = application.StreamingAssetsPath;
        if (packaged.Contains("://", StringComparison.Ordinal))
        {
            return LocalPageName.Check(name) is null ? packaged.TrimEnd('/') + "/" + name.Replace('\\', '/') : null;
        }

        return LocalPageName.Resolve(packaged, name);
    }

    private void Load(WebView view, string address)
    {
        view.Failed += () => SetStatus(NotShown(view.Problem, address));
        view.LoadURL(address);
        SetStatus(view.ShownIn switch
        {
            PageDisplayKind.Chromium => ShownInChromium,
            PageDisplayKind.SystemBrowser => ShownInBrowser,
            _ => NotShown(view.Problem, address),
        });
    }

    /// <summary>The notice of a page that could not be opened: why, and the address to open by hand.</summary>
    public static string NotShown(string problem, string address) => string.Format(CultureInfo.InvariantCulture, NotShownFormat, problem, address);

    private byte[]? ReadFile(string source)
    {
        try
        {
            return File.ReadAllBytes(source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail("cannot read the packaged page file " + source + " : " + e.Message);
            return null;
        }
    }

    private bool WriteFile(string destination, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.WriteAllBytes(destination, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail("cannot write " + destination + " : " + e.Message);
            return false;
        }
    }

    private void Fail(string message)
    {
        Log.Error(message);
        SetStatus(NotShown(message, url ?? string.Empty));
    }

    private void SetStatus(string text)
    {
        if (status is not null)
        {
            status.Content = text;
        }
    }

    private void DestroyWebView()
    {
        if (webView is null)
        {
            return;
        }

        webView.CloseWindow();
        if (webView.IsAttached && !webView.SceneObject.IsDestroyed)
        {
            webView.SceneObject.Destroy();
        }

        webView = null;
    }

    private static string Format(string format, string text) => string.Format(CultureInfo.InvariantCulture, format, text);
}
