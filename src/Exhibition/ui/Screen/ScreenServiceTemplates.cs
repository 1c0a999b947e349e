using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>The templates of the screen cover and the pointer, each made once as a persistent object.</summary>
public static class ScreenServiceTemplates
{
    /// <summary>Below the notification center, so "Loading .." shows over the cover.</summary>
    public const int FadeSortingOrder = 900;

    public static FadeController CreateFadeController(World world, UiFactory factory, Wrapper<NotifcationController> notification)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(factory);
        var host = world.CreatePersistentObject(nameof(FadeController));
        factory.MakeCanvas(host, FadeSortingOrder);
        var cover = UiFactory.Stretched(host.Transform, "Fade").AddComponent<Image>();
        cover.Color = factory.Theme.FadeCover.WithAlpha(0f);
        cover.RaycastTarget = false;
        var controller = new FadeController(notification) { fadeImage = cover };
        return host.AddComponent(controller);
    }

    public static MouseCursorController CreateMouseCursorController(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var host = world.CreatePersistentObject(nameof(MouseCursorController));
        return host.AddComponent(new MouseCursorController { arrowCursor = CursorImages.Arrow(), handCursor = CursorImages.Hand() });
    }
}
