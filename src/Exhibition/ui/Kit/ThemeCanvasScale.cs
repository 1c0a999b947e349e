using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>Keeps an overlay canvas at the theme's scale for the current screen height, also after resizes.</summary>
public sealed class ThemeCanvasScale : Component
{
    protected override void OnEnable()
    {
        World.Display.Changed += Apply;
        Apply();
    }

    protected override void OnDisable()
    {
        if (SceneObject.World is { } world)
        {
            world.Display.Changed -= Apply;
        }
    }

    private void Apply()
    {
        if (IsAttached && SceneObject.World is { } world && GetComponent<Canvas>() is { } canvas)
        {
            canvas.ScaleFactor = UiTheme.ScaleFor(world.Display.Height);
        }
    }
}
