/*
 * Produces the parts of each garment by slicing the skin's ring profiles, growing the slices and
 * lofting them into meshes on the matching bones. The public methods are iterators that fetch
 * meshes through the context, so work happens as the parts are enumerated. Layers stay apart
 * through their growth: trousers and skirts lie closest to the skin, tops go over them and jackets
 * over tops. Neighbouring pieces of one garment overlap at the joints. Changing one growth value
 * therefore means checking the layers above and below it.
 */
using System.Numerics;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters.Meshes;

/// <summary>
/// Clothes cut from the body's own rings, grown a little so they sit on the skin: tops with short or long
/// sleeves, open jackets, trousers, shorts, skirts and shoes.
/// </summary>
internal static class ClothingMeshes
{
    public const string ShirtChannel = "Shirt";

    private const int Segments = 20;
    private const int SleeveSegments = 14;

    /// <summary>How much narrower a piece is where it slips under the piece above it, so the two never fight for the same place.</summary>
    private const float Tuck = 0.003f;

    /// <summary>
    /// None gives no sleeve parts, Short one piece per arm, and Long an upper and a lower piece.
    /// </summary>
    public enum Sleeves
    {
        None,
        Short,
        Long,
    }

    /// <summary>
    /// Grow is the distance from the skin. A negative HemBelowHip raises the hem above the hip.
    /// SleeveLength is a share of the upper arm and counts only for short sleeves, as long ones use
    /// a fixed 1.02.
    /// </summary>
    public sealed record TopCut(Sleeves Sleeves, float Grow, float HemBelowHip, bool Collar = false, float SleeveLength = 0.5f);

    public static IEnumerable<BodyPart> Top(PartContext context, string key, TopCut cut, Paint paint, Paint? trim = null)
    {
        var body = context.Body;
        var g = cut.Grow;
        // The prefix keeps garments of different kinds apart in the cache, even when their recipes
        // pass the same word.
        key = "top." + key;
        // Heights are converted to the pelvis bone's frame. The piece reaches 0.02 above the waist
        // and the spine piece starts 0.03 below it, so they overlap by 0.05 when the body bends.
        var pelvisTop = body.WaistHeight - body.PelvisY + 0.02f;
        var hem = body.HipHeight - cut.HemBelowHip - body.PelvisY;
        yield return Part(HumanBone.Pelvis, "Top", context.Mesh(key + ".pelvis", () => Loft.Vertical("Top", Profile.Inflate(Profile.Slice(BodyMeshes.PelvisRings(body), hem, pelvisTop), g + 0.002f), Segments, false, false)), paint);
        // The middle piece is the narrowest, so both neighbours lie over its ends. With a growth
        // of 0.011 the pelvis piece gets 0.013, the spine 0.008 and the chest 0.011.
        yield return Part(HumanBone.Spine, "Top", context.Mesh(key + ".spine", () => Loft.Vertical("Top", Profile.Inflate(Profile.Slice(BodyMeshes.SpineRings(body), -0.03f, body.ChestHeight - body.WaistHeight + 0.03f), g - Tuck), Segments, false, false)), paint);
        var chestTop = body.NeckBaseHeight - body.ChestHeight + 0.004f;
        yield return Part(HumanBone.Chest, "Top", context.Mesh(key + ".chest", () => Loft.Vertical("Top", Profile.Inflate(Profile.Slice(BodyMeshes.ChestRings(body), -0.04f, chestTop), g), Segments, false, false)), paint);
        if (cut.Collar)
        {
            var neck = body.NeckRadius;
            // Angle 0 is the front, so leaving out 0.35 on each side opens the collar by 0.7
            // radians, about 40 degrees.
            yield return Part(HumanBone.Neck, "Collar", context.Mesh(key + ".collar", () => Loft.VerticalShell("Collar", [new Ring(-0.03f, neck + 0.018f, neck + 0.014f, 0.002f), new Ring(0.012f, neck + 0.012f, neck + 0.01f, -0.004f)], 18, 0.35f, MathF.Tau - 0.35f)), trim ?? paint);
        }

        // The keys name no side, so both arms share one mesh for each sleeve piece.
        foreach (var bone in Sleeve(cut))
        {
            yield return bone.Lower
                ? Part(bone.Bone, "Sleeve", context.Mesh(key + ".lowerSleeve", () => LowerSleeve(body, g)), paint)
                : Part(bone.Bone, "Sleeve", context.Mesh(key + ".upperSleeve", () => UpperSleeve(body, g, cut.Sleeves == Sleeves.Long ? 1.02f : cut.SleeveLength)), paint);
        }

        if (trim is { } band)
        {
            // The band follows the lowest 0.035 of the top and stands 0.003 outside the pelvis
            // piece, which keeps it visible. It appears only when a trim paint is given.
            yield return Part(HumanBone.Pelvis, "Hem", context.Mesh(key + ".hem", () => Loft.Vertical("Hem", Profile.Inflate(Profile.Slice(BodyMeshes.PelvisRings(body), hem, hem + 0.035f), g + 0.005f), Segments, false, false)), band);
        }
    }

