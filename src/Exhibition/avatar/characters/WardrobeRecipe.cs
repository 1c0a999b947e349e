using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// Something an avatar wears in a slot: the parts it adds to the body, and the shared colours it brings (a hair
/// style brings its hair colour) for avatars that have not set those colours themselves.
/// </summary>
public sealed class WardrobeRecipe
{
    internal WardrobeRecipe(Func<PartContext, IEnumerable<BodyPart>> parts) => Parts = parts;

    public required string Name { get; init; }

    /// <summary>The slot it is made for.</summary>
    public required string Slot { get; init; }

    public IReadOnlyDictionary<string, Color> Colors { get; init; } = new Dictionary<string, Color>();

    /// <summary>Bones whose skin segment it hides completely (long trousers hide the thighs), so that segment is not drawn.</summary>
    public IReadOnlyList<Engine.Animation.HumanBone> Covers { get; init; } = [];

    internal Func<PartContext, IEnumerable<BodyPart>> Parts { get; }

    public override string ToString() => Name + " (" + Slot + ")";
}
