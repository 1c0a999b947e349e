/*
 * Builds the wardrobe as a lazy sequence of recipes, which StandardCharacters adds to its library
 * one by one. A recipe holds a delegate rather than meshes, so no mesh is generated until its
 * Parts delegate runs with a PartContext. The delegates lead to the hair and clothing generators,
 * directly or through the private helpers at the end of the class. Meshes are fetched by key
 * through the context, and a known key returns the stored mesh without looking at the generator. A
 * key must therefore tell apart whatever shapes the mesh beyond race and body measures, which the
 * context adds itself.
 */
using Exhibition.Avatar.Characters.Meshes;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Rendering;
using static Exhibition.Avatar.Characters.Meshes.ClothingMeshes;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// The wardrobe: hair styles with their colours, brows, beards, tops (coloured by the shirt's shared colour),
/// jackets, trousers, skirts and shoes. The appearance repositories name these recipes.
/// </summary>
public static class StandardRecipes
{
    /// <summary>
    /// The eyebrow recipes take their slot from StandardRaces.EyebrowsSlot, so that slot has no
    /// constant among these.
    /// </summary>
    public const string HairSlot = "Hair";
    public const string BeardSlot = "Beard";
    public const string ShirtSlot = "Shirt";
    public const string JacketSlot = "Jacket";
    public const string LegsSlot = "Legs";
    public const string FeetSlot = "Feet";

    public const string MaleEyebrows = "MaleEyebrows";
    public const string FemaleEyebrows = "FemaleEyebrows";

