using Exhibition.Engine.Animation;

namespace Exhibition.Avatar.Characters;

/// <summary>A body type: its proportions, the colours and recipes an avatar starts with, and its animator.</summary>
public sealed class RaceDefinition
{
    internal RaceDefinition(BodyProportions body) => Body = body;

    public required string Name { get; init; }

    public bool Female { get; init; }

    public required AnimatorController Animator { get; init; }

    /// <summary>Shared colours an avatar of this race has until it sets its own.</summary>
    public IReadOnlyDictionary<string, SharedColor> DefaultColors { get; init; } = new Dictionary<string, SharedColor>();

    /// <summary>Recipes put into their slots when an avatar takes over the race (eyebrows, for instance).</summary>
    public IReadOnlyDictionary<string, string> BaseRecipes { get; init; } = new Dictionary<string, string>();

    internal BodyProportions Body { get; }

    public override string ToString() => Name;
}
