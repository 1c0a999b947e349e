using Autofac;
using Exhibition.App;
using Exhibition.Engine.Scenes;

namespace Exhibition.Ui;

/// <summary>
/// Puts the notification center into the splash scene, then hands it to the shared wrapper and moves it to
/// the persistent scene so it outlives the splash. A splash loaded again brings a new center; the one it
/// replaces is destroyed, so no stale blocker or window of it stays on screen.
/// </summary>
public sealed class NotificationCenterSplashExtension(Wrapper<NotifcationController> wrapper, Wrapper<INotificationCenter> centerWrapper, UiFactory factory) : ISplashSceneExtension
{
    /// <summary>Above every screen and the fade cover.</summary>
    public const int SortingOrder = 1000;

    public void InstallBindings(ContainerBuilder builder) => builder.RegisterComponentOnNewObject<NotifcationController>();

    public void Build(Scene scene, ILifetimeScope container)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(container);
        var controller = container.Resolve<NotifcationController>();
        Configure(controller, factory);

        var previous = wrapper.value;
        wrapper.value = controller;
        centerWrapper.value = controller;
        scene.World.Scenes.Persistent.Add(controller.SceneObject);
        if (previous is not null && previous != controller && !previous.IsDestroyed)
        {
            previous.SceneObject.Destroy();
        }
    }

    /// <summary>Makes the controller's object its canvas and gives it the blocker and the theme's templates.</summary>
    public static void Configure(NotifcationController controller, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(factory);
        factory.MakeCanvas(controller.SceneObject, SortingOrder);
        controller.blocker = factory.Blocker(controller.Transform, "Blocker");
        var templates = new NotificationTemplates(factory);
        controller.slideTemplate = templates.Slide;
        controller.popupTemplate = templates.Popup;
        controller.loadingTemplate = templates.Loading;
        controller.okTemplate = templates.Ok;
        controller.yesNoTemplate = templates.YesNo;
        controller.tooltipTemplate = templates.Tooltip;
    }
}
