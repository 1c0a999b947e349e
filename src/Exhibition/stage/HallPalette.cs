using Exhibition.Engine.Rendering;

namespace Exhibition.Stage;

/// <summary>
/// The hall's materials, shared by every object that looks the same, so the drawing back end uploads
/// each once. Warm light colours for the shell, one accent per booth type so the types read apart.
/// </summary>
public sealed class HallPalette
{
    public HallPalette()
    {
        Floor = Lit("Floor", new Color(1f, 1f, 1f));
        Floor.MainTexture = FloorPattern.Build();
        AisleCarpet = Lit("Aisle carpet", Color.FromBytes(92, 30, 38));
        AisleEdge = Lit("Aisle edge", Color.FromBytes(186, 150, 86));
        WallUpper = Lit("Wall", Color.FromBytes(222, 206, 182));
        WallLower = Lit("Wainscot", Color.FromBytes(132, 92, 60));
        Trim = Lit("Trim", Color.FromBytes(70, 56, 46));
        Ceiling = Lit("Ceiling", Color.FromBytes(92, 86, 82));
        LightPanel = Unlit("Light panel", Color.FromBytes(255, 244, 214));
        Daylight = Unlit("Daylight", Color.FromBytes(214, 232, 250));
        Glass = new Material(ShaderKind.LitTransparent, "Glass") { Color = new Color(0.72f, 0.86f, 0.95f, 0.3f) };
        Wood = Lit("Wood", Color.FromBytes(156, 108, 66));
        Metal = Lit("Metal", Color.FromBytes(120, 122, 128));
        Steel = Lit("Brushed steel", Color.FromBytes(196, 198, 204));
        Planter = Lit("Planter", Color.FromBytes(92, 78, 66));
        Leaves = Lit("Leaves", Color.FromBytes(72, 128, 70));
        Cushion = Lit("Cushion", Color.FromBytes(170, 86, 58));
        SignPanel = Lit("Sign panel", Color.FromBytes(34, 32, 36));
        Picture = Unlit("Picture", Color.White);
        Picture.MainTexture = PicturePlaceholder.Create();
        PictureFrame = Lit("Picture frame", Color.FromBytes(40, 38, 40));
        Screen = Unlit("Screen", Color.FromBytes(18, 22, 30));
        Shelf = Lit("Shelf", Color.FromBytes(246, 244, 240));
        ChatGlow = new Material(ShaderKind.UnlitTransparent, "Chat area") { Color = new Color(1f, 0.82f, 0.42f, 0.28f) };
        RoomWall = Lit("Room wall", Color.FromBytes(214, 208, 198));
        RoomCarpet = Lit("Room carpet", Color.FromBytes(96, 104, 124));
        Door = Lit("Door", Color.FromBytes(120, 80, 52));
        CabinLight = Unlit("Cabin light", Color.FromBytes(255, 236, 200));
        Indicator = Unlit("Indicator", Color.FromBytes(255, 170, 60));
        Rug = Lit("Rug", Color.FromBytes(150, 62, 48));
        StaffHere = Unlit("Staff here", Color.FromBytes(64, 224, 112));
        StaffAway = Unlit("No staff", Color.FromBytes(96, 100, 108));
        Gold = new BoothLook("Gold", Color.FromBytes(214, 196, 150), Color.FromBytes(206, 156, 52), Color.FromBytes(238, 228, 208));
        Silver = new BoothLook("Silver", Color.FromBytes(70, 90, 122), Color.FromBytes(164, 174, 190), Color.FromBytes(212, 218, 228));
        Bronze = new BoothLook("Bronze", Color.FromBytes(150, 104, 78), Color.FromBytes(172, 98, 52), Color.FromBytes(230, 212, 192));
        Information = new BoothLook("Information", Color.FromBytes(52, 128, 128), Color.FromBytes(40, 160, 156), Color.FromBytes(236, 244, 242));
    }

    public Material Floor { get; }
    public Material AisleCarpet { get; }
    public Material AisleEdge { get; }
    public Material WallUpper { get; }
    public Material WallLower { get; }
    public Material Trim { get; }
    public Material Ceiling { get; }
    public Material LightPanel { get; }
    public Material Daylight { get; }
    public Material Glass { get; }
    public Material Wood { get; }
    public Material Metal { get; }
    public Material Steel { get; }
    public Material Planter { get; }
    public Material Leaves { get; }
    public Material Cushion { get; }
    public Material SignPanel { get; }

    /// <summary>
    /// A picture surface waiting for its picture: the placeholder, which the picture replaces. Unlit, so pictures
    /// keep their own colours under the hall's light, like lit posters.
    /// </summary>
    public Material Picture { get; }
    public Material PictureFrame { get; }
    public Material Screen { get; }
    public Material Shelf { get; }
    public Material ChatGlow { get; }
    public Material RoomWall { get; }
    public Material RoomCarpet { get; }
    public Material Door { get; }
    public Material CabinLight { get; }
    public Material Indicator { get; }
    public Material Rug { get; }

    /// <summary>The staff light on a booth's sign: lit green while the assistant is on the floor, dim grey otherwise.</summary>
    public Material StaffHere { get; }
    public Material StaffAway { get; }

    /// <summary>The warm gold of lettering on dark signs.</summary>
    public static Color SignGold => Color.FromBytes(240, 204, 120);

    public BoothLook Gold { get; }
    public BoothLook Silver { get; }
    public BoothLook Bronze { get; }
    public BoothLook Information { get; }

    public BoothLook ForBoothType(int type) => type switch
    {
        BoothTypes.Gold => Gold,
        BoothTypes.Silver => Silver,
        BoothTypes.Bronze => Bronze,
        _ => Information,
    };

    internal static Material Lit(string name, Color color) => new(ShaderKind.Lit, name) { Color = color };

    internal static Material Unlit(string name, Color color) => new(ShaderKind.Unlit, name) { Color = color };
}

/// <summary>The materials of one booth type: its carpet, its accent (fascia, posts, icons) and its walls.</summary>
public sealed class BoothLook
{
    internal BoothLook(string name, Color carpet, Color accent, Color wall)
    {
        Carpet = HallPalette.Lit(name + " carpet", carpet);
        Accent = HallPalette.Lit(name + " accent", accent);
        Wall = HallPalette.Lit(name + " wall", wall);
        Glow = HallPalette.Unlit(name + " glow", Color.Lerp(accent, Color.White, 0.35f));
    }

    public Material Carpet { get; }
    public Material Accent { get; }
    public Material Wall { get; }

    /// <summary>Self-lit accent: light strips and the stands' floating icons.</summary>
    public Material Glow { get; }
}
