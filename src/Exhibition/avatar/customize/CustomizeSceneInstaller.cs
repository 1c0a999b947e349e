using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Scenes;

namespace Exhibition.Avatar;

/// <summary>
/// The "CharcterCustomization" scene: the view and its controller from the scene's objects, the scene manager on
/// a new object started at once, and the scene's receiver of host messages, all single instances of the scene.
/// </summary>
public sealed class CustomizeSceneInstaller : ISceneInstaller
{
    public string SceneName => Scenes.CustomizeScene;

    public void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterType<CustomizeSceneTemplate>().SingleInstance();
        builder.Register(c => c.Resolve<CustomizeSceneTemplate>().Build(c.Resolve<Scene>())).SingleInstance();
        builder.Register(c => c.Resolve<CustomizeSceneTemplate.Parts>().View).SingleInstance();
        builder.Register(c =>
        {
            var parts = c.Resolve<CustomizeSceneTemplate.Parts>();
            var controller = new AvatarCustomizeViewController(c.Resolve<MasterAvatarRepo>(), parts.View, c.Resolve<UserData>())
            {
                avatarController = new AvatarController { avatar = parts.Studio.Avatar },
            };
            return parts.Studio.Root.AddComponent(controller);
        }).SingleInstance();
        builder.RegisterComponentOnNewObject<CustomizeSceneManager>().AutoActivate();
        builder.RegisterType<CustomizationSceneNativeSender>().SingleInstance().AutoActivate();
    }

    public IEnumerable<float> Build(Scene scene, ILifetimeScope container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Resolve<AvatarCustomizeViewController>();
        yield return 1f;
    }
}
