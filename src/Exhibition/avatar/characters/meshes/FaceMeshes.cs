/*
 * Builds the facial features as separate parts on the head bone, sized from one body's
 * measurements. Face handles eyes, lids and ears side by side, then the nose and mouth, giving
 * context.Mesh a key and a factory for each part and pairing the result with a paint. Places come
 * from the head shape through two angles, theta around from the front and phi down from the crown,
 * so features move with the head. Nose lofts rings, Lid makes an open grid through Surface, and
 * the remaining parts are ellipsoids.
 */
using System.Numerics;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters.Meshes;

/// <summary>Eyes, nose, lips and ears, placed on the head shape so that they sit on its surface.</summary>
internal static class FaceMeshes
{
    public const string EyesChannel = "Eyes";

    /// <summary>Eye line, nose and mouth heights as angles down from the crown.</summary>
    public const float EyePhi = 1.5f;
    public const float NosePhi = 1.8f;
    /// <summary>
    /// Beard and Moustache in HairMeshes are also placed from this angle, and Brows from EyePhi, so
    /// a change here moves the facial hair too.
    /// </summary>
    public const float MouthPhi = 2.1f;

    private static readonly Color Sclera = Color.Parse("#F3EFE8");
    private static readonly Color Pupil = Color.Parse("#0E0B0A");
    private static readonly Color LipTint = new(0.84f, 0.6f, 0.58f);
    private static readonly Color MouthLine = Color.Parse("#4A2226");

    public static IEnumerable<BodyPart> Face(PartContext context)
    {
        var head = context.Body.Head;
        var face = context.Body.Face;
        var eyeRadius = 0.0125f * face.EyeSize * context.Body.HeadScale;
        // Eye distance scales an angle, not a width, so the eyes slide around the head instead of
        // leaving its surface.
        var eyeTheta = 0.37f * face.EyeDistance;
        foreach (var side in new[] { -1f, 1f })
        {
            var key = side < 0 ? "left" : "right";
            var surface = head.Point(side * eyeTheta, EyePhi);
            // Sinks the eyeball by 0.55 of its radius along the surface normal. With a radius of
            // 0.0125, about 0.0069 is buried and 0.0056 stands out.
            var centre = surface - (head.Normal(side * eyeTheta, EyePhi) * (eyeRadius * 0.55f));
            yield return new BodyPart(HumanBone.Head, "Eye", context.Mesh("face.eye." + key, () => Tube.Ellipsoid("Eye", centre, new Vector3(eyeRadius), 12, 8)), Paint.Fixed(Sclera, 0.5f));
            // Iris and pupil move along +Z, not along the head normal, so both eyes look straight
            // ahead. The iris front reaches 0.86 + 0.26 = 1.12 radii and the pupil front 0.97 +
            // 0.19 = 1.16, which keeps the pupil visible before the iris and both ahead of the lid
            // shell at 1.1.
            var iris = centre + new Vector3(0, 0, eyeRadius * 0.86f);
            yield return new BodyPart(HumanBone.Head, "Iris", context.Mesh("face.iris." + key, () => Tube.Ellipsoid("Iris", iris, new Vector3(eyeRadius * 0.68f, eyeRadius * 0.68f, eyeRadius * 0.26f), 10, 6)), Paint.Shared(EyesChannel, 0.6f));
            var pupil = centre + new Vector3(0, 0, eyeRadius * 0.97f);
            yield return new BodyPart(HumanBone.Head, "Pupil", context.Mesh("face.pupil." + key, () => Tube.Ellipsoid("Pupil", pupil, new Vector3(eyeRadius * 0.26f, eyeRadius * 0.26f, eyeRadius * 0.19f), 8, 6)), Paint.Fixed(Pupil, 0.8f));

            // The upper lid: a little skin shell over the top of the eye, so the eyes do not stare.
            yield return new BodyPart(HumanBone.Head, "Lid", context.Mesh("face.lid." + key, () => Lid(centre, eyeRadius, 0f, 1.2f)), Paint.Shared(BodyMeshes.SkinChannel));
            // The upper lid ends at 1.1 * cos(1.2), about 0.40 radii above the centre, and this
            // one starts about 0.51 below it; the gap is the eye opening.
            yield return new BodyPart(HumanBone.Head, "Lid", context.Mesh("face.lowerLid." + key, () => Lid(centre, eyeRadius, 2.05f, MathF.PI)), Paint.Shared(BodyMeshes.SkinChannel));

            var earSize = face.EarsSize * context.Body.HeadScale;
            var ear = head.Point(side * MathF.PI * 0.5f, 1.62f, -0.002f) + new Vector3(0, 0, -0.008f);
            yield return new BodyPart(HumanBone.Head, "Ear", context.Mesh("face.ear." + key, () => Tube.Ellipsoid("Ear", ear, new Vector3(0.009f, 0.026f, 0.016f) * earSize, 10, 8)), Paint.Shared(BodyMeshes.SkinChannel));
        }

        yield return new BodyPart(HumanBone.Head, "Nose", context.Mesh("face.nose", () => Nose(head, face)), Paint.Shared(BodyMeshes.SkinChannel));
        var mouth = head.Point(0f, MouthPhi, 0.0005f);
        var width = 0.0175f * face.MouthSize * context.Body.HeadScale;
        var lips = face.LipsSize * (context.Female ? 1.15f : 1f);
        // At a lips factor of 1 this lip spans -0.0003 to 0.0057 in height and the lower one
        // -0.0065 to 0.0007, so they overlap and leave no slit.
        yield return new BodyPart(HumanBone.Head, "UpperLip", context.Mesh("face.upperLip", () => Tube.Ellipsoid("UpperLip", mouth + new Vector3(0, 0.0027f, 0), new Vector3(width, 0.003f * lips, 0.0048f), 12, 6)), Paint.Tinted(BodyMeshes.SkinChannel, LipTint, 0.35f));
        yield return new BodyPart(HumanBone.Head, "LowerLip", context.Mesh("face.lowerLip", () => Tube.Ellipsoid("LowerLip", mouth + new Vector3(0, -0.0029f, -0.0004f), new Vector3(width * 0.88f, 0.0036f * lips, 0.005f), 12, 6)), Paint.Tinted(BodyMeshes.SkinChannel, LipTint, 0.35f));
        // Its front lies 0.0062 ahead of the mouth point, against 0.0048 for the upper lip, so the
        // dark line shows over both lips.
        yield return new BodyPart(HumanBone.Head, "MouthLine", context.Mesh("face.mouthLine", () => Tube.Ellipsoid("MouthLine", mouth + new Vector3(0, 0, 0.0015f), new Vector3(width * 0.84f, 0.0008f, 0.0047f), 12, 4)), Paint.Fixed(MouthLine));
    }

