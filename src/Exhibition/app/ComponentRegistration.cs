using Autofac;
using Autofac.Builder;
using Exhibition.Engine;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;

namespace Exhibition.App;

/// <summary>Bindings for services that are components on objects of their own.</summary>
public static class ComponentRegistration
{
    /// <summary>
    /// A single instance that lives as a component on a new object named after its type: in the persistent
    /// scene when bound in the application container, in the scene itself when bound in a scene container.
    /// </summary>
    public static IRegistrationBuilder<T, ConcreteReflectionActivatorData, SingleRegistrationStyle> RegisterComponentOnNewObject<T>(this ContainerBuilder builder)
        where T : Component =>
        builder.RegisterType<T>().AsSelf().SingleInstance().OnActivated(e => Attach(e.Context, e.Instance));

    internal static void Attach(IComponentContext context, Component component)
    {
        var name = component.GetType().Name;
        var host = context.TryResolve<Scene>(out var scene)
            ? scene.CreateObject(name)
            : context.Resolve<World>().CreatePersistentObject(name);
        host.AddComponent(component);
    }
}
