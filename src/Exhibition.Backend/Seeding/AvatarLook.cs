/*
 * Converts an appearance between seven integers and the client's JSON, and derives repeatable
 * appearances from a seed. ForSeed scrambles the seed with Mix and cuts the indices out of the
 * result. TryParse reads values in the order of Keys and passes them on by position, so Keys and
 * the record's parameters must keep the same order.
 */
using System.Text.Json;

namespace Exhibition.Backend.Seeding;

/// <summary>A saved appearance: seven wardrobe indices, stored in the client's own key order.</summary>
public readonly record struct AvatarLook(int Gender, int Hair, int Face, int FacialHair, int Shirt, int Pants, int Shose)
{
    /// <summary>The keys of a saved appearance, in the order the client writes them.</summary>
    public static readonly IReadOnlyList<string> Keys = ["gender", "Hair", "Face", "FacialHair", "Shirt", "Pants", "Shose"];

    /// <summary>A varied, repeatable look for seed number <paramref name="seed"/>, inside the demo wardrobe's ranges.</summary>
    public static AvatarLook ForSeed(int seed)
    {
        var h = Mix((uint)seed);
        var gender = (int)(h % 2);
        // Each index starts from a different bit offset of h. For h = 1000: gender 0, Hair 500 % 6
        // = 2, Face 62 % 4 = 2, FacialHair 7 % 4 = 3, and the rest 0. Gender 1 forces FacialHair
        // to 0.
        return new AvatarLook(
            gender,
            (int)((h >> 1) % 6),
            (int)((h >> 4) % 4),
            gender == 1 ? 0 : (int)((h >> 7) % 4),
            (int)((h >> 10) % 8),
            (int)((h >> 14) % 4),
            (int)((h >> 17) % 4));
    }

    public string ToJson() => JsonSerializer.Serialize(ToDictionary());

    public Dictionary<string, int> ToDictionary() => new()
    {
        ["gender"] = Gender,
        ["Hair"] = Hair,
        ["Face"] = Face,
        ["FacialHair"] = FacialHair,
        ["Shirt"] = Shirt,
        ["Pants"] = Pants,
        ["Shose"] = Shose,
    };

    /// <summary>Reads a saved appearance; false when the text is not an object with the seven whole-number keys in range.</summary>
    public static bool TryParse(string? text, out AvatarLook look)
    {
        look = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            var values = new int[Keys.Count];
            for (var i = 0; i < Keys.Count; i++)
            {
                if (!TryGetIndex(document.RootElement, Keys[i], out values[i]))
                {
                    return false;
                }
            }

            // Only gender has an upper limit here; the other six need just be non-negative, so
            // indices beyond what ForSeed yields are accepted.
            if (values[0] is not (0 or 1))
            {
                return false;
            }

            look = new AvatarLook(values[0], values[1], values[2], values[3], values[4], values[5], values[6]);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Prefers the exact key and falls back to the first property that differs only in case. With
    /// no match, element keeps its default kind, Undefined, and the final test returns false. A
    /// fraction such as 1.5 fails TryGetInt32.
    /// </summary>
    private static bool TryGetIndex(JsonElement root, string key, out int value)
    {
        value = 0;
        if (!root.TryGetProperty(key, out var element))
        {
            foreach (var property in root.EnumerateObject())
            {
                if (string.Equals(property.Name, key, StringComparison.OrdinalIgnoreCase))
                {
                    element = property.Value;
                    break;
                }
            }
        }

        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value) && value >= 0;
    }

    /// <summary>
    /// Each step is reversible in 32-bit wrapping arithmetic, so different seeds give different
    /// results, though the looks cut from them can coincide. Changing a constant changes every
    /// seeded look.
    /// </summary>
    private static uint Mix(uint x)
    {
        x += 0x9E3779B9u;
        x = (x ^ (x >> 16)) * 0x85EBCA6Bu;
        x = (x ^ (x >> 13)) * 0xC2B2AE35u;
        return x ^ (x >> 16);
    }
}
