using Autofac;
using Exhibition.Engine.Scenes;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// Binds the stage scene's single picture queue, in every build type; the scene container disposes it
/// with the scene, which destroys the pictures it delivered.
/// </summary>
public sealed class ImageQueueStageBinding : IStageBuilder
{
    public void InstallBindings(ContainerBuilder builder) =>
        builder.RegisterType<ClientImageLoadManager>().AsSelf().As<IImageLoader>().SingleInstance();

    public IEnumerable<float> Build(Scene scene, Engine.Objects.Transform root, ILifetimeScope container) => [];
}
