namespace Exhibition.Engine.Animation;

/// <summary>
/// A way from a state (or from any state) to <see cref="Destination"/>: it fires when all
/// <see cref="Conditions"/> hold and, with <see cref="HasExitTime"/>, once the source state's normalised time
/// has reached <see cref="ExitTime"/> (each loop of a looping clip when the exit time is below 1). The two poses
/// are cross-faded over <see cref="Duration"/> seconds.
/// </summary>
public sealed record AnimatorTransition(string Destination)
{
    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = [];

    public bool HasExitTime { get; init; }

    /// <summary>Normalised time of the source state (1 = the end of its clip).</summary>
    public float ExitTime { get; init; } = 1f;

    /// <summary>Seconds of cross-fade; 0 switches at once.</summary>
    public float Duration { get; init; } = 0.25f;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; init; }

    /// <summary>For transitions from any state: whether it may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; init; }
}
