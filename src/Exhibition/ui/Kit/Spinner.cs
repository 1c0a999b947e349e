using Exhibition.Engine.Objects;

namespace Exhibition.Ui;

/// <summary>Turns its object steadily, on the unscaled clock so it keeps turning while time is paused.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second; positive turns clockwise on screen.</summary>
    public float speed = 300f;

    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 0, -speed * World.Clock.UnscaledDeltaTime));
}
