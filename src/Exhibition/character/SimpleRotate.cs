using System.Numerics;
using Exhibition.Engine.Objects;

namespace Exhibition.Character;

/// <summary>Spins its object about one of its own axes at a steady speed.</summary>
public sealed class SimpleRotate : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    public Axis axis = Axis.Y;

    protected override void Update()
    {
        var around = axis switch
        {
            Axis.X => Vector3.UnitX,
            Axis.Z => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        var turn = Rotations.AngleAxis(speed * World.Clock.DeltaTime, around);
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(turn, Transform.LocalRotation));
    }
}
