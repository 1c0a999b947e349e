using System.Numerics;
using Exhibition.Engine;

namespace Exhibition.Ui;

/// <summary>Where the pointer was last seen on the screen, in pixels from the bottom left (tooltips appear there).</summary>
public interface IPointerPositionSource
{
    Vector2 GetLastPointerPosition();
}

/// <summary>The engine's pointer position; the input service of the hall takes its place where it is bound.</summary>
public sealed class EnginePointerPosition(World world) : IPointerPositionSource
{
    public Vector2 GetLastPointerPosition() => world.Input.PointerPosition;
}