    /// <summary>An open jacket over the top: its front stays open over the shirt.</summary>
    public static IEnumerable<BodyPart> Jacket(PartContext context, string key, float grow, float hemBelowHip, Paint paint, float opening = 0.42f)
    {
        var body = context.Body;
        key = "jacket." + key;
        var hem = body.HipHeight - hemBelowHip - body.PelvisY;
        var pelvisTop = body.WaistHeight - body.PelvisY + 0.03f;
        // The shell runs from opening round to a full turn minus opening, leaving the front free:
        // 0.42 gives a gap of 0.84 radians, about 48 degrees. Flare widens only the hem. Jackets
        // grow by at least 0.022 and the thickest top by 0.018, so the shirt stays inside.
        yield return Part(HumanBone.Pelvis, "Jacket", context.Mesh(key + ".pelvis", () => Loft.VerticalShell("Jacket", Flare(Profile.Inflate(Profile.Slice(BodyMeshes.PelvisRings(body), hem, pelvisTop), grow + 0.004f), 0.01f), Segments, opening, MathF.Tau - opening)), paint);
        yield return Part(HumanBone.Spine, "Jacket", context.Mesh(key + ".spine", () => Loft.VerticalShell("Jacket", Profile.Inflate(Profile.Slice(BodyMeshes.SpineRings(body), -0.03f, body.ChestHeight - body.WaistHeight + 0.03f), grow - Tuck), Segments, opening, MathF.Tau - opening)), paint);
        var chestTop = body.NeckBaseHeight - body.ChestHeight + 0.012f;
        yield return Part(HumanBone.Chest, "Jacket", context.Mesh(key + ".chest", () => Loft.VerticalShell("Jacket", Profile.Inflate(Profile.Slice(BodyMeshes.ChestRings(body), -0.04f, chestTop), grow), Segments, opening, MathF.Tau - opening)), paint);
        var neck = body.NeckRadius;
        // The collar has its own opening of 0.9 to each side, whatever the jacket's opening is.
        yield return Part(HumanBone.Neck, "Collar", context.Mesh(key + ".collar", () => Loft.VerticalShell("Collar", [new Ring(-0.035f, neck + 0.03f, neck + 0.026f, -0.004f), new Ring(0.0f, neck + 0.02f, neck + 0.016f, -0.01f)], 18, 0.9f, MathF.Tau - 0.9f)), paint);
        // Sleeve reads only the sleeve kind, so the hem value of 0 has no effect.
        foreach (var bone in Sleeve(new TopCut(Sleeves.Long, grow, 0)))
        {
            yield return bone.Lower
                ? Part(bone.Bone, "Sleeve", context.Mesh(key + ".lowerSleeve", () => LowerSleeve(body, grow)), paint)
                : Part(bone.Bone, "Sleeve", context.Mesh(key + ".upperSleeve", () => UpperSleeve(body, grow, 1.02f)), paint);
        }
    }

    public enum Legs
    {
        Long,
        Shorts,
        Tight,
    }

