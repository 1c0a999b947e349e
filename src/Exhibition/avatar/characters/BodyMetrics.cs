/*
 * Combines a race's measurements with an avatar's shape values into the final sizes of one body,
 * all worked out in the constructor. Shape values act as multipliers, and the trunk is shifted so
 * that it still sits on the hips when leg length changes. The methods then describe the resting
 * skeleton from those sizes. RestPosition covers the trunk, upper arms and upper legs and returns
 * zero for lower limb bones, which have only a LocalRest. LocalRest and ParentOf must agree on
 * each bone's parent.
 */
using System.Numerics;
using Exhibition.Avatar.Characters.Meshes;
using Exhibition.Engine.Animation;

namespace Exhibition.Avatar.Characters;

/// <summary>A race's proportions with the avatar's shape values applied: joint positions, rings and radii used by every generator.</summary>
internal sealed class BodyMetrics
{
    public BodyMetrics(BodyProportions body, ShapeValues shape)
    {
        Proportions = body;
        var height = shape.Factor(ShapeNames.Height, 0.06f);
        // Limbs include the height factor as well as their own, so height 1.1 with a leg factor of
        // 1.05 lengthens the legs by 1.155.
        var legs = shape.Factor(ShapeNames.LegLength, 0.05f) * height;
        var arms = shape.Factor(ShapeNames.ArmLength, 0.06f) * height;
        var width = shape.Factor(ShapeNames.ShoulderWidth, 0.1f);
        var belly = shape.Factor(ShapeNames.Belly, 0.18f);
        Muscle = shape.Factor(ShapeNames.Muscle, 0.15f);
        HeadScale = shape.Factor(ShapeNames.HeadSize, 0.08f);
        Face = new FaceShape(shape);

        AnkleHeight = body.AnkleHeight * legs;
        KneeHeight = body.KneeHeight * legs;
        HipHeight = body.HipHeight * legs;

        // The trunk keeps its own heights above the hips, scaled by the overall height.
        var lift = HipHeight - (body.HipHeight * height);
        // Maps a race height to this body so that the race's hip height lands exactly on
        // HipHeight. With hips at 0.9, height 1.1 and leg factor 1.05, HipHeight is 1.0395 and
        // lift 0.0495, so a waist at 1.0 goes to 1.1495.
        float Up(float y) => (y * height) + lift;
        WaistHeight = Up(body.WaistHeight);
        ChestHeight = Up(body.ChestHeight);
        ShoulderHeight = Up(body.ShoulderHeight);
        NeckBaseHeight = Up(body.NeckBaseHeight);
        HeadBaseHeight = Up(body.HeadBaseHeight);

        ShoulderX = body.ShoulderX * width;
        // Not scaled by any shape value, so wider shoulders leave the stance as it is.
        HipJointX = body.HipJointX;
        UpperArmLength = body.UpperArmLength * arms;
        LowerArmLength = body.LowerArmLength * arms;
        HandLength = body.HandLength * arms;
        // Taken from the scaled heights, so upper leg, lower leg and ankle add up to HipHeight and
        // the feet stay on the ground.
        UpperLegLength = HipHeight - KneeHeight;
        LowerLegLength = KneeHeight - AnkleHeight;

        Ring Trunk(Ring ring, float bellyWeight)
        {
            var shaped = ring with { Center = new Vector3(ring.Center.X, Up(ring.Center.Y), ring.Center.Z) };
            // The weight blends between no change (0) and the full belly factor (1).
            var bulge = 1f + ((belly - 1f) * bellyWeight);
            // Shoulder width fades in from nothing at chest height to full at shoulder height. It
            // compares the ring's unscaled height with the race's own heights, so do not pass the
            // result of Up here.
            var wide = 1f + ((width - 1f) * Math.Clamp((ring.Center.Y - body.ChestHeight) / (body.ShoulderHeight - body.ChestHeight), 0f, 1f));
            // Moving the centre forward by half the added depth puts most of the belly in front:
            // radius 0.1 with bulge 1.18 reaches 0.127 forward but only 0.109 back.
            return shaped with { RadiusU = ring.RadiusU * bulge * wide, RadiusV = ring.RadiusV * bulge, Center = shaped.Center + new Vector3(0, 0, (bulge - 1f) * ring.RadiusV * 0.5f) };
        }

        // The belly acts fully on the spine and partly on its neighbours, which softens the joins:
        // a factor of 1.18 becomes 1.072 here and 1.045 at the chest.
        PelvisRings = [.. body.PelvisRings.Select(r => Trunk(r, 0.4f))];
        SpineRings = [.. body.SpineRings.Select(r => Trunk(r, 1f))];
        ChestRings = [.. body.ChestRings.Select(r => Trunk(r, 0.25f))];
        NeckRadius = body.NeckRadius * shape.Factor(ShapeNames.NeckThickness, 0.12f);
        HeadRadii = body.HeadRadii * HeadScale;
        // Scaled along with the radii, so the head keeps its placement on the head bone in
        // proportion as it grows.
        HeadCentre = body.HeadCentre * HeadScale;
        // Needs Face, HeadCentre and HeadRadii, so they must be assigned first.
        Head = new HeadShape(HeadCentre, HeadRadii, Face.Jaw, Face.Chin);

        UpperArmRadii = [.. body.UpperArmRadii.Select(r => r * Muscle)];
        // The square root softens the effect: a muscle factor of 1.21 thickens the upper arms by
        // 21 percent but these parts by 10.
        LowerArmRadii = [.. body.LowerArmRadii.Select(r => r * MathF.Sqrt(Muscle))];
        UpperLegRadii = [.. body.UpperLegRadii.Select(r => r * MathF.Sqrt(Muscle))];
        LowerLegRadii = [.. body.LowerLegRadii.Select(r => r * MathF.Sqrt(Muscle))];
        HandWidth = body.HandWidth * arms;
        FootLength = body.FootLength * legs;
        FootWidth = body.FootWidth;
    }

