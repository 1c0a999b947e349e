using System.Numerics;

namespace Exhibition.Engine.Navigation;

/// <summary>A flat walkable rectangle at one height: the x and z ranges where an agent's centre may stand.</summary>
public readonly record struct NavFloorArea(float MinX, float MinZ, float MaxX, float MaxZ, float Height)
{
    public static NavFloorArea FromCorners(Vector3 a, Vector3 b, float height) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z), height);
}