    public static IEnumerable<BodyPart> Trousers(PartContext context, string key, Legs legs, Paint paint, Paint? belt = null)
    {
        var body = context.Body;
        key = "legs." + key;
        // Stays below the tops' growth so that a shirt hangs outside. The belt adds 0.002,
        // reaching 0.010 on ordinary trousers, while the thinnest top has 0.011 at the pelvis.
        var grow = legs == Legs.Tight ? 0.004f : 0.008f;
        var waist = body.WaistHeight - body.PelvisY + 0.01f;
        // The lower bound of -1 lies far below the pelvis, so only the waist cuts the profile. The
        // dome closes the piece between the legs.
        yield return Part(HumanBone.Pelvis, "Trousers", context.Mesh(key + ".pelvis", () => Loft.Vertical("Trousers", Loft.Domed(Profile.Inflate(Profile.Slice(BodyMeshes.PelvisRings(body), -1f, waist), grow), 0.038f + grow, 0f, 3), Segments, true, false)), paint);
        // Shorts end 62 percent down the thigh, at -0.26 for a thigh of 0.42. Other legs run 0.02
        // past the knee, into the domed top of the lower piece.
        var upperEnd = legs == Legs.Shorts ? -body.UpperLegLength * 0.62f : -body.UpperLegLength - 0.02f;
        var upperGrow = legs == Legs.Tight ? 0.004f : legs == Legs.Shorts ? 0.016f : 0.011f;
        var upper = context.Mesh(key + ".upper", () => Loft.Vertical("Trousers", Loft.Domed(Flare(Profile.Inflate(Profile.Slice(BodyMeshes.UpperLegRings(body), 0.01f, upperEnd), upperGrow), legs == Legs.Shorts ? 0.01f : 0f), body.UpperLegRadii[0] * 0.7f, 0f, 3), Segments, true, false));
        var lowerGrow = legs == Legs.Tight ? 0.004f : 0.013f;
        // Stays null for shorts, and the loop then adds no lower leg. Otherwise the leg ends 0.025
        // above the ankle, with a slightly wider hem unless it is tight.
        var lower = legs == Legs.Shorts ? null : context.Mesh(key + ".lower", () => Loft.Vertical("Trousers", Loft.Domed(Flare(Profile.Inflate(Profile.Slice(BodyMeshes.LowerLegRings(body), 0f, -body.LowerLegLength + 0.025f), lowerGrow), legs == Legs.Tight ? 0f : 0.005f), body.LowerLegRadii[0] + lowerGrow, 0f, 3), SleeveSegments, true, false));
        foreach (var side in BodyMeshes.Sides)
        {
            yield return Part(side.UpperLeg, "Trousers", upper, paint);
            if (lower is not null)
            {
                yield return Part(side.LowerLeg, "Trousers", lower, paint);
            }
        }

        if (belt is { } band)
        {
            yield return Part(HumanBone.Pelvis, "Belt", context.Mesh(key + ".belt", () => Loft.Vertical("Belt", Profile.Inflate(Profile.Slice(BodyMeshes.PelvisRings(body), waist - 0.035f, waist - 0.005f), grow + 0.002f), Segments, false, false)), band);
        }
    }

    /// <summary>A flared skirt from the waist to just above the knees, with the legs bare below.</summary>
    public static IEnumerable<BodyPart> Skirt(PartContext context, string key, float length, Paint paint)
    {
        var body = context.Body;
        key = "skirt." + key;
        var waist = body.WaistHeight - body.PelvisY + 0.01f;
        var hip = body.HipHeight - body.PelvisY;
        // A length of 0 ends at the hip and 1 at the knee. With the hip at 0.9, the knee at 0.5
        // and a length of 0.7, the hem is at 0.62 before the pelvis height is taken off.
        var bottom = (body.KneeHeight + ((body.HipHeight - body.KneeHeight) * (1f - length))) - body.PelvisY;
        yield return Part(HumanBone.Pelvis, "Skirt", context.Mesh(key, () =>
        {
            var rings = Profile.Inflate(Profile.Slice(BodyMeshes.PelvisRings(body), hip, waist - 0.01f), 0.007f);
            // Taken before the inserts below, because rings[0] is the hip only until the hem goes
            // in front of it.
            var hipRing = rings[0];
            // Wide enough at the hem for a walking stride, so the legs stay inside.
            var spread = body.HipJointX + body.UpperLegRadii[0] + 0.06f;
            rings.Insert(0, new Ring(bottom, spread, (hipRing.RadiusV * 1.2f) + 0.07f, hipRing.Center.Z));
            // Goes between hem and hip to keep the rings rising. It lies 45 percent of the way
            // down: for a hip at 0 and a hem at -0.30 that is -0.135.
            rings.Insert(1, new Ring(hip - ((hip - bottom) * 0.45f), hipRing.RadiusU + 0.03f, hipRing.RadiusV + 0.03f, hipRing.Center.Z));
            return Loft.VerticalShell("Skirt", rings, 26, 0f, MathF.Tau);
        }), paint);

        // Briefs under the skirt, so a look from below stays decent.
        yield return Part(HumanBone.Pelvis, "Underskirt", context.Mesh(key + ".under", () => Loft.Vertical("Under", Loft.Domed(Profile.Inflate(Profile.Slice(BodyMeshes.PelvisRings(body), -1f, hip + 0.02f), 0.004f), 0.04f, 0f, 3), Segments, true, false)), paint);
    }

    public enum ShoeStyle
    {
        Sneaker,
        Dress,
        Boot,
        AnkleBoot,
        Flat,
    }

