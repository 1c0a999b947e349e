/*
 * Holds a scene's ambient and fog settings and turns a distance into a fog share. FogFactor works
 * out how much of the view stays clear under the chosen mode, then inverts it.
 */
namespace Exhibition.Engine.Rendering;

public enum FogMode
{
    Linear = 0,
    Exponential = 1,
    ExponentialSquared = 2,
}

/// <summary>Scene-wide lighting: ambient light and distance fog.</summary>
public sealed class RenderSettings
{
    public Color AmbientLight { get; set; } = new(0.35f, 0.36f, 0.4f);

    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public float FogStartDistance { get; set; } = 20f;

    public float FogEndDistance { get; set; } = 200f;

    /// <summary>For the exponential modes.</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>How much of the fog colour a point at this distance takes, 0 .. 1.</summary>
    public float FogFactor(float distance)
    {
        if (!Fog)
        {
            return 0;
        }

        // With the default distances, linear fog at 110 is half clear. An end at or before the
        // start becomes a hard step, avoiding division by zero. Clamping handles linear values
        // outside start to end.
        var clear = FogMode switch
        {
            FogMode.Linear => FogEndDistance <= FogStartDistance
                ? (distance < FogStartDistance ? 1 : 0)
                : (FogEndDistance - distance) / (FogEndDistance - FogStartDistance),
            FogMode.Exponential => MathF.Exp(-FogDensity * distance),
            _ => MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
        return 1 - Math.Clamp(clear, 0f, 1f);
    }
}
