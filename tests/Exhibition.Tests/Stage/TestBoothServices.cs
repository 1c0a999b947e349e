using Exhibition.App;
using Exhibition.Config;
using Exhibition.Host;
using Exhibition.Stage;
using Exhibition.Tests.Web;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Tests.Stage;

/// <summary>Booth services for booths made outside a stage: a host that records, the given back end, pictures never asked for.</summary>
internal static class TestBoothServices
{
    public static BoothServices Create(BoothRepo repo, INativeSender? sender = null, IWebRequestManager? web = null, UserData? user = null) => new(
        repo,
        sender ?? new RecordingNativeSender(),
        web ?? new FakeWebRequestManager(),
        user ?? new UserData(),
        new Lazy<IImageLoader>(() => new ServerImageLoadManager()),
        new URLs(),
        new HoverHint(new Wrapper<NotifcationController>()),
        new HallOpener(sender ?? new RecordingNativeSender(), new HostPresence(true), new Lazy<PictureViewerController>(() => throw new InvalidOperationException("no viewer outside a stage"))));
}
