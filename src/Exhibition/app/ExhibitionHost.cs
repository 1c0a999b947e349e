using Autofac;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Platform;

namespace Exhibition.App;

/// <summary>
/// One running program: its world, its application container and its scenes. Programs, bots and tests
/// create one per simulated process and step it frame by frame.
/// </summary>
public sealed class ExhibitionHost : IDisposable
{
    private ExhibitionHost(World world, IContainer container, IApplication application)
    {
        World = world;
        Container = container;
        Application = application;
    }

    public World World { get; }

    public IContainer Container { get; }

    public IApplication Application { get; }

    /// <param name="extraBindings">Bindings of the platform (drawing back end, test doubles) added after the table's.</param>
    public static ExhibitionHost Create(ConfigAssets assets, World world, IApplication application, Display display, Action<ContainerBuilder>? extraBindings = null)
    {
        Ui.Localization.UseResourceLoader(new Ui.FolderTextResources(assets.Loader.AssetsFolder).Load);
        var builder = new ContainerBuilder();
        new ApplicationInstaller(assets, world, application, display).Install(builder);
        extraBindings?.Invoke(builder);
        var container = builder.Build();
        var contexts = container.Resolve<SceneContexts>();
        foreach (var installer in container.Resolve<IEnumerable<ISceneInstaller>>())
        {
            world.Scenes.Register(new InstalledScene(installer, container, contexts));
        }

        return new ExhibitionHost(world, container, application);
    }

    public T Resolve<T>()
        where T : notnull => Container.Resolve<T>();

    /// <summary>Loads the splash scene, which starts the flow of the build.</summary>
    public void Start() => World.Scenes.LoadSceneAsync(Scenes.Splash);

    public void Step(float deltaSeconds) => World.Step(deltaSeconds);

    public void Dispose() => Container.Dispose();
}
