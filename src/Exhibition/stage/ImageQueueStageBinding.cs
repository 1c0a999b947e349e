using Autofac;
using Exhibition.Config;
using Exhibition.Engine.Scenes;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// Binds the stage scene's single picture queue; the scene container disposes it with the scene, which destroys
/// the pictures it delivered. A floor server shows no picture, so its queue ignores every request rather than
/// download and keep the whole floor's pictures.
/// </summary>
public sealed class ImageQueueStageBinding(Constants constants) : IStageBuilder
{
    public void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (constants.buildType == BuildType.Server)
        {
            builder.RegisterType<ServerImageLoadManager>().As<IImageLoader>().SingleInstance();
        }
        else
        {
            builder.RegisterType<ClientImageLoadManager>().AsSelf().As<IImageLoader>().SingleInstance();
        }
    }

    public IEnumerable<float> Build(Scene scene, Engine.Objects.Transform root, ILifetimeScope container) => [];
}