    /// <summary>The nose as rings from the bridge down to the tip and back under it to the face.</summary>
    private static Mesh Nose(HeadShape head, FaceShape face)
    {
        var size = face.NoseSize;
        var width = face.NoseWidth;
        // Subtracting halfDepth puts the ring's front exactly forward ahead of the face. At the
        // tip, with size 1, the back lies 0.019 - 0.022 = -0.003, just under the skin; once
        // forward exceeds twice halfDepth the ring lifts off.
        Ring At(float phi, float forward, float halfWidth, float halfDepth)
        {
            var p = head.Point(0f, phi, 0f);
            return new Ring(p + new Vector3(0, 0, forward - halfDepth), halfWidth, halfDepth);
        }

        // Size leaves the first and last rings alone, so a long nose still starts and ends close
        // to the face.
        var rings = new List<Ring>
        {
            At(1.56f, 0.002f, 0.005f * width, 0.005f),
            At(1.66f, 0.008f * size, 0.0065f * width, 0.007f),
            At(1.75f, 0.015f * size, 0.0085f * width, 0.009f),
            At(1.81f, 0.019f * size, 0.0105f * width, 0.011f),
            At(1.86f, 0.014f * size, 0.012f * width, 0.011f),
            At(1.89f, 0.004f, 0.011f * width, 0.008f),
        };
        return Loft.Vertical("Nose", rings, 12);
    }

    /// <summary>A skin shell over the eyeball between two angles down from its top: the upper or the lower lid.</summary>
    private static Mesh Lid(Vector3 centre, float radius, float fromPhi, float toPhi)
    {
        var r = radius * 1.1f;
        return Surface.Build(
            "Lid",
            12,
            4,
            (u, v) =>
            {
                // Covers 1.3 radians to either side of straight ahead, so the shell wraps just the
                // front of the eyeball.
                var theta = (u - 0.5f) * 2.6f;
                var phi = fromPhi + (v * (toPhi - fromPhi));
                return centre + new Vector3(MathF.Sin(phi) * MathF.Sin(theta) * r, MathF.Cos(phi) * r, MathF.Sin(phi) * MathF.Cos(theta) * r);
            },
            centre);
    }
}
