using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// The desktop pointer: an arrow, or a hand over clickable things. Both pictures are drawn by the program
/// (the engine's cursor slot) with their hot spot at the picture's top-left corner; any other shape gives
/// back the system pointer.
/// </summary>
public sealed class MouseCursorController : Component
{
    public CursorImage? handCursor;

    public CursorImage? arrowCursor;

    public CursorShape Shape { get; private set; }

    public void SetShape(CursorShape shape)
    {
        Shape = shape;
        if (IsAttached && SceneObject.World is { } world)
        {
            world.Ui.Cursor = GetImage(shape);
        }
    }

    /// <summary>The picture of a shape, or null for a shape without one.</summary>
    public CursorImage? GetImage(CursorShape shape) => shape switch
    {
        CursorShape.Hand => handCursor,
        CursorShape.Arrow => arrowCursor,
        _ => null,
    };

    protected override void Start() => SetShape(CursorShape.Arrow);
}