    /// <summary>
    /// Each enumeration creates new recipe objects. Hair colours are parsed while the sequence
    /// runs, but the hex colours of jackets and shoes sit inside their delegates and are parsed
    /// when the parts are requested.
    /// </summary>
    internal static IEnumerable<WardrobeRecipe> All()
    {
        yield return Recipe(MaleEyebrows, StandardRaces.EyebrowsSlot, c => Brows(c, female: false));
        yield return Recipe(FemaleEyebrows, StandardRaces.EyebrowsSlot, c => Brows(c, female: true));

        // Hair: each style brings its colour.
        yield return Hair("MaleHairShort", "#3B2A20", c => HairMeshes.Cap(c, HairMeshes.Style.Short));
        yield return Hair("MaleHairCurly", "#1C1714", c => HairMeshes.Cap(c, HairMeshes.Style.Curly, 1.05f));
        yield return Hair("MaleHairQuiff", "#7A5433", c => HairMeshes.Cap(c, HairMeshes.Style.Quiff));
        yield return Hair("MaleHairBuzz", "#2A2522", c => HairMeshes.Cap(c, HairMeshes.Style.Buzz));
        // The key "male.long" stands for all the measures after it, which are not part of the
        // cache key. A second style with the same key on the same body would get whichever curtain
        // was generated first.
        yield return Hair("MaleHairLong", "#B08A55", c => Long(c, "male.long", HairMeshes.Style.Short, faceGap: 1.0f, back: 0.22f, side: 0.14f, thickness: 0.012f, bottomX: 0.098f, bottomZ: 0.12f));
        // The bun's generator runs only when the cache lacks its key. The two bun styles differ in
        // size (0.036 and 0.045), so each has its own key.
        yield return Hair("MaleHairBun", "#231A15", c => WithExtra(c, HairMeshes.Style.Tight, "male.bun", () => HairMeshes.Bun(c.Body.Head, 0.036f)));
        yield return Hair("FemaleHairLong", "#5A3A24", c => Long(c, "female.long", HairMeshes.Style.Short, faceGap: 0.85f, back: 0.36f, side: 0.2f, thickness: 0.012f, bottomX: 0.115f, bottomZ: 0.135f));
        yield return Hair("FemaleHairBob", "#8A3B1E", c => Long(c, "female.bob", HairMeshes.Style.Short, faceGap: 0.7f, back: 0.12f, side: 0.1f, thickness: 0.016f, bottomX: 0.098f, bottomZ: 0.112f));
        yield return Hair("FemaleHairCurly", "#3A2618", c => Long(c, "female.curly", HairMeshes.Style.Curly, faceGap: 0.8f, back: 0.2f, side: 0.14f, thickness: 0.03f, bottomX: 0.125f, bottomZ: 0.14f));
        yield return Hair("FemaleHairBun", "#1E1915", c => WithExtra(c, HairMeshes.Style.Tight, "female.bun", () => HairMeshes.Bun(c.Body.Head, 0.045f)));
        yield return Hair("FemaleHairPonytail", "#C9A25E", c => WithExtra(c, HairMeshes.Style.Tight, "female.ponytail", () => HairMeshes.Ponytail(c.Body.Head, 1.1f)));

        // Facial hair, in the hair's colour.
        yield return Recipe("BeardFull", BeardSlot, c => [new BodyPart(HumanBone.Head, "Beard", c.Mesh("beard.full", () => HairMeshes.Beard(c.Body.Head, 1.75f, 1.95f, 0.012f)), HairMeshes.HairPaint), Moustache(c)]);
        // The goatee and the full beard have separate beard meshes but add the same moustache
        // part, so on one body they share that mesh with the plain moustache recipe.
        yield return Recipe("BeardGoatee", BeardSlot, c => [new BodyPart(HumanBone.Head, "Beard", c.Mesh("beard.goatee", () => HairMeshes.Beard(c.Body.Head, 0.42f, 2.2f, 0.009f)), HairMeshes.HairPaint), Moustache(c)]);
        yield return Recipe("Moustache", BeardSlot, c => [Moustache(c)]);

        // Tops take the shirt's colour.
        HumanBone[] trunk = [HumanBone.Spine];
        // Covers may list only bones that the garment hides entirely. Short sleeves leave part of
        // the upper arm bare, so those tops use trunk alone; long sleeves also cover both upper
        // arms. The array is shared by several recipes and must not be changed.
        HumanBone[] trunkAndArms = [HumanBone.Spine, HumanBone.LeftUpperArm, HumanBone.RightUpperArm];
        HumanBone[] hips = [HumanBone.Pelvis];
        // Long trousers hide both thighs, whereas shorts and skirts end above the knee and use
        // hips alone, which keeps the thigh skin drawn.
        HumanBone[] hipsAndThighs = [HumanBone.Pelvis, HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg];
        var shirt = Paint.Shared(ShirtChannel, 0.1f);
        // The tint multiplies the shirt's colour, so trim follows it but darker: a channel of 0.5
        // comes out as 0.43.
        var trim = Paint.Tinted(ShirtChannel, new Color(0.86f, 0.86f, 0.86f), 0.1f);
        // The last number is how far the hem lies below the hip, so -0.05 puts it 0.05 above. The
        // jackets' 0.1 puts theirs below.
        yield return Recipe("TShirt", ShirtSlot, c => Top(c, "tshirt", new TopCut(Sleeves.Short, 0.011f, -0.05f), shirt), trunk);
        yield return Recipe("PoloShirt", ShirtSlot, c => Top(c, "polo", new TopCut(Sleeves.Short, 0.012f, -0.045f, Collar: true, SleeveLength: 0.45f), shirt, trim), trunk);
        yield return Recipe("LongSleeveShirt", ShirtSlot, c => Top(c, "longsleeve", new TopCut(Sleeves.Long, 0.011f, -0.035f, Collar: true), shirt), trunkAndArms);
        yield return Recipe("Sweater", ShirtSlot, c => Top(c, "sweater", new TopCut(Sleeves.Long, 0.018f, -0.03f), shirt, trim), trunkAndArms);
        yield return Recipe("Blouse", ShirtSlot, c => Top(c, "blouse", new TopCut(Sleeves.Short, 0.01f, -0.05f, SleeveLength: 0.32f), shirt), trunk);
        yield return Recipe("TankTop", ShirtSlot, c => Top(c, "tank", new TopCut(Sleeves.None, 0.009f, -0.055f), shirt), trunk);

        // Jackets worn over a top, with their own colours.
        yield return Recipe("Blazer", JacketSlot, c => Jacket(c, "blazer", 0.028f, 0.1f, Paint.Fixed("#1F2A44", 0.2f)), trunkAndArms);
        // The final 0.36 is the half-angle of the open front in radians, making a gap of 0.72, or
        // about 41 degrees. The blazer passes none and gets the default 0.42.
        yield return Recipe("DenimJacket", JacketSlot, c => Jacket(c, "denim", 0.026f, 0.0f, Paint.Fixed("#4A6C98", 0.1f), 0.36f), trunkAndArms);
        yield return Recipe("Cardigan", JacketSlot, c => Jacket(c, "cardigan", 0.022f, 0.06f, Paint.Fixed("#E6DCC4", 0.05f), 0.3f), trunkAndArms);
        yield return Recipe("LeatherJacket", JacketSlot, c => Jacket(c, "leather", 0.027f, 0.0f, Paint.Fixed("#2B2422", 0.6f), 0.38f), trunkAndArms);

        // Trousers, skirts and leggings.
        var belt = Paint.Fixed("#3A2618", 0.4f);
        yield return Recipe("JeansBlue", LegsSlot, c => Trousers(c, "jeans", Legs.Long, Paint.Fixed("#34507A", 0.1f), belt), hipsAndThighs);
        yield return Recipe("ChinosKhaki", LegsSlot, c => Trousers(c, "chinos", Legs.Long, Paint.Fixed("#B59E77", 0.1f), belt), hipsAndThighs);
        yield return Recipe("TrousersCharcoal", LegsSlot, c => Trousers(c, "trousers", Legs.Long, Paint.Fixed("#3A3D42", 0.15f), Paint.Fixed("#151515", 0.5f)), hipsAndThighs);
        // Without a belt paint, Trousers adds no belt part.
        yield return Recipe("TrousersCream", LegsSlot, c => Trousers(c, "cream", Legs.Long, Paint.Fixed("#E3D9C6", 0.1f)), hipsAndThighs);
        yield return Recipe("ShortsNavy", LegsSlot, c => Trousers(c, "shorts", Legs.Shorts, Paint.Fixed("#2B3A55", 0.1f), belt), hips);
        yield return Recipe("LeggingsBlack", LegsSlot, c => Trousers(c, "leggings", Legs.Tight, Paint.Fixed("#1E1E22", 0.3f)), hipsAndThighs);
        // The length is a share of the way from hip to knee: 0.55 stops just past the middle of
        // the thigh, and 0.7 reaches lower.
        yield return Recipe("SkirtBurgundy", LegsSlot, c => Skirt(c, "burgundy", 0.55f, Paint.Fixed("#7A2637", 0.15f)), hips);
        yield return Recipe("SkirtNavy", LegsSlot, c => Skirt(c, "navy", 0.7f, Paint.Fixed("#243552", 0.15f)), hips);

        // Shoes.
        yield return Recipe("SneakersWhite", FeetSlot, c => Shoes(c, "white", ShoeStyle.Sneaker, Paint.Fixed("#EFEFEA", 0.2f), Paint.Fixed("#9C9C9C")));
        yield return Recipe("SneakersRed", FeetSlot, c => Shoes(c, "red", ShoeStyle.Sneaker, Paint.Fixed("#C0392B", 0.2f), Paint.Fixed("#F2F2F2")));
        yield return Recipe("LeatherShoesBrown", FeetSlot, c => Shoes(c, "brown", ShoeStyle.Dress, Paint.Fixed("#5A3A22", 0.6f), Paint.Fixed("#241A14")));
        yield return Recipe("LeatherShoesBurgundy", FeetSlot, c => Shoes(c, "burgundy", ShoeStyle.Dress, Paint.Fixed("#6D2233", 0.6f), Paint.Fixed("#241A14")));
        yield return Recipe("BootsBlack", FeetSlot, c => Shoes(c, "black", ShoeStyle.Boot, Paint.Fixed("#1D1C1C", 0.45f), Paint.Fixed("#3A3A3A")));
        yield return Recipe("AnkleBootsTan", FeetSlot, c => Shoes(c, "tan", ShoeStyle.AnkleBoot, Paint.Fixed("#9A6B43", 0.35f), Paint.Fixed("#2E241C")));
        yield return Recipe("FlatsBlack", FeetSlot, c => Shoes(c, "flats", ShoeStyle.Flat, Paint.Fixed("#1B1B1D", 0.6f), Paint.Fixed("#111111")));
    }

