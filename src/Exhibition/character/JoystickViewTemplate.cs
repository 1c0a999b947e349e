using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Character;

/// <summary>Builds the on-screen joystick: a round base in the lower-left corner with a knob that follows the finger.</summary>
public static class JoystickViewTemplate
{
    /// <summary>Above the hall, below panels, notifications and the screen cover.</summary>
    public const int SortingOrder = 10;

    public const float BaseDiameter = 180f;
    public const float HandleDiameter = 78f;

    /// <summary>Gap between the base and the screen's left and bottom edges.</summary>
    public const float Margin = 36f;

    /// <summary>
    /// The joystick view on its own canvas, under <paramref name="parent"/> when given (the stage lifts it to the
    /// scene's root when it starts).
    /// </summary>
    public static JoystickView Build(Scene scene, UiFactory factory, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var host = scene.CreateUiObject(nameof(JoystickView), parent);
        host.GetRectTransform()!.Stretch();
        factory.MakeCanvas(host, SortingOrder);

        var baseObject = host.CreateChild("Joystick");
        baseObject.GetRectTransform()!.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(Margin), new Vector2(BaseDiameter));
        KeepClearOfNotices.Mark(baseObject);
        var background = factory.Rounded(baseObject, theme.Surface.WithAlpha(0.45f), BaseDiameter * 0.5f);
        background.RaycastTarget = true;

        var rim = UiFactory.Stretched(baseObject.Transform, "Rim").AddComponent<Image>();
        rim.Sprite = RingSprite.Create(128, 5);
        rim.Color = theme.Text.WithAlpha(0.35f);
        rim.RaycastTarget = false;

        var knob = UiFactory.Child(baseObject.Transform, "Handle", new Vector2(HandleDiameter));
        var knobImage = factory.Rounded(knob, theme.Accent.WithAlpha(0.9f), HandleDiameter * 0.5f);
        knobImage.RaycastTarget = false;

        var joystick = baseObject.AddComponent<DragJoystick>();
        joystick.handle = knob.GetRectTransform();
        var view = host.AddComponent<JoystickView>();
        view.joystick = joystick;
        return view;
    }
}
