using Exhibition.Avatar.Characters.Meshes;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// The measurements of a race's body in metres, feet on the ground at y = 0, facing +Z, the body's right at +X.
/// Torso rings are in ground coordinates; limb radii run from the joint down the limb.
/// </summary>
internal sealed record BodyProportions
{
    public required float AnkleHeight { get; init; }

    public required float KneeHeight { get; init; }

    public required float HipHeight { get; init; }

    public required float WaistHeight { get; init; }

    public required float ChestHeight { get; init; }

    public required float ShoulderHeight { get; init; }

    public required float NeckBaseHeight { get; init; }

    public required float HeadBaseHeight { get; init; }

    public required float ShoulderX { get; init; }

    public required float HipJointX { get; init; }

    public required float UpperArmLength { get; init; }

    public required float LowerArmLength { get; init; }

    public required float HandLength { get; init; }

    /// <summary>Degrees the arms hang out from the body at rest, so the hands clear the hips.</summary>
    public required float ArmRestAngle { get; init; }

    public required Ring[] PelvisRings { get; init; }

    public required Ring[] SpineRings { get; init; }

    public required Ring[] ChestRings { get; init; }

    public required float NeckRadius { get; init; }

    /// <summary>Half-widths of the skull (x, y, z) and its centre relative to the head bone.</summary>
    public required System.Numerics.Vector3 HeadRadii { get; init; }

    public required System.Numerics.Vector3 HeadCentre { get; init; }

    /// <summary>Radii at the top, middle and bottom of each limb segment.</summary>
    public required float[] UpperArmRadii { get; init; }

    public required float[] LowerArmRadii { get; init; }

    public required float[] UpperLegRadii { get; init; }

    public required float[] LowerLegRadii { get; init; }

    /// <summary>Width, thickness of the palm; scales the hand shape.</summary>
    public required float HandWidth { get; init; }

    public required float FootLength { get; init; }

    public required float FootWidth { get; init; }
}
