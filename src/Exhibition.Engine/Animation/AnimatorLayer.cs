namespace Exhibition.Engine.Animation;

/// <summary>
/// A state machine that poses the rig. The first layer is the base; each later one overrides the bones of its
/// <see cref="Mask"/> (all bones when none) by its weight.
/// </summary>
public sealed record AnimatorLayer(string Name, string DefaultState)
{
    public float Weight { get; init; } = 1f;

    public IReadOnlyList<HumanBone>? Mask { get; init; }

    public IReadOnlyList<AnimatorState> States { get; init; } = [];

    /// <summary>Checked before the current state's own transitions, and also during a cross-fade, which they interrupt.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; init; } = [];
}
