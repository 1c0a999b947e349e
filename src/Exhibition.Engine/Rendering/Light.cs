using System.Numerics;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Rendering;

public enum LightType
{
    Directional = 0,
    Point = 1,
    Spot = 2,
}

/// <summary>A light; a directional light shines along its transform's forward axis.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of point and spot lights in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of spot lights in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Layers lit, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => World.Rendering.Add(this);

    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
