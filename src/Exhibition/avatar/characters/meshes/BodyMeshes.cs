/*
 * Turns the body's measures into skin parts and supplies the ring profiles that clothing is cut
 * from. Skin builds each segment from rings in its bone's own frame, adds rounded ends where
 * needed and fetches the mesh through the context's cache. ClothingMeshes calls the same ring
 * methods, so a change to a ring moves the skin and the clothes over it together. Merge joins
 * finished meshes, both for the hand here and for MeshCache.
 */
using System.Numerics;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters.Meshes;

/// <summary>The skin: one smooth segment per bone, each with rounded ends that overlap the next at the joint.</summary>
internal static class BodyMeshes
{
    public const string SkinChannel = "Skin";

    /// <summary>
    /// Skin uses these counts for limbs and trunk; the trunk gets more segments around because its
    /// rings are larger. The hand sets its own count.
    /// </summary>
    private const int LimbSegments = 14;
    private const int TrunkSegments = 22;

    public static IEnumerable<BodyPart> Skin(PartContext context)
    {
        var body = context.Body;
        var skin = Paint.Shared(SkinChannel);
        // SkinSegment marks the pelvis, spine, upper arms and upper legs. These are the same bones
        // the wardrobe names in Covers; the other skin parts are left unmarked.
        yield return new BodyPart(HumanBone.Pelvis, "Pelvis", context.Mesh("skin.pelvis", () => Loft.Vertical("Pelvis", Loft.Domed(PelvisRings(body), 0.035f, 0.02f), TrunkSegments)), skin, SkinSegment: true);
        yield return new BodyPart(HumanBone.Spine, "Spine", context.Mesh("skin.spine", () => Loft.Vertical("Spine", Loft.Domed(SpineRings(body), 0.02f, 0.02f), TrunkSegments)), skin, SkinSegment: true);
        yield return new BodyPart(HumanBone.Chest, "Chest", context.Mesh("skin.chest", () => Loft.Vertical("Chest", Loft.Domed(ChestRings(body), 0.02f, 0.01f), TrunkSegments)), skin);
        yield return new BodyPart(HumanBone.Neck, "Neck", context.Mesh("skin.neck", () => Loft.Vertical("Neck", NeckRings(body), LimbSegments)), skin);
        yield return new BodyPart(HumanBone.Head, "Head", context.Mesh("skin.head", () => HeadMesh(body.Head)), skin);

        // The two dome heights follow the ring order, so the shoulder comes first and the elbow
        // last. The elbow end is domed by its full radius and the forearm starts with a matching
        // dome, which keeps the joint filled when it bends.
        var upperArm = context.Mesh("skin.upperArm", () => Loft.Vertical("UpperArm", Loft.Domed(UpperArmRings(body), body.UpperArmRadii[0] * 0.4f, body.UpperArmRadii[2]), LimbSegments));
        var lowerArm = context.Mesh("skin.lowerArm", () => Loft.Vertical("LowerArm", Loft.Domed(LowerArmRings(body), body.LowerArmRadii[0], body.LowerArmRadii[2]), LimbSegments));
        var hand = context.Mesh("skin.hand", () => HandMesh(body));
        var upperLeg = context.Mesh("skin.upperLeg", () => Loft.Vertical("UpperLeg", Loft.Domed(UpperLegRings(body), body.UpperLegRadii[0] * 0.7f, body.UpperLegRadii[2]), LimbSegments));
        var lowerLeg = context.Mesh("skin.lowerLeg", () => Loft.Vertical("LowerLeg", Loft.Domed(LowerLegRings(body), body.LowerLegRadii[0], body.LowerLegRadii[2] * 0.8f), LimbSegments));
        var foot = context.Mesh("skin.foot", () => Loft.Forward("Foot", Loft.Domed(FootRings(body, 0f), 0.012f, 0.02f, 2), LimbSegments));
        // Left and right use the same mesh objects, so a limb mesh cannot hold anything meant for
        // one side only.
        foreach (var side in Sides)
        {
            yield return new BodyPart(side.UpperArm, "UpperArm", upperArm, skin, SkinSegment: true);
            yield return new BodyPart(side.LowerArm, "LowerArm", lowerArm, skin);
            yield return new BodyPart(side.Hand, "Hand", hand, skin);
            yield return new BodyPart(side.UpperLeg, "UpperLeg", upperLeg, skin, SkinSegment: true);
            yield return new BodyPart(side.LowerLeg, "LowerLeg", lowerLeg, skin);
            yield return new BodyPart(side.Foot, "Foot", foot, skin);
        }
    }