    public static IEnumerable<BodyPart> Shoes(PartContext context, string key, ShoeStyle style, Paint upper, Paint sole)
    {
        var body = context.Body;
        key = "shoes." + key + "." + style;
        var grow = style == ShoeStyle.Flat ? 0.006f : 0.011f;
        // Soles and shafts have keys of their own. The style is part of the key because it decides
        // the growth, the sole's thickness and the shaft.
        var shoe = context.Mesh(key, () => Loft.Forward("Shoe", Loft.Domed(BodyMeshes.FootRings(body, grow), 0.014f, 0.024f, 2), Segments));
        var soleMesh = context.Mesh(key + ".sole", () => Loft.Forward("Sole", Loft.Domed(SoleRings(body, style == ShoeStyle.Flat ? 0.004f : 0.012f), 0.01f, 0.02f, 2), Segments));
        var shaft = style is ShoeStyle.Boot or ShoeStyle.AnkleBoot
            ? context.Mesh(key + ".shaft", () =>
            {
                var height = style == ShoeStyle.Boot ? 0.2f : 0.1f;
                // The shaft starts 0.2 or 0.1 above the ankle and ends 0.01 below it, inside the
                // shoe. Its growth of 0.025 exceeds a trouser hem's 0.018, so the trouser leg goes
                // into the boot.
                return Loft.Vertical("Shaft", Profile.Inflate(Profile.Slice(BodyMeshes.LowerLegRings(body), -body.LowerLegLength + height, -body.LowerLegLength - 0.01f), 0.025f), SleeveSegments, false, true);
            })
            : null;
        foreach (var side in BodyMeshes.Sides)
        {
            yield return Part(side.Foot, "Shoe", shoe, upper);
            yield return Part(side.Foot, "Sole", soleMesh, sole);
            if (shaft is not null)
            {
                yield return Part(side.LowerLeg, "Shaft", shaft, upper);
            }
        }
    }

    /// <summary>
    /// Flattens a foot outline grown by 0.013, wider than any shoe here, into a slab. A thickness
    /// of 0.012 spans from 0.002 below the ground to 0.014 above it.
    /// </summary>
    private static List<Ring> SoleRings(BodyMetrics body, float thickness)
    {
        var foot = BodyMeshes.FootRings(body, 0.013f);
        var ground = -body.AnkleHeight;
        return [.. foot.Select(r => r with { Center = r.Center with { Y = ground + (thickness * 0.5f) }, RadiusV = thickness * 0.5f + 0.002f, Squareness = 0.6f })];
    }

    private static Mesh UpperSleeve(BodyMetrics body, float grow, float length)
    {
        // A length below 1 is a short sleeve with an open hem, so it gets flared. At 1.02 the
        // sleeve passes the elbow and stays narrow, since the lower piece carries on from there.
        var end = -body.UpperArmLength * length;
        // The sleeve's top sits under the shoulder of the top, so the shoulder line runs on smoothly.
        var rings = Profile.InflateRamp(Profile.Slice(BodyMeshes.UpperArmRings(body), 0f, end), grow, grow * 0.7f);
        return Loft.Vertical("Sleeve", Loft.Domed(Flare(rings, length < 1f ? 0.006f : 0f), (body.UpperArmRadii[0] * 0.45f) + grow, 0f, 3), SleeveSegments, true, false);
    }

    private static Mesh LowerSleeve(BodyMetrics body, float grow)
    {
        // Stops at 94 percent of the forearm, which leaves the wrist free for the hand.
        var rings = Profile.Inflate(Profile.Slice(BodyMeshes.LowerArmRings(body), 0.0f, -body.LowerArmLength * 0.94f), grow);
        return Loft.Vertical("Sleeve", Loft.Domed(rings, body.LowerArmRadii[0] + grow, 0f, 3), SleeveSegments, true, false);
    }

    /// <summary>Widens the last ring a little (a hem that stands off the skin).</summary>
    private static List<Ring> Flare(List<Ring> rings, float amount)
    {
        if (amount > 0 && rings.Count > 0)
        {
            // Trunk profiles rise and limb profiles descend, so the hem is found by comparing the
            // heights of both ends. The given list is changed in place and returned; an amount of
            // 0 or an empty list passes through untouched.
            var first = rings[0].Center.Y < rings[^1].Center.Y;
            var index = first ? 0 : rings.Count - 1;
            rings[index] = rings[index].Inflate(amount);
        }

        return rings;
    }

    /// <summary>
    /// Lists the bones that need a sleeve, each upper arm before its forearm, and tells the caller
    /// through Lower which mesh to use.
    /// </summary>
    private static IEnumerable<(HumanBone Bone, bool Lower)> Sleeve(TopCut cut)
    {
        if (cut.Sleeves == Sleeves.None)
        {
            yield break;
        }

        foreach (var side in BodyMeshes.Sides)
        {
            yield return (side.UpperArm, false);
            if (cut.Sleeves == Sleeves.Long)
            {
                yield return (side.LowerArm, true);
            }
        }
    }

    private static BodyPart Part(HumanBone bone, string name, Mesh mesh, Paint paint) => new(bone, name, mesh, paint);
}
