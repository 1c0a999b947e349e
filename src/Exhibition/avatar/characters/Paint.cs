using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// How a part is coloured: by one of the avatar's shared colours (skin, hair, eyes, the shirt's colour) times a
/// tint, or by a fixed colour of its recipe.
/// </summary>
internal readonly record struct Paint(string? Channel, Color Tint, float Gloss = 0.15f)
{
    public static Paint Shared(string channel, float gloss = 0.15f) => new(channel, Color.White, gloss);

    public static Paint Tinted(string channel, Color tint, float gloss = 0.15f) => new(channel, tint, gloss);

    public static Paint Fixed(Color color, float gloss = 0.15f) => new(null, color, gloss);

    public static Paint Fixed(string hex, float gloss = 0.15f) => new(null, Color.Parse(hex), gloss);
}
