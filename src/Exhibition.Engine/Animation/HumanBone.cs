namespace Exhibition.Engine.Animation;

/// <summary>
/// The bones of the segmented humanoid rig, in parent-before-child order. A rig's bone objects are named
/// exactly like these values, which is how an animator finds them.
/// </summary>
public enum HumanBone
{
    Pelvis = 0,
    Spine = 1,
    Chest = 2,
    Neck = 3,
    Head = 4,
    LeftUpperArm = 5,
    LeftLowerArm = 6,
    LeftHand = 7,
    RightUpperArm = 8,
    RightLowerArm = 9,
    RightHand = 10,
    LeftUpperLeg = 11,
    LeftLowerLeg = 12,
    LeftFoot = 13,
    RightUpperLeg = 14,
    RightLowerLeg = 15,
    RightFoot = 16,
}

public static class HumanBones
{
    public const int Count = 17;

    private static readonly string[] Names = Enum.GetNames<HumanBone>();
    private static readonly Dictionary<string, HumanBone> ByName = Enum.GetValues<HumanBone>().ToDictionary(b => b.ToString(), StringComparer.Ordinal);

    /// <summary>The name of the bone's object in a rig.</summary>
    public static string NameOf(HumanBone bone) => Names[(int)bone];

    /// <summary>The bone an object of this exact name stands for.</summary>
    public static bool TryParse(string name, out HumanBone bone) => ByName.TryGetValue(name, out bone);
}
