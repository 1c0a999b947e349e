/*
 * Checks which picture loader the stage scene gets in a client and in a server build, and that the
 * client's loader lives only as long as its scene. Program creates a host with the web client
 * replaced by a fake, LoadStage steps the world until the stage is ready and resolves the loader
 * from the scene's container, and the tests then request pictures from it.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Rendering;
using Exhibition.Host;
using Exhibition.Tests.Stage;
using Exhibition.Web;

namespace Exhibition.Tests.Web;

public sealed class ImageQueueStageBindingTests : IDisposable
{
    private readonly FakeApplication application = new();

    /// <summary>
    /// Runs after the test method has returned, and so after the host, which the method disposes
    /// itself.
    /// </summary>
    public void Dispose() => application.Dispose();

    [Fact]
    public void Each_stay_on_the_stage_has_its_own_queue_whose_pictures_go_with_the_scene()
    {
        var (world, host, web) = Program(BuildType.Client);
        using var _ = host;

        var queue = LoadStage(world, host);
        var picture = new Texture2D(2, 2);
        queue.RequestImage(Vector3.Zero, "a.png", URLPrefix.BoothImage, _ => { }, 1, null);
        web.Finish(picture);
        world.Scenes.UnloadSceneAsync(world.Scenes.ActiveScene!);
        // Unloading is asynchronous, so a few frames must pass before the old scene's queue and
        // its pictures are gone.
        world.StepFrames(3, 0.02f);
        var next = LoadStage(world, host);

        Assert.IsType<ClientImageLoadManager>(queue);
        Assert.False(picture.HasPixels);
        Assert.NotSame(queue, next);
    }

    [Fact]
    public void A_floor_server_downloads_no_picture()
    {
        var (world, host, web) = Program(BuildType.Server);
        using var _ = host;

        var queue = LoadStage(world, host);
        // Answering the booth list gives the hall its chance to ask for pictures; the direct
        // request below then tries the loader by itself.
        web.AnswerBooths([Stage.BoothRecords.Of(1, 1, Exhibition.Stage.BoothTypes.Gold, "Aurora Robotics", 11)]);
        queue.RequestImage(Vector3.Zero, "a.png", URLPrefix.BoothImage, _ => { }, 1, null);

        Assert.IsType<ServerImageLoadManager>(queue);
        Assert.Empty(web.Downloads);
    }

    private (World World, ExhibitionHost Host, FakeWebRequestManager Web) Program(BuildType build)
    {
        var assets = ConfigAssets.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!), new DeploymentSettings());
        // The build type is set before the host is created, because it decides which loader the
        // stage is given.
        assets.Constants.buildType = build;
        assets.Constants.mockWebRequest = false;
        var world = new World();
        var web = new FakeWebRequestManager();
        var host = ExhibitionHost.Create(assets, world, application, new Display(), b =>
        {
            b.RegisterInstance(web).As<IWebRequestManager>();
            b.RegisterInstance(new RecordingNativeSender()).As<INativeSender>();
        });
        return (world, host, web);
    }

    private static IImageLoader LoadStage(World world, ExhibitionHost host)
    {
        // The hall is built over several frames.
        var operation = world.Scenes.LoadSceneAsync(Scenes.Stage01);
        // The limit of 200 frames keeps a load that never completes from hanging the run; the
        // assertion after the loop reports it instead.
        for (var frame = 0; frame < 200 && !operation.IsDone; frame++)
        {
            world.Step(0.02f);
        }

        Assert.True(operation.IsDone);
        // The scene is made active explicitly, and the unloading test relies on this when it
        // unloads ActiveScene.
        world.Scenes.SetActiveScene(operation.Scene);
        return host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<IImageLoader>();
    }
}
