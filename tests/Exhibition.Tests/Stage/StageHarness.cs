using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Scenes;
using Exhibition.Host;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Tests.Stage;

/// <summary>
/// A program of one build type with the repository's assets, a host that records its calls and a web
/// client whose booth lists the test answers; it loads the stage and steps frames by hand.
/// </summary>
internal sealed class StageHarness : ProgramHarness
{
    public const float FrameSeconds = 0.02f;
    public const int FrameLimit = 300;

    /// <param name="backendHost">When given, the real web clients talk to this back end instead of the test's fake.</param>
    /// <param name="extraBindings">More application-wide bindings (the scene containers see them too).</param>
    public StageHarness(
        BuildType build = BuildType.Client,
        int floor = 1,
        ClientType role = ClientType.Client,
        string? backendHost = null,
        Action<ContainerBuilder>? extraBindings = null,
        RuntimePlatform platform = RuntimePlatform.Desktop)
        : base(FrameSeconds)
    {
        Application.Platform = platform;
        Assets.Constants.buildType = build;
        Assets.Constants.mockWebRequest = false;
        Assets.Constants.mockNative = false;
        AddFloorsUpTo(Assets.ProjectRuntimeSetting, floor);
        Assets.ProjectRuntimeSetting.SetSetting(floor - 1);
        if (backendHost is not null)
        {
            Array.ForEach(Assets.ProjectRuntimeSetting.settings, s => s.domain = backendHost);
        }

        Assets.UserData.SetUser(new UserInfo(42, "Visitor", "v@x.io", null, null, null, null, "tok", (int)role, false, false));
        CreateHost(new Display(), b =>
        {
            if (backendHost is null)
            {
                b.RegisterInstance(Web).As<IWebRequestManager>();
            }

            b.RegisterInstance(Sender).As<INativeSender>();
            extraBindings?.Invoke(b);
        });
    }

    public FakeWebRequestManager Web { get; } = new();

    public RecordingNativeSender Sender { get; } = new();

    /// <summary>Progress of the stage's load after each frame, until it is done.</summary>
    public List<float> Progress { get; } = [];

    public Scene LoadStage()
    {
        var operation = World.Scenes.LoadSceneAsync(Scenes.Stage01);
        for (var frame = 0; frame < FrameLimit && !operation.IsDone; frame++)
        {
            World.Step(FrameSeconds);
            Progress.Add(operation.Progress);
        }

        Assert.True(operation.IsDone, "The stage did not finish loading in " + FrameLimit + " frames.");
        World.Scenes.SetActiveScene(operation.Scene!);

        // One more frame so every component of the hall has started.
        World.Step(FrameSeconds);
        return operation.Scene!;
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> more have passed on the clock.</summary>
    public void Wait(double seconds)
    {
        var end = World.Clock.Time + seconds - 1e-6;
        while (World.Clock.Time < end)
        {
            World.Step(FrameSeconds);
        }
    }

    /// <summary>A notification center in the wrapper, as the client's splash scene leaves it.</summary>
    public NotifcationController AddNotificationCenter()
    {
        var host = World.Scenes.Persistent.CreateObject(nameof(NotifcationController));
        host.SetActive(false);
        var center = host.AddComponent(new NotifcationController(Host.Resolve<ActionAgent>(), Host.Resolve<IPointerPositionSource>()));
        NotificationCenterSplashExtension.Configure(center, Host.Resolve<UiFactory>());
        host.SetActive(true);
        Host.Resolve<Wrapper<NotifcationController>>().value = center;
        return center;
    }

    /// <summary>Steps frames while answers from a real back end come in, until the condition holds.</summary>
    public Task StepUntil(Func<bool> condition, string what) => RunUntilRealAsync(condition, what: what);

    /// <summary>Presets for floors the asset lacks, each a copy of the last floor's with its own number.</summary>
    public static void AddFloorsUpTo(ProjectRuntimeSetting runtime, int floors)
    {
        while (runtime.settings.Length < floors)
        {
            var last = runtime.settings[^1];
            runtime.settings = [.. runtime.settings, new Setting { name = "Floor " + (runtime.settings.Length + 1), networkSettingIndex = last.networkSettingIndex, domain = last.domain, floorNumber = runtime.settings.Length + 1 }];
        }
    }
}
