using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters;

/// <summary>A colour that several parts share (the skin of every segment, the hair with brows and beard, the shirt).</summary>
public readonly record struct SharedColor(Color Albedo, Color Metallic, float Gloss)
{
    public static SharedColor Of(Color albedo, float gloss = 0f) => new(albedo, Color.Clear, gloss);
}
