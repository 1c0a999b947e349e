using Exhibition.App;
using Exhibition.Config;
using Exhibition.Host;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>What every booth of the hall is given: the registry, the host, the back end, the picture queue and the hall's hints.</summary>
public sealed class BoothServices(
    BoothRepo boothRepo,
    INativeSender nativeSender,
    IWebRequestManager webRequestManager,
    UserData userData,
    Lazy<IImageLoader> imageLoader,
    URLs urls,
    HoverHint hint,
    HallOpener opener)
{
    public BoothRepo BoothRepo => boothRepo;

    public INativeSender NativeSender => nativeSender;

    public IWebRequestManager WebRequestManager => webRequestManager;

    public UserData UserData => userData;

    /// <summary>The stage's picture queue, taken when the first picture is asked for (the queue needs the stage manager).</summary>
    public IImageLoader ImageLoader => imageLoader.Value;

    public URLs Urls => urls;

    public HoverHint Hint => hint;

    /// <summary>Opens pictures and pages for the host, or in the client itself when there is none.</summary>
    public HallOpener Opener => opener;
}