    public BodyProportions Proportions { get; }

    public float Muscle { get; }

    /// <summary>
    /// Already included in HeadRadii and HeadCentre; multiplying them by it again would scale the
    /// head twice.
    /// </summary>
    public float HeadScale { get; }

    public FaceShape Face { get; }

    public HeadShape Head { get; }

    public float AnkleHeight { get; }

    public float KneeHeight { get; }

    public float HipHeight { get; }

    public float WaistHeight { get; }

    public float ChestHeight { get; }

    public float ShoulderHeight { get; }

    public float NeckBaseHeight { get; }

    public float HeadBaseHeight { get; }

    /// <summary>
    /// Distance from the midline to one shoulder joint; RestPosition negates it for the left side.
    /// </summary>
    public float ShoulderX { get; }

    public float HipJointX { get; }

    public float UpperArmLength { get; }

    public float LowerArmLength { get; }

    public float HandLength { get; }

    public float UpperLegLength { get; }

    public float LowerLegLength { get; }

    /// <summary>
    /// Already raised and shaped by Trunk, so these rings line up with WaistHeight and ChestHeight,
    /// not with the race's raw heights.
    /// </summary>
    public Ring[] PelvisRings { get; }

    public Ring[] SpineRings { get; }

    public Ring[] ChestRings { get; }

    public float NeckRadius { get; }

    public Vector3 HeadRadii { get; }

    public Vector3 HeadCentre { get; }

    public float[] UpperArmRadii { get; }

    public float[] LowerArmRadii { get; }

    public float[] UpperLegRadii { get; }

    public float[] LowerLegRadii { get; }

    public float HandWidth { get; }

    public float FootLength { get; }

    public float FootWidth { get; }

    /// <summary>
    /// The pelvis bone sits 4 cm above the hip joints, so LocalRest places the upper legs at y =
    /// -0.04 from it.
    /// </summary>
    public float PelvisY => HipHeight + 0.04f;

