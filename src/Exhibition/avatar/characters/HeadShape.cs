using System.Numerics;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// The skull as a function of direction, so that the head mesh, the face and everything worn on the head share one
/// surface. Angles: <c>theta</c> around the vertical (0 = front, +Z; positive toward the body's right, +X),
/// <c>phi</c> down from the crown (0) to the chin (π). Coordinates are relative to the head bone.
/// </summary>
internal sealed class HeadShape(Vector3 centre, Vector3 radii, float jaw, float chin)
{
    public Vector3 Centre { get; } = centre;

    public Vector3 Radii { get; } = radii;

    public Vector3 Point(float theta, float phi) => Point(theta, phi, 0f);

    /// <summary>The surface point pushed out by <paramref name="lift"/> along the surface's outward direction.</summary>
    public Vector3 Point(float theta, float phi, float lift)
    {
        var surface = Surface(theta, phi);
        return lift == 0f ? surface : surface + (Normal(theta, phi) * lift);
    }

    public Vector3 Normal(float theta, float phi)
    {
        const float h = 0.01f;
        var du = Surface(theta + h, phi) - Surface(theta - h, phi);
        var dv = Surface(theta, phi + h) - Surface(theta, phi - h);
        var n = Vector3.Cross(dv, du);
        if (n.LengthSquared() < 1e-12f || phi < 0.02f)
        {
            return Vector3.Normalize(Surface(theta, phi) - Centre);
        }

        n = Vector3.Normalize(n);
        return Vector3.Dot(n, Surface(theta, phi) - Centre) < 0 ? -n : n;
    }

    private Vector3 Surface(float theta, float phi)
    {
        phi = Math.Clamp(phi, 0f, MathF.PI);
        var lower = SmoothStep(0.45f, 1f, phi / MathF.PI);

        // Below the eyes the head is squarer than a sphere: it stays wide further down and ends in a flatter chin.
        var sinPhi = MathF.Max(0f, MathF.Sin(phi));
        var cosPhi = MathF.Cos(phi);
        if (cosPhi < 0f)
        {
            sinPhi = MathF.Pow(sinPhi, 1f - (0.45f * lower));
            cosPhi = -MathF.Pow(-cosPhi, 1f + (0.35f * lower));
        }

        var direction = new Vector3(sinPhi * MathF.Sin(theta), cosPhi, sinPhi * MathF.Cos(theta));
        var front = MathF.Max(0f, MathF.Cos(theta));
        var back = MathF.Max(0f, -MathF.Cos(theta));
        var rx = Radii.X * (1f - (jaw * lower * (0.6f + (0.4f * front))));
        var rz = Radii.Z * (1f - (0.08f * front * (1f - lower))) * (1f - (0.38f * back * lower));
        var point = Centre + new Vector3(direction.X * rx, direction.Y * Radii.Y, direction.Z * rz);

        // The chin and jaw come forward; the face is a little flatter than the skull.
        point.Z += MathF.Pow(front, 6f) * lower * lower * chin;
        return point;
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
