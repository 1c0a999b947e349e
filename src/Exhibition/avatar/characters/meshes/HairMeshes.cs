/*
 * Shapes hair, brows and facial hair from angles on the head. Cap yields a finished part, while
 * the other public builders return bare meshes that the caller must attach and paint. Caps,
 * curtains and beards are Surface grids whose callback turns u into an angle around the head and v
 * into a position downward; brows, moustaches and ponytails are tubes, and the bun is an
 * ellipsoid. For a cap, HairlineAt finds where each column ends, and Lift uses that same end to
 * thin the hair toward its edge.
 */
using System.Numerics;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters.Meshes;

/// <summary>
/// Hair, brows and beards as shells over the head shape. A style is a hairline (how far down the hair reaches
/// at each angle around the head), a thickness, and for longer styles a curtain that falls from the head.
/// </summary>
internal static class HairMeshes
{
    public const string HairChannel = "Hair";

    public enum Style
    {
        /// <summary>
        /// Takes the default thickness in Lift, as a new style would until it gets its own case
        /// there. Tight alone alters the hairline, and Curly alone the grid density.
        /// </summary>
        Short,
        Buzz,
        Curly,
        Quiff,
        Tight,
    }

    public static Paint HairPaint => Paint.Shared(HairChannel, 0.3f);

    /// <summary>The hairline: angle down from the crown by angle around the head (0 = forehead, π = nape).</summary>
    private static readonly (float Theta, float Phi)[] Hairline =
    [
        (0f, 0.98f), (0.7f, 1.08f), (1.12f, 1.68f), (1.3f, 1.72f), (1.48f, 1.42f), (1.9f, 1.58f), (MathF.PI, 1.98f),
    ];

    public static IEnumerable<BodyPart> Cap(PartContext context, Style style, float reach = 1f)
    {
        var head = context.Body.Head;
        // Style and reach both shape the mesh, so both are in the key. Reach counts to two
        // decimals, and the invariant culture keeps the text the same under every locale.
        var key = "hair.cap." + style + "." + reach.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        yield return new BodyPart(HumanBone.Head, "Hair", context.Mesh(key, () => CapMesh(head, style, reach)), HairPaint);
    }

    public static Mesh CapMesh(HeadShape head, Style style, float reach)
    {
        // Curls put 14 bumps around the head, so 44 columns give about three points per bump,
        // where 32 would blur them.
        var curly = style == Style.Curly;
        var columns = curly ? 44 : 32;
        var rows = curly ? 16 : 10;
        return Surface.Build(
            "Hair",
            columns,
            rows,
            (u, v) =>
            {
                var theta = u * MathF.Tau;
                var end = HairlineAt(theta, reach, style);
                // Each column is stretched to its own hairline, so the last row traces the
                // hairline exactly and the first row gathers at the crown.
                var phi = v * end;
                return head.Point(theta, phi, Lift(style, theta, phi, end));
            },
            head.Centre,
            wrapU: true);
    }

