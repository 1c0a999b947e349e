namespace Exhibition.Engine.Animation;

/// <summary>A state of a layer: the clip it plays (none holds the rest pose for one second per loop), its speed and its ways out.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip)
{
    public float Speed { get; init; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions { get; init; } = [];
}
