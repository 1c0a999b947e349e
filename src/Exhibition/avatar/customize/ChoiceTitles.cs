using System.Globalization;
using System.Text;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar;

/// <summary>
/// Readable titles for the selectors' items, made from the wardrobe's own data: recipe names split into words
/// without the gender word and a leading slot word ("MaleHairShort" in the slot "Hair" is "Short"), shirts with the name of
/// their colour and extra garment, faces numbered.
/// </summary>
public static class ChoiceTitles
{
    public const string NoneTitle = "None";
    public const string FaceTitle = "Tone ";
    public const string WithSecondary = " + ";

    private static readonly string[] GenderWords = ["Male", "Female", "Men", "Women"];

    // A colour named last ("JeansBlue") reads better first ("Blue jeans").
    private static readonly string[] ColorWords =
    [
        "Red", "Orange", "Yellow", "Green", "Teal", "Blue", "Navy", "Purple", "Pink", "White", "Black", "Grey", "Gray",
        "Brown", "Tan", "Beige", "Cream", "Khaki", "Charcoal", "Burgundy", "Maroon", "Olive", "Silver", "Gold",
    ];

    public static string Of(IAvatarChoiseRepo repo, int index)
    {
        ArgumentNullException.ThrowIfNull(repo);
        return repo switch
        {
            WardropeRepo wardrobe when index >= 0 && index < wardrobe.Count => Recipe(wardrobe.wardropes[index], wardrobe.slotName),
            WardropeColorRepo colored when index >= 0 && index < colored.Count => Colored(colored.wardropes[index], colored.slotName),
            _ => FaceTitle + (index + 1).ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>"None" for an empty recipe, else its words in sentence case.</summary>
    public static string Recipe(string? recipe, string? slotName)
    {
        if (string.IsNullOrEmpty(recipe))
        {
            return NoneTitle;
        }

        var words = Words(recipe);
        // The slot's word goes unless it names the garment itself ("PoloShirt" in the slot "Shirt").
        var kept = words.Where((w, i) => !GenderWords.Contains(w, StringComparer.OrdinalIgnoreCase)
            && !(i < words.Count - 1 && string.Equals(w, slotName, StringComparison.OrdinalIgnoreCase))).ToList();
        if (kept.Count == 0)
        {
            kept = words;
        }

        if (kept.Count > 1 && ColorWords.Contains(kept[^1], StringComparer.OrdinalIgnoreCase))
        {
            kept.Insert(0, kept[^1]);
            kept.RemoveAt(kept.Count - 1);
        }

        return SentenceCase(kept);
    }

    /// <summary>The colour's name before the garment, and the extra garment after a plus.</summary>
    public static string Colored(WardropeColorRepo.Wardrope entry, string? slotName)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var title = ColorName(entry.color.ToColor()) + " " + Recipe(entry.name, slotName).ToLowerInvariant();
        if (entry.Secondary is { } secondary && !string.IsNullOrEmpty(secondary.RecipeName))
        {
            title += WithSecondary + Recipe(secondary.RecipeName, secondary.SlotName).ToLowerInvariant();
        }

        return title;
    }

    /// <summary>A plain English name for a colour: greys by brightness, other colours by hue, with light and dark shades.</summary>
    public static string ColorName(Color color)
    {
        var max = MathF.Max(color.R, MathF.Max(color.G, color.B));
        var min = MathF.Min(color.R, MathF.Min(color.G, color.B));
        var saturation = max <= 0 ? 0 : (max - min) / max;
        if (max < 0.22f)
        {
            return "Black";
        }

        if (saturation < 0.15f)
        {
            return max > 0.85f ? "White" : "Grey";
        }

        var hue = Hue(color, max, min);
        var name = hue switch
        {
            < 15 or >= 345 => "red",
            < 45 => "orange",
            < 70 => "yellow",
            < 165 => "green",
            < 195 => "teal",
            < 255 => "blue",
            < 290 => "purple",
            _ => "pink",
        };
        var shade = max < 0.5f ? "Dark " : (saturation < 0.5f && max > 0.85f ? "Light " : string.Empty);
        return shade.Length > 0 ? shade + name : char.ToUpperInvariant(name[0]) + name[1..];
    }

    /// <summary>Splits a recipe name at its capitals and digits: "LongSleeveShirt" is Long, Sleeve, Shirt; a lone capital joins the next word ("TShirt" is T-Shirt).</summary>
    private static List<string> Words(string name)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        foreach (var c in name)
        {
            if (!char.IsLetterOrDigit(c))
            {
                Flush(words, current);
                continue;
            }

            if (current.Length > 0 && ((char.IsUpper(c) && !char.IsUpper(current[^1])) || char.IsDigit(c) != char.IsDigit(current[^1])))
            {
                Flush(words, current);
            }
            else if (current.Length > 1 && char.IsLower(c) && char.IsUpper(current[^1]) && char.IsUpper(current[^2]))
            {
                // The last capital of a run starts the next word: "TShirt" gives "T" and "Shirt".
                var start = current[^1];
                current.Length--;
                Flush(words, current);
                current.Append(start);
            }

            current.Append(c);
        }

        Flush(words, current);
        for (var i = words.Count - 2; i >= 0; i--)
        {
            if (words[i].Length == 1 && char.IsLetter(words[i][0]))
            {
                words[i] += "-" + words[i + 1];
                words.RemoveAt(i + 1);
            }
        }

        return words;
    }

    private static void Flush(List<string> words, StringBuilder current)
    {
        if (current.Length > 0)
        {
            words.Add(current.ToString());
            current.Clear();
        }
    }

    private static string SentenceCase(List<string> words)
    {
        var text = string.Join(' ', words).ToLowerInvariant();
        return text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
    }

    private static float Hue(Color color, float max, float min)
    {
        var delta = max - min;
        float hue;
        if (max == color.R)
        {
            hue = 60 * ((color.G - color.B) / delta % 6);
        }
        else if (max == color.G)
        {
            hue = 60 * (((color.B - color.R) / delta) + 2);
        }
        else
        {
            hue = 60 * (((color.R - color.G) / delta) + 4);
        }

        return hue < 0 ? hue + 360 : hue;
    }
}