    /// <summary>Where each bone sits in ground coordinates when the body stands at rest (limbs straight down).</summary>
    public Vector3 RestPosition(HumanBone bone) => bone switch
    {
        HumanBone.Pelvis => new Vector3(0, PelvisY, 0),
        HumanBone.Spine => new Vector3(0, WaistHeight, 0),
        HumanBone.Chest => new Vector3(0, ChestHeight, 0),
        HumanBone.Neck => new Vector3(0, NeckBaseHeight, 0),
        HumanBone.Head => new Vector3(0, HeadBaseHeight, 0.008f),
        HumanBone.LeftUpperArm => new Vector3(-ShoulderX, ShoulderHeight, 0),
        HumanBone.RightUpperArm => new Vector3(ShoulderX, ShoulderHeight, 0),
        HumanBone.LeftUpperLeg => new Vector3(-HipJointX, HipHeight, 0),
        HumanBone.RightUpperLeg => new Vector3(HipJointX, HipHeight, 0),
        _ => Vector3.Zero,
    };

    /// <summary>The bone's place relative to its parent bone (limb bones follow their parent's rest turn).</summary>
    public Vector3 LocalRest(HumanBone bone) => bone switch
    {
        HumanBone.Pelvis => RestPosition(bone),
        HumanBone.Spine => RestPosition(bone) - RestPosition(HumanBone.Pelvis),
        HumanBone.Chest => RestPosition(bone) - RestPosition(HumanBone.Spine),
        HumanBone.Neck => RestPosition(bone) - RestPosition(HumanBone.Chest),
        HumanBone.Head => RestPosition(bone) - RestPosition(HumanBone.Neck),
        HumanBone.LeftUpperArm or HumanBone.RightUpperArm => RestPosition(bone) - RestPosition(HumanBone.Chest),
        HumanBone.LeftLowerArm or HumanBone.RightLowerArm => new Vector3(0, -UpperArmLength, 0),
        HumanBone.LeftHand or HumanBone.RightHand => new Vector3(0, -LowerArmLength, 0),
        HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => RestPosition(bone) - RestPosition(HumanBone.Pelvis),
        HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg => new Vector3(0, -UpperLegLength, 0),
        HumanBone.LeftFoot or HumanBone.RightFoot => new Vector3(0, -LowerLegLength, 0),
        _ => Vector3.Zero,
    };

    /// <summary>Arms hang slightly out from the body; everything else rests unturned.</summary>
    public Quaternion RestRotation(HumanBone bone) => bone switch
    {
        HumanBone.RightUpperArm => Engine.Objects.Rotations.Euler(0, 0, Proportions.ArmRestAngle),
        HumanBone.LeftUpperArm => Engine.Objects.Rotations.Euler(0, 0, -Proportions.ArmRestAngle),
        HumanBone.RightLowerArm => Engine.Objects.Rotations.Euler(-6, 0, -Proportions.ArmRestAngle * 0.4f),
        HumanBone.LeftLowerArm => Engine.Objects.Rotations.Euler(-6, 0, Proportions.ArmRestAngle * 0.4f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Null marks the root. Adding LocalRest up this chain gives a leg bone's resting place: for a
    /// foot, PelvisY - 0.04 - UpperLegLength - LowerLegLength comes to AnkleHeight. Arm bones also
    /// need each parent's RestRotation applied on the way.
    /// </summary>
    public static HumanBone? ParentOf(HumanBone bone) => bone switch
    {
        HumanBone.Pelvis => null,
        HumanBone.Spine => HumanBone.Pelvis,
        HumanBone.Chest => HumanBone.Spine,
        HumanBone.Neck => HumanBone.Chest,
        HumanBone.Head => HumanBone.Neck,
        HumanBone.LeftUpperArm or HumanBone.RightUpperArm => HumanBone.Chest,
        HumanBone.LeftLowerArm => HumanBone.LeftUpperArm,
        HumanBone.RightLowerArm => HumanBone.RightUpperArm,
        HumanBone.LeftHand => HumanBone.LeftLowerArm,
        HumanBone.RightHand => HumanBone.RightLowerArm,
        HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => HumanBone.Pelvis,
        HumanBone.LeftLowerLeg => HumanBone.LeftUpperLeg,
        HumanBone.RightLowerLeg => HumanBone.RightUpperLeg,
        HumanBone.LeftFoot => HumanBone.LeftLowerLeg,
        HumanBone.RightFoot => HumanBone.RightLowerLeg,
        _ => null,
    };
}
