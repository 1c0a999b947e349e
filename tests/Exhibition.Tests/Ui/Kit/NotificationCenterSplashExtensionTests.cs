/*
 * Boots the client's container through ExhibitionHost and checks what the splash scene leaves
 * behind: a notification center held by its wrappers, a cursor and a screen fader. The constructor
 * gives each test its own world and host; the test calls Start and then steps frames by hand
 * before it looks at the outcome. Load swaps scenes afterwards, so a center can be compared before
 * and after a scene change.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Scenes;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

/// <summary>The client's application container and splash scene, with a splash handler that does nothing.</summary>
public sealed class NotificationCenterSplashExtensionTests : IDisposable
{
    private readonly FakeApplication application = new();
    private readonly World world = new();
    private readonly ExhibitionHost host;

    public NotificationCenterSplashExtensionTests()
    {
        var loader = new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!);
        var assets = ConfigAssets.Load(loader, new DeploymentSettings());
        assets.Constants.buildType = BuildType.Client;
        // The callback registers a splash handler whose Run is empty, so the splash triggers no
        // further work while the tests step frames.
        host = ExhibitionHost.Create(assets, world, application, world.Display, builder => builder.RegisterType<IdleSplashHandler>().As<SplashHandler>().SingleInstance());
        world.Scenes.Register(new EmptyScene("Elsewhere"));
    }

    /// <summary>
    /// Resolved on each read. The value inside is null until Start and some frames have run, as the
    /// first test asserts.
    /// </summary>
    private Wrapper<NotifcationController> Wrapper => host.Resolve<Wrapper<NotifcationController>>();

    public void Dispose()
    {
        host.Dispose();
        application.Dispose();
    }

    [Fact]
    public void The_splash_scene_hands_its_center_to_the_wrapper_and_it_outlives_the_splash()
    {
        Assert.Null(Wrapper.value);
        host.Start();
        world.StepFrames(5, 0.02f);

        var center = Wrapper.value!;
        Assert.Same(center, host.Resolve<Wrapper<INotificationCenter>>().value);
        // Living in the persistent scene is what lets the center survive Load, which unloads the
        // loaded scenes.
        Assert.Same(world.Scenes.Persistent, center.SceneObject.Scene);
        Assert.NotNull(center.slidePool);

        Load("Elsewhere");

        Assert.False(center.IsDestroyed);
        // Showing and closing a notification proves that the center still works after the scene
        // change, beyond not being destroyed.
        var close = center.ShowLoadingNotifiction("Loading ..", ViewSide.Middle);
        world.StepFrames(3, 0.02f);
        close();
    }

    [Fact]
    public void The_cursor_and_the_cover_are_made_at_start_and_the_splash_fades_the_cover_in()
    {
        var fade = host.Resolve<FadeController>();
        Assert.Same(fade, host.Resolve<IEnumerable<IScreenFader>>().Single());
        // These frames run before Start, so the cursor cannot come from the splash scene.
        world.StepFrames(2, 0.02f);
        Assert.Same(host.Resolve<MouseCursorController>().arrowCursor, world.Ui.Cursor);

        host.Start();
        world.StepFrames(5, 0.02f);

        Assert.True(fade.fade);
    }

    [Fact]
    public void A_splash_loaded_again_replaces_the_center_and_the_old_one_goes()
    {
        host.Start();
        world.StepFrames(5, 0.02f);
        var first = Wrapper.value!;
        var stale = first.ShowLoadingNotifiction("connect_to_server", ViewSide.Middle);

        Load(Scenes.Splash);

        var second = Wrapper.value!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // The closing delegate belongs to the destroyed center; calling it late must not throw,
        // and the new center's blocker must stay inactive.
        stale();
        Assert.False(second.blocker.SceneObject.ActiveSelf);
    }

    private void Load(string scene)
    {
        // The array is a snapshot, so unloading a scene cannot disturb the enumeration.
        foreach (var loaded in world.Scenes.LoadedScenes.ToArray())
        {
            world.Scenes.UnloadSceneAsync(loaded);
        }

        world.Scenes.LoadSceneAsync(scene);
        world.StepFrames(8, 0.02f);
    }

    private sealed class IdleSplashHandler : SplashHandler
    {
        public override void Run(SplashData splashData)
        {
        }
    }

    private sealed class EmptyScene(string name) : ISceneDefinition
    {
        public string Name => name;

        public IEnumerable<float> Build(Scene scene)
        {
            yield break;
        }
    }
}