    /// <summary>
    /// Pairs the limb bones by side, left first. Clothing loops over this table too, so sleeves,
    /// trouser legs and shoes land on the same bones as the skin.
    /// </summary>
    public static readonly (HumanBone UpperArm, HumanBone LowerArm, HumanBone Hand, HumanBone UpperLeg, HumanBone LowerLeg, HumanBone Foot)[] Sides =
    [
        (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
    ];

    // Trunk rings in each bone's frame.
    public static List<Ring> PelvisRings(BodyMetrics body) => Profile.Shift(body.PelvisRings, body.PelvisY);

    /// <summary>
    /// The spine's frame starts at the waist and the chest's at ChestHeight. Clothing slices must
    /// give their heights relative to those origins.
    /// </summary>
    public static List<Ring> SpineRings(BodyMetrics body) => Profile.Shift(body.SpineRings, body.WaistHeight);

    public static List<Ring> ChestRings(BodyMetrics body) => Profile.Shift(body.ChestRings, body.ChestHeight);

    public static List<Ring> NeckRings(BodyMetrics body)
    {
        var r = body.NeckRadius;
        // The neck runs 0.05 past the base of the head and starts 0.035 below its own bone, so
        // both ends are buried. With 0.08 between neck and head bases, top is 0.13 and the third
        // ring sits at 0.078.
        var top = body.HeadBaseHeight - body.NeckBaseHeight + 0.05f;
        return [new Ring(-0.035f, r * 1.15f, r, -0.004f), new Ring(0.01f, r, r * 0.95f), new Ring(top * 0.6f, r * 0.96f, r * 0.92f, 0.004f), new Ring(top, r * 0.9f, r * 0.88f, 0.01f)];
    }

    /// <summary>
    /// The arm hangs along -Y from the shoulder at 0, so these rings run downward while the neck's
    /// run upward. The three radii belong to the shoulder, the middle and the elbow.
    /// </summary>
    public static List<Ring> UpperArmRings(BodyMetrics body)
    {
        var (l, r) = (body.UpperArmLength, body.UpperArmRadii);
        return [new Ring(0f, r[0], r[0] * 0.95f), new Ring(-l * 0.45f, r[1], r[1] * 0.92f), new Ring(-l, r[2], r[2] * 0.92f)];
    }

    public static List<Ring> LowerArmRings(BodyMetrics body)
    {
        var (l, r) = (body.LowerArmLength, body.LowerArmRadii);
        return [new Ring(0f, r[0], r[0] * 0.95f), new Ring(-l * 0.3f, r[1], r[1] * 0.9f, 0.003f), new Ring(-l, r[2] * 1.1f, r[2] * 0.75f)];
    }

    /// <summary>
    /// The first ring lies 0.01 above the hip joint and the last at the knee, where the lower leg's
    /// frame begins.
    /// </summary>
    public static List<Ring> UpperLegRings(BodyMetrics body)
    {
        var (l, r) = (body.UpperLegLength, body.UpperLegRadii);
        return [new Ring(0.01f, r[0], r[0] * 0.95f), new Ring(-l * 0.5f, r[1], r[1] * 0.96f, 0.004f), new Ring(-l, r[2], r[2] * 0.96f)];
    }

    /// <summary>
    /// The calf is widest 30 percent of the way down and shifted back by 0.01, since +Z is the
    /// front. A fourth ring at 75 percent narrows it before the ankle.
    /// </summary>
    public static List<Ring> LowerLegRings(BodyMetrics body)
    {
        var (l, r) = (body.LowerLegLength, body.LowerLegRadii);
        return [new Ring(0f, r[0], r[0] * 0.95f), new Ring(-l * 0.3f, r[1], r[1] * 1.05f, -0.01f), new Ring(-l * 0.75f, r[2] * 1.15f, r[2] * 1.1f, -0.004f), new Ring(-l, r[2], r[2])];
    }

    /// <summary>The foot along +Z from the heel, in the ankle's frame (ring u = X, v = Y); <paramref name="grow"/> widens it for shoes.</summary>
    public static List<Ring> FootRings(BodyMetrics body, float grow)
    {
        var length = body.FootLength;
        var w = body.FootWidth;
        var ground = -body.AnkleHeight;
        // The depth works out to length * (t - 0.22), so the ankle lies over the second ring: a
        // foot 0.25 long starts at -0.055. With grow at 0 each ring's underside rests exactly on
        // the ground; a grow of 0.01 raises the top by 0.007 and lowers the underside by 0.013.
        Ring At(float t, float halfWidth, float halfHeight) =>
            new(new Vector3(0, ground + halfHeight - (grow * 0.3f), (-0.055f * length / 0.25f) + (t * length)), halfWidth + grow, halfHeight + grow, 0.35f);

        return [At(0f, w * 0.36f, 0.03f), At(0.22f, w * 0.42f, 0.05f), At(0.5f, w * 0.48f, 0.035f), At(0.78f, w * 0.52f, 0.026f), At(0.97f, w * 0.4f, 0.018f)];
    }

    /// <summary>The skull from the head shape: a grid over direction, closed at the crown and under the chin.</summary>
    public static Mesh HeadMesh(HeadShape head) =>
        Surface.Build("Head", 28, 16, (u, v) => head.Point(u * MathF.Tau, v * MathF.PI), head.Centre, wrapU: true, doubleSided: false);

    /// <summary>
    /// The ring numbers describe a hand 0.18 long and 0.085 wide, and k and w scale them to this
    /// body. Length also scales the thickness along X, while width scales only the spread along Z.
    /// </summary>
    private static Mesh HandMesh(BodyMetrics body)
    {
        var k = body.HandLength / 0.18f;
        var w = body.HandWidth / 0.085f;
        var rings = new List<Ring>
        {
            new(0f, 0.018f * k, 0.03f * w),
            new(-0.045f * k, 0.02f * k, 0.042f * w),
            new(-0.09f * k, 0.017f * k, 0.043f * w),
            new(-0.135f * k, 0.014f * k, 0.038f * w, -0.004f),
            new(-0.165f * k, 0.012f * k, 0.03f * w, -0.008f),
        };
        var palm = Loft.Vertical("Hand", Loft.Domed(rings, 0.01f, 0.012f * k), 12);
        // The thumb starts inside the palm's outline and leaves it toward +Z, so its root needs no
        // welding to the palm.
        var thumb = Tube.Build(
            "Thumb",
            [new Vector3(0.002f, -0.025f * k, 0.03f * w), new Vector3(0.008f, -0.06f * k, 0.046f * w), new Vector3(0.01f, -0.09f * k, 0.05f * w)],
            [0.012f * k, 0.011f * k, 0.009f * k],
            8);
        return Merge("Hand", palm, thumb);
    }

    /// <summary>Several meshes as one (they keep their own vertices, so normals do not blend across them).</summary>
    public static Mesh Merge(string name, params Mesh[] meshes)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var mesh in meshes)
        {
            // Each mesh counts its indices from 0, so the offset has to be read before its
            // vertices are added. If the palm has 100 vertices, the thumb's index 0 becomes 100.
            // Each mesh must bring one normal per vertex, or later normals would slip out of line.
            var offset = vertices.Count;
            vertices.AddRange(mesh.Vertices);
            normals.AddRange(mesh.Normals);
            triangles.AddRange(mesh.Triangles.Select(i => i + offset));
        }

        var merged = new Mesh(name) { Vertices = [.. vertices] };
        merged.Normals = [.. normals];
        merged.Triangles = [.. triangles];
        return merged;
    }
}
