using Exhibition.Engine.Physics;

namespace Exhibition.Engine.Navigation;

/// <summary>What a walkable grid is baked from: the floors, the agent's size, and which colliders are obstacles.</summary>
public sealed record NavBakeSettings
{
    public required IReadOnlyList<NavFloorArea> Floors { get; init; }

    /// <summary>Side of one grid cell in world units.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Obstacles are kept this far from every walkable cell's centre.</summary>
    public float AgentRadius { get; init; } = 0.35f;

    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Anything lower than this above a floor (the floor's own slab, rugs, thresholds) does not block.</summary>
    public float StepHeight { get; init; } = 0.3f;

    /// <summary>Layers whose solid colliders are obstacles; avatars, screen UI and "Ignore Raycast" are left out.</summary>
    public int ObstacleMask { get; init; } = LayerMask.Everything & ~(1 << Layers.Avatar) & ~(1 << Layers.UI) & ~(1 << Layers.IgnoreRaycast);

    /// <summary>A bake with more cells than this is refused rather than allowed to exhaust memory.</summary>
    public const int MaxCells = 16_000_000;
}
