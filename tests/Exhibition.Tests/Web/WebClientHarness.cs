using System.Diagnostics;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Objects;
using Exhibition.Web;

namespace Exhibition.Tests.Web;

/// <summary>
/// A world with the web clients on it, pointed at a back end through a floor preset. Frames are stepped
/// by hand; waits step the world until a condition holds, with a generous limit.
/// </summary>
internal sealed class WebClientHarness : IDisposable
{
    public const float FrameSeconds = 0.02f;
    public static readonly TimeSpan ShortTimeout = TimeSpan.FromMilliseconds(300);

    private readonly SceneObject host;

    /// <summary>Web clients that reach the scripted back end: in process when it answers so, else over the loopback.</summary>
    public WebClientHarness(ScriptedHttpServer backend, BuildType buildType = BuildType.Client, bool useToken = false, TimeSpan? timeout = null)
        : this(backend.Host, buildType, useToken, timeout, backend.InProcessHandlers)
    {
    }

    public WebClientHarness(string backendHost, BuildType buildType = BuildType.Client, bool useToken = false, TimeSpan? timeout = null, IHttpHandlerSource? handlers = null)
    {
        Runtime = new ProjectRuntimeSetting
        {
            settings =
            [
                new Setting { name = "Floor 1", domain = backendHost, floorNumber = 1 },
                new Setting { name = "Floor 2", domain = backendHost, floorNumber = 2 },
                new Setting { name = "Floor 3", domain = backendHost, floorNumber = 3 },
            ],
            NetworkPresets = [new NetworkSettings()],
        };
        Urls = new URLs { useToken = useToken, apiKey = "KEY0123456789abc" };
        Urls.Inject(Runtime);
        Constants = new Constants { buildType = buildType };
        Data = new UserData();
        Data.SetUser(new UserInfo(42, "Visitor", "v@x.io", null, null, null, null, "tok-42", 2, false, false));

        var settings = new WebRequestSettings { Timeout = timeout ?? TimeSpan.FromSeconds(10) };
        Client = new WebRequestManager(Urls, Data, Constants, Runtime, World.MainThread, settings, handlers);
        Server = new ServerWebRequestManager(Urls, Data, Constants, Runtime, World.MainThread, settings, handlers);
        Probe = new ProbeWebClient(Urls, Data, Constants, Runtime, World.MainThread, settings, handlers);
        host = World.CreatePersistentObject("WebClients");
        host.AddComponent(Client);
        host.AddComponent(Server);
        host.AddComponent(Probe);
    }

    public World World { get; } = new();

    public ProjectRuntimeSetting Runtime { get; }

    public URLs Urls { get; }

    public Constants Constants { get; }

    public UserData Data { get; }

    public WebRequestManager Client { get; }

    public ServerWebRequestManager Server { get; }

    /// <summary>The bare request core, its four shapes opened up.</summary>
    public ProbeWebClient Probe { get; }

    /// <summary>Steps frames until <paramref name="condition"/> holds.</summary>
    public async Task StepUntil(Func<bool> condition, string what)
    {
        if (!await Stepping.UntilRealAsync(condition, () => World.Step(FrameSeconds), TimeSpan.FromSeconds(20), millisecondsBetweenFrames: 1))
        {
            throw new TimeoutException("Gave up waiting for " + what + ".");
        }
    }

    /// <summary>Steps until every request of both clients has been answered on the main thread, then one more frame.</summary>
    public async Task Settle()
    {
        await StepUntil(() => Client.PendingRequests + Server.PendingRequests + Probe.PendingRequests == 0, "the requests to end");
        World.Step(FrameSeconds);
    }

    /// <summary>Waits, without stepping, until some answer sits in the main-thread queue.</summary>
    public async Task WaitForQueuedAnswer()
    {
        var watch = Stopwatch.StartNew();
        while (World.MainThread.Pending == 0)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new TimeoutException("No answer was posted to the main thread.");
            }

            await Task.Delay(1);
        }
    }

    public void Dispose()
    {
        host.Destroy();
        World.Step(FrameSeconds);
    }
}