    /// <summary>
    /// Leaving out covers gives an empty list, so the recipe hides no skin. Colors keeps its empty
    /// default, since only hair brings a shared colour.
    /// </summary>
    private static WardrobeRecipe Recipe(string name, string slot, Func<PartContext, IEnumerable<BodyPart>> parts, HumanBone[]? covers = null) =>
        new(parts) { Name = name, Slot = slot, Covers = covers ?? [] };

    /// <summary>
    /// The colour is stored under the hair channel instead of being fixed in the parts, which lets
    /// brows and beard follow the hair.
    /// </summary>
    private static WardrobeRecipe Hair(string name, string color, Func<PartContext, IEnumerable<BodyPart>> parts) =>
        new(parts) { Name = name, Slot = HairSlot, Colors = new Dictionary<string, Color> { [HairMeshes.HairChannel] = Color.Parse(color) } };

    /// <summary>
    /// Makes one part per side, with side as -1 or 1. Both the sex and the side shape the mesh, so
    /// both go into the key, as in "brow.f-1" or "brow.m1".
    /// </summary>
    private static IEnumerable<BodyPart> Brows(PartContext context, bool female)
    {
        foreach (var side in new[] { -1, 1 })
        {
            var key = "brow." + (female ? "f" : "m") + side;
            yield return new BodyPart(HumanBone.Head, "Brow", context.Mesh(key, () => HairMeshes.Brows(context.Body.Head, female, side)), HairMeshes.HairPaint);
        }
    }

