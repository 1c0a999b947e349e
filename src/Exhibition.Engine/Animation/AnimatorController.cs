namespace Exhibition.Engine.Animation;

/// <summary>
/// The data of an animator: its parameters and layers. It is checked and compiled the first time an
/// animator uses it; changing the lists afterwards has no effect on animators.
/// </summary>
public sealed class AnimatorController
{
    private ControllerGraph? graph;

    public string Name { get; init; } = "Animator";

    public IReadOnlyList<AnimatorParameter> Parameters { get; init; } = [];

    public IReadOnlyList<AnimatorLayer> Layers { get; init; } = [];

    /// <summary>Checks the data; throws <see cref="ArgumentException"/> naming the first fault.</summary>
    public void Validate() => _ = Graph;

    internal ControllerGraph Graph => graph ??= ControllerGraph.Compile(this);

    public override string ToString() => Name;
}
