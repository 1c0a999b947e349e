using System.Numerics;

namespace Exhibition.Avatar.Characters.Meshes;

/// <summary>
/// One cross-section of a lofted shape: an ellipse about <see cref="Center"/> with half-widths along the loft's
/// two ring axes. <see cref="Squareness"/> above 0 flattens the ellipse toward a rounded rectangle.
/// </summary>
internal readonly record struct Ring(Vector3 Center, float RadiusU, float RadiusV, float Squareness = 0f)
{
    public Ring(float y, float radiusX, float radiusZ, float z = 0f, float squareness = 0f)
        : this(new Vector3(0, y, z), radiusX, radiusZ, squareness)
    {
    }

    public Ring Inflate(float amount) => this with { RadiusU = RadiusU + amount, RadiusV = RadiusV + amount };

    public Ring Scale(float factor) => this with { RadiusU = RadiusU * factor, RadiusV = RadiusV * factor };

    public Ring Offset(Vector3 offset) => this with { Center = Center + offset };

    public static Ring Lerp(Ring a, Ring b, float t) => new(
        Vector3.Lerp(a.Center, b.Center, t),
        a.RadiusU + ((b.RadiusU - a.RadiusU) * t),
        a.RadiusV + ((b.RadiusV - a.RadiusV) * t),
        a.Squareness + ((b.Squareness - a.Squareness) * t));
}