    /// <summary>
    /// The key is fixed because only the head shapes this mesh, and the context's own key already
    /// covers the body.
    /// </summary>
    private static BodyPart Moustache(PartContext context) =>
        new(HumanBone.Head, "Moustache", context.Mesh("beard.moustache", () => HairMeshes.Moustache(context.Body.Head)), HairMeshes.HairPaint);

    /// <summary>
    /// Long styles are a cap plus a hanging curtain, both on the head bone. The cap is asked for
    /// with 1.08, and the curtain's measures enter the cache only through key, so they must stay
    /// constant for a given key.
    /// </summary>
    private static IEnumerable<BodyPart> Long(PartContext context, string key, HairMeshes.Style cap, float faceGap, float back, float side, float thickness, float bottomX, float bottomZ)
    {
        foreach (var part in HairMeshes.Cap(context, cap, 1.08f))
        {
            yield return part;
        }

        yield return new BodyPart(HumanBone.Head, "Hair", context.Mesh("hair.curtain." + key, () => HairMeshes.Curtain(context.Body, faceGap, back, side, thickness, bottomX, bottomZ)), HairMeshes.HairPaint);
    }

    /// <summary>
    /// Adds one extra mesh, such as a bun or ponytail, to a cap made with its default size. The
    /// caller's delegate must depend on nothing that key and the body do not already identify.
    /// </summary>
    private static IEnumerable<BodyPart> WithExtra(PartContext context, HairMeshes.Style cap, string key, Func<Mesh> extra)
    {
        foreach (var part in HairMeshes.Cap(context, cap))
        {
            yield return part;
        }

        yield return new BodyPart(HumanBone.Head, "Hair", context.Mesh("hair.extra." + key, extra), HairMeshes.HairPaint);
    }
}