    /// <summary>
    /// Hair that falls from the head, open at the face: it lies on the skull from above the ears to just below its
    /// widest ring, then falls to <paramref name="backLength"/> behind and <paramref name="sideLength"/> beside the
    /// face (measured down from the skull's centre), widening toward its ends.
    /// </summary>
    public static Mesh Curtain(BodyMetrics body, float faceGap, float backLength, float sideLength, float thickness, float bottomRadiusX, float bottomRadiusZ)
    {
        // Share of v spent on the skull: of the rows 0 to 14, rows 0 to 4 lie on the head and the
        // rest fall.
        const float OnHead = 0.35f;
        const float StartPhi = 1.2f;
        const float LeavePhi = 1.78f;
        var head = body.Head;
        // The centre passed for facing is lowered by 0.4 of backLength, so it sits inside the
        // falling hair and not just inside the skull.
        return Surface.Build(
            "HairCurtain",
            32,
            14,
            (u, v) =>
            {
                // Leaves an opening of twice faceGap centred on the face: a gap of 0.9 runs from
                // 0.9 to about 5.38.
                var theta = faceGap + (u * (MathF.Tau - (2f * faceGap)));
                var wave = 0.003f * MathF.Sin(theta * 9f) * v;
                if (v <= OnHead)
                {
                    var phi = StartPhi + ((LeavePhi - StartPhi) * (v / OnHead));
                    return head.Point(theta, phi, thickness + wave);
                }

                // Taken without the wave, which is added once at the end; the two branches
                // therefore meet at OnHead without a step.
                var leave = head.Point(theta, LeavePhi, thickness);
                // 0 at the face, 0.5 at the ears, 1 behind. The power of 1.5 holds the sides
                // short: with lengths 0.1 and 0.3, the ear column gets 0.1 + 0.2 * 0.354, about
                // 0.171.
                var backness = (1f - MathF.Cos(theta)) * 0.5f;
                var length = sideLength + ((backLength - sideLength) * MathF.Pow(backness, 1.5f));
                var fall = (v - OnHead) / (1f - OnHead);
                var y = leave.Y + ((head.Centre.Y - length - leave.Y) * fall);
                // The square root widens early: a quarter of the way down, half the spread is
                // done, and below that the hair hangs straighter.
                var spread = MathF.Sqrt(fall);
                var bottom = new Vector3(MathF.Sin(theta) * bottomRadiusX, 0, head.Centre.Z + (MathF.Cos(theta) * bottomRadiusZ));
                var x = leave.X + ((bottom.X - leave.X) * spread);
                var z = leave.Z + ((bottom.Z - leave.Z) * spread);
                return new Vector3(x + (MathF.Sin(theta) * wave), y, z + (MathF.Cos(theta) * wave));
            },
            head.Centre - new Vector3(0, backLength * 0.4f, 0));
    }

    /// <summary>A bun: a ball of hair at the back of the crown.</summary>
    public static Mesh Bun(HeadShape head, float size)
    {
        // The lift of 0.55 size is less than the smallest half-axis, 0.85 size, so the bun stays
        // sunk into the head.
        var centre = head.Point(MathF.PI, 0.78f, size * 0.55f);
        return Tube.Ellipsoid("Bun", centre, new Vector3(size, size * 0.92f, size * 0.85f), 14, 10);
    }

    /// <summary>A ponytail from the back of the head, falling down the neck.</summary>
    public static Mesh Ponytail(HeadShape head, float length)
    {
        var root = head.Point(MathF.PI, 1.12f, 0.008f);
        // The first point is pushed forward into the head to hide the open root. Length stretches
        // just the last three points, so the tie keeps its shape. Points and radii must match in
        // number or Tube.Build throws.
        return Tube.Build(
            "Ponytail",
            [root + new Vector3(0, 0, 0.01f), root + new Vector3(0, -0.02f, -0.035f), root + new Vector3(0, -0.09f * length, -0.055f), root + new Vector3(0, -0.17f * length, -0.05f), root + new Vector3(0, -0.23f * length, -0.038f)],
            [0.02f, 0.026f, 0.024f, 0.018f, 0.006f],
            12,
            0.85f);
    }

    /// <summary>
    /// Makes one brow per call; side is -1 or 1 and mirrors the angle.
    /// </summary>
    public static Mesh Brows(HeadShape head, bool female, int side)
    {
        const int points = 6;
        var path = new List<Vector3>();
        var radii = new List<float>();
        for (var i = 0; i < points; i++)
        {
            var t = i / (float)(points - 1);
            var theta = side * (0.13f + (t * 0.45f));
            var arch = female ? 0.07f * MathF.Sin(t * MathF.PI) : 0.035f * MathF.Sin(t * MathF.PI);
            // A smaller phi is higher, so the arch is subtracted. The inner end sits at 1.28 and
            // the outer at 1.32, slightly lower.
            path.Add(head.Point(theta, FaceMeshes.EyePhi - 0.22f - arch + (t * 0.04f), 0.0035f));
            var thick = female ? 0.0032f : 0.0048f;
            radii.Add(thick * (1f - (0.45f * t)));
        }

        return Tube.Build("Brow", path, radii, 6, 0.55f);
    }

