/*
 * Checks what ExhibitionHost.Create puts into the container and the world for a given build type
 * and set of mock switches. Each test loads the configuration from the test output folder, changes
 * its constants, creates the host on a new world, then compares resolved services with the objects
 * found in the persistent scene. The constants have to be set before Create, since the host is
 * built from them. xUnit makes a new class instance per row, so rows share no fake application,
 * and the host is disposed before that application.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Avatar;
using Exhibition.Avatar.Characters;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Engine.Platform;
using Exhibition.Stage;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Tests.App;

public sealed class ApplicationInstallerTests : IDisposable
{
    private readonly FakeApplication application = new();

    public void Dispose() => application.Dispose();

    /// <summary>
    /// Columns are build, mockWeb, mockNative, client type, server type and whether the mock user
    /// database is registered. A null server type means that nothing is bound. Either mock switch
    /// is enough for the database: the Admin row has only mockNative set and still expects it. With
    /// mockWeb set, even a Client build gets the mock server manager.
    /// </summary>
    [Theory]
    [InlineData(BuildType.Client, false, false, typeof(WebRequestManager), null, false)]
    [InlineData(BuildType.Admin, false, true, typeof(WebRequestManager), null, true)]
    [InlineData(BuildType.Server, false, false, typeof(WebRequestManager), typeof(ServerWebRequestManager), false)]
    [InlineData(BuildType.Client, true, false, typeof(MockWebRequestManager), typeof(MockServerWebRequestManager), true)]
    [InlineData(BuildType.Server, true, true, typeof(MockWebRequestManager), typeof(MockServerWebRequestManager), true)]
    public void The_web_clients_follow_the_build_type_and_the_mock_switches(BuildType build, bool mockWeb, bool mockNative, Type client, Type? server, bool mockUsers)
    {
        var assets = ConfigAssets.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!), new DeploymentSettings());
        assets.Constants.buildType = build;
        assets.Constants.mockWebRequest = mockWeb;
        assets.Constants.mockNative = mockNative;
        var world = new World();

        using var host = ExhibitionHost.Create(assets, world, application, new Display());

        Assert.IsType(client, host.Resolve<IWebRequestManager>());
        // ResolveOptional gives null for an unbound service where Resolve would throw, so one line
        // covers both the bound and the unbound rows.
        Assert.Equal(server, host.Container.ResolveOptional<IServerWebRequestManager>()?.GetType());
        Assert.Equal(mockUsers, host.Container.IsRegistered<MockServerDataBase>());
        Assert.IsType<NoLocalPlayerPosition>(host.Resolve<ILocalPlayerPosition>());
        Assert.Contains(host.Resolve<IEnumerable<IStageBuilder>>(), b => b is ImageQueueStageBinding);

        // Created at start, each on an object of its own that survives scene changes.
        Assert.NotNull(world.Scenes.Persistent.FindRoot(client.Name));
        // Objects are named after the concrete type, so a mock manager is looked up under the
        // mock's name.
        if (server is not null)
        {
            Assert.NotNull(world.Scenes.Persistent.FindRoot(server.Name));
        }
    }

    [Theory]
    [InlineData(BuildType.Client)]
    [InlineData(BuildType.Server)]
    public void The_wardrobe_and_the_character_systems_context_are_bound_once_for_every_build(BuildType build)
    {
        var assets = ConfigAssets.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!), new DeploymentSettings());
        assets.Constants.buildType = build;
        var world = new World();

        using var host = ExhibitionHost.Create(assets, world, application, new Display());

        // The context is looked up in the scene first and then compared with the resolved one,
        // which shows that the container hands out the object in the world and not a second
        // instance.
        var context = world.Scenes.Persistent.FindRoot(nameof(CharacterContext))?.GetComponent<CharacterContext>();
        Assert.NotNull(context);
        Assert.Same(context, host.Resolve<CharacterContext>());
        var repo = host.Resolve<MasterAvatarRepo>();
        Assert.Same(repo, host.Resolve<MasterAvatarRepo>());
        Assert.NotNull(context.Library.FindRace(repo.MaleRepo.RaceName));
    }

    [Theory]
    [InlineData(BuildType.Client)]
    [InlineData(BuildType.Server)]
    public void The_input_service_is_one_for_the_whole_run_on_the_action_agent_and_where_tooltips_find_the_pointer(BuildType build)
    {
        var assets = ConfigAssets.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!), new DeploymentSettings());
        assets.Constants.buildType = build;
        var input = new ScriptedInputDevice();
        // The world gets the scripted device here, so what the test holds and releases below is
        // what the provider reads as the frames step.
        var world = new World(input);

        using var host = ExhibitionHost.Create(assets, world, application, new Display());
        var provider = host.Resolve<InputProvider>();

        Assert.Same(provider, host.Resolve<InputProvider>());
        Assert.Same(provider, host.Resolve<IPointerPositionSource>());
        Assert.Same(host.Resolve<ActionAgent>(), provider.agent);

        // The button is held over two frames and released before a third. The touch flag is read
        // after that release frame, so the order of these steps matters.
        input.Hold(MouseButton.Left);
        world.StepFrames(2, 0.02f);
        input.Release(MouseButton.Left);
        world.Step(0.02f);
        Assert.True(provider.touch);
    }
}
