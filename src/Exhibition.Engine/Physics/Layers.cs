namespace Exhibition.Engine.Physics;

/// <summary>
/// The project's layer table: which of the 32 layers have names. Ray-cast and camera masks are built from
/// these, so a name that is not here is a mistake and is refused rather than read as an empty mask.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Avatar = 8;
    public const int Map = 9;

    /// <summary>Everything the visitor can tap lies here.</summary>
    public const int Intractable = 10;

    public const int Count = 32;

    private static readonly string[] Names = BuildNames();

    /// <summary>The layer's name, or an empty text for an unnamed layer.</summary>
    public static string NameOf(int layer) =>
        layer is >= 0 and < Count ? Names[layer] : throw new ArgumentOutOfRangeException(nameof(layer), "A layer is 0 .. 31.");

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0)
        {
            return -1;
        }

        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Avatar] = "avatar";
        names[Map] = "map";
        names[Intractable] = "intractable";
        return names;
    }
}
