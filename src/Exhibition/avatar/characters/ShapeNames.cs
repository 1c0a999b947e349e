/*
 * Gives the keys under which ShapeValues stores an avatar's measures, so that the code that sets a
 * value and the code that reads it, such as FaceShape, agree on the spelling.
 */
namespace Exhibition.Avatar.Characters;

/// <summary>The shape values the body and face generators read.</summary>
public static class ShapeNames
{
    /// <summary>
    /// Lookup is case-sensitive and a name never set reads as 0.5, so a misspelt key raises no
    /// error and simply leaves the measure neutral.
    /// </summary>
    public const string Height = "height";
    public const string LegLength = "legLength";
    public const string ArmLength = "armLength";
    public const string ShoulderWidth = "shoulderWidth";
    public const string Belly = "belly";
    public const string Muscle = "muscle";
    public const string NeckThickness = "neckThickness";
    public const string HeadSize = "headSize";
    public const string EyeSize = "eyeSize";
    public const string EyeDistance = "eyeDistance";
    public const string NoseSize = "noseSize";
    public const string NoseWidth = "noseWidth";
    public const string MouthSize = "mouthSize";
    public const string LipsSize = "lipsSize";
    public const string EarsSize = "earsSize";
    public const string ChinSize = "chinSize";
    /// <summary>
    /// Works against its range in FaceShape, which is negative: at 1 the jaw's narrowing is 0.16 *
    /// 0.6 = 0.096, at 0 it is 0.16 * 1.4 = 0.224, so a higher value gives a wider jaw.
    /// </summary>
    public const string JawsSize = "jawsSize";

    /// <summary>Every name a race starts with (the face keys' names among them), all at 0.5.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        Height, LegLength, ArmLength, ShoulderWidth, Belly, Muscle, NeckThickness, HeadSize,
        "cheekPosition", "cheekSize", "chinPosition", "chinPronounced", ChinSize, "earsPosition", "earsRotation", EarsSize,
        "eyePosition", "eyeRotation", EyeSize, "eyeDepth", EyeDistance, "jawsPosition", JawsSize, LipsSize, "mouthPosition",
        MouthSize, "mouthPronounced", "noseBridge", "nosePosition", NoseSize, NoseWidth, "noseFlatten", "noseCurve",
        "noseInclination", "nosePronounced",
    ];
}
