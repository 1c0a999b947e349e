using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Scenes;

namespace Exhibition.Ui;

/// <summary>
/// The "Login" scene: the screen's two views, and the controller and manager, each on a new object and
/// started at once. The views are built into the scene when the controller first asks for them.
/// </summary>
public sealed class LoginInstaller(UiFactory factory) : ISceneInstaller
{
    public string SceneName => Scenes.Login;

    public void InstallBindings(ContainerBuilder builder)
    {
        var template = new LoginScreenTemplate(factory);
        builder.Register(c => template.View(c.Resolve<Scene>())).SingleInstance();
        builder.Register(c => template.InfoView(c.Resolve<Scene>())).SingleInstance();
        builder.RegisterComponentOnNewObject<LoginViewController>().AutoActivate();
        builder.RegisterComponentOnNewObject<LoginManager>().AutoActivate();
    }

    public IEnumerable<float> Build(Scene scene, ILifetimeScope container)
    {
        yield break;
    }
}