    /// <summary>A full beard: jaw, cheeks and chin, with the lips left clear.</summary>
    public static Mesh Beard(HeadShape head, float spread, float fromPhi, float thickness)
    {
        return Surface.Build(
            "Beard",
            24,
            10,
            (u, v) =>
            {
                var theta = (u - 0.5f) * 2f * spread;
                var edge = MathF.Abs(theta) / spread;
                // Raises the top edge toward the sideburns and dips it under the mouth. With
                // fromPhi 1.9 and spread 1.5 it starts at 2.0 in the middle and 1.6 at the sides.
                // Spread must not be zero, since it divides.
                var start = fromPhi - (0.3f * edge * edge) + (0.1f * MathF.Exp(-MathF.Pow(theta / 0.35f, 2f)));
                var phi = start + (v * (MathF.PI - 0.02f - start));
                var lift = thickness * (0.55f + (0.45f * v));
                // Close to 1 at the mouth and fading around it. The 0.03 it removes must exceed
                // the lift there, so that the shell dips beneath the skin and uncovers the lips.
                var mouth = MathF.Exp(-(MathF.Pow(theta / 0.3f, 2f) + MathF.Pow((phi - FaceMeshes.MouthPhi) / 0.1f, 2f)));
                return head.Point(theta, phi, lift - (0.03f * mouth));
            },
            head.Centre);
    }

    public static Mesh Moustache(HeadShape head)
    {
        var path = new List<Vector3>();
        var radii = new List<float>();
        for (var i = 0; i <= 6; i++)
        {
            var t = i / 6f;
            var theta = (t - 0.5f) * 0.62f;
            // The ends droop by 0.025 from 2.03 at the middle, and the radius shrinks to 45
            // percent there.
            path.Add(head.Point(theta, FaceMeshes.MouthPhi - 0.07f + (0.05f * MathF.Abs(t - 0.5f)), 0.006f));
            radii.Add(0.0055f * (1f - (0.55f * MathF.Abs((t - 0.5f) * 2f))));
        }

        return Tube.Build("Moustache", path, radii, 8, 0.6f);
    }

    private static float HairlineAt(float theta, float reach, Style style)
    {
        // Folds both sides onto 0 .. π, so the table describes half a head. Its angles must rise
        // from 0 to π for the search below: 0.35 falls midway between the first two entries and
        // gives 1.03.
        var a = MathF.Abs(Rotate(theta));
        var phi = Hairline[^1].Phi;
        for (var i = 0; i + 1 < Hairline.Length; i++)
        {
            if (a <= Hairline[i + 1].Theta)
            {
                var t = (a - Hairline[i].Theta) / (Hairline[i + 1].Theta - Hairline[i].Theta);
                phi = Hairline[i].Phi + ((Hairline[i + 1].Phi - Hairline[i].Phi) * t);
                break;
            }
        }

        if (style == Style.Tight)
        {
            // Pulled-back hair: no sideburns, a clean line behind the ears.
            phi = MathF.Min(phi, 1.5f + (0.35f * MathF.Max(0f, -MathF.Cos(theta))));
        }

        // Zero over the front half, so reach moves just the back. A reach of 1.5 lowers the nape
        // from 1.98 to 2.155, and 1 leaves it unchanged.
        var back = MathF.Max(0f, -MathF.Cos(theta));
        return phi + ((reach - 1f) * 0.35f * back);
    }

    private static float Lift(Style style, float theta, float phi, float end)
    {
        var top = MathF.Max(0f, MathF.Cos(phi));
        // Fades over the last 0.25 radians: with the end at 0.98, a phi of 0.855 gives 0.5. Curly
        // never drops below 0.35, so its rim stays thick while the other styles taper to the skin.
        var edge = Math.Clamp((end - phi) / 0.25f, 0f, 1f);
        var front = MathF.Max(0f, MathF.Cos(theta));
        // Terms that vary with theta must vanish at phi 0, as the sines here do, because the
        // columns meet at the crown and would otherwise form spikes.
        return style switch
        {
            Style.Buzz => 0.0035f * edge,
            Style.Tight => (0.005f + (0.004f * top)) * edge,
            Style.Curly => (0.018f + (0.016f * top) + (0.012f * MathF.Abs(MathF.Sin(theta * 7f) * MathF.Sin(phi * 11f)))) * MathF.Max(0.35f, edge),
            Style.Quiff => (0.01f + (0.01f * top) + (0.022f * front * front * MathF.Sin(phi) * MathF.Exp(-MathF.Pow((phi - 0.6f) / 0.32f, 2f)))) * edge,
            _ => (0.008f + (0.01f * top)) * edge,
        };
    }

    /// <summary>
    /// Brings angles from 0 upward into -π .. π: 5.58 becomes about -0.7.
    /// </summary>
    private static float Rotate(float theta)
    {
        var t = theta % MathF.Tau;
        return t > MathF.PI ? t - MathF.Tau : t;
    }
}
