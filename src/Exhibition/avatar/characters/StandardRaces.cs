/*
 * Defines the male and female races as data: a table of body measures each, plus starting colours,
 * eyebrows and an animator controller. StandardCharacters calls CreateMale and CreateFemale once
 * for each library and adds the results. During a build the body table feeds BodyMetrics, while
 * the colours serve as the last fallback for channels that neither the avatar nor its recipes have
 * set.
 */
using System.Numerics;
using Exhibition.Avatar.Characters.Meshes;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters;

/// <summary>The two body types of the exhibition's avatars.</summary>
public static class StandardRaces
{
    /// <summary>
    /// These names are the keys for CharacterLibrary.FindRace, and they also become part of the key
    /// of each mesh made through PartContext.
    /// </summary>
    public const string Male = "HumanMale";
    public const string Female = "HumanFemale";
    /// <summary>
    /// Has to match the entry in CharacterBuild's slot order, which puts this slot first; under
    /// another spelling it would be built after the listed slots.
    /// </summary>
    public const string EyebrowsSlot = "Eyebrows";

    /// <summary>
    /// The ring lists go upward by their first number, which lines up with the joint heights: the
    /// second pelvis ring is at HipHeight (0.93) and the last at WaistHeight (1.08). Neighbouring
    /// lists overlap, with the spine starting at 1.04 below the pelvis's end and the chest at 1.2
    /// below the spine's end at 1.26. Keep these relations when changing a height.
    /// </summary>
    private static readonly BodyProportions MaleBody = new()
    {
        AnkleHeight = 0.085f,
        KneeHeight = 0.5f,
        HipHeight = 0.93f,
        WaistHeight = 1.08f,
        ChestHeight = 1.23f,
        ShoulderHeight = 1.418f,
        NeckBaseHeight = 1.49f,
        HeadBaseHeight = 1.547f,
        ShoulderX = 0.18f,
        HipJointX = 0.088f,
        UpperArmLength = 0.29f,
        LowerArmLength = 0.255f,
        HandLength = 0.18f,
        ArmRestAngle = 8f,
        PelvisRings = [new(0.86f, 0.128f, 0.094f), new(0.93f, 0.166f, 0.107f), new(1.0f, 0.161f, 0.103f), new(1.08f, 0.149f, 0.099f, 0.004f)],
        SpineRings = [new(1.04f, 0.151f, 0.1f, 0.004f), new(1.12f, 0.149f, 0.101f, 0.006f), new(1.2f, 0.156f, 0.108f, 0.006f), new(1.26f, 0.163f, 0.113f, 0.006f)],
        ChestRings =
        [
            new(1.2f, 0.158f, 0.11f, 0.006f), new(1.29f, 0.172f, 0.118f, 0.01f), new(1.37f, 0.178f, 0.119f, 0.008f),
            new(1.43f, 0.176f, 0.106f, 0.002f, 0.35f), new(1.47f, 0.145f, 0.088f, -0.004f, 0.2f), new(1.497f, 0.09f, 0.068f, -0.004f),
        ],
        NeckRadius = 0.058f,
        HeadRadii = new Vector3(0.079f, 0.118f, 0.1f),
        HeadCentre = new Vector3(0, 0.1f, 0.012f),
        UpperArmRadii = [0.047f, 0.045f, 0.038f],
        LowerArmRadii = [0.039f, 0.041f, 0.028f],
        UpperLegRadii = [0.086f, 0.074f, 0.057f],
        LowerLegRadii = [0.054f, 0.058f, 0.036f],
        HandWidth = 0.085f,
        FootLength = 0.26f,
        FootWidth = 0.1f,
    };

    /// <summary>
    /// Follows the same pattern as the male table, with pelvis rings at HipHeight (0.875) and
    /// WaistHeight (1.02) and overlaps from 0.98 to 1.02 and from 1.13 to 1.17. The chest has seven
    /// rings here instead of six.
    /// </summary>
    private static readonly BodyProportions FemaleBody = new()
    {
        AnkleHeight = 0.078f,
        KneeHeight = 0.47f,
        HipHeight = 0.875f,
        WaistHeight = 1.02f,
        ChestHeight = 1.15f,
        ShoulderHeight = 1.332f,
        NeckBaseHeight = 1.395f,
        HeadBaseHeight = 1.448f,
        ShoulderX = 0.157f,
        HipJointX = 0.092f,
        UpperArmLength = 0.27f,
        LowerArmLength = 0.235f,
        HandLength = 0.165f,
        ArmRestAngle = 12f,
        PelvisRings = [new(0.8f, 0.13f, 0.096f), new(0.875f, 0.178f, 0.113f, -0.004f), new(0.95f, 0.163f, 0.102f), new(1.02f, 0.126f, 0.088f, 0.004f)],
        SpineRings = [new(0.98f, 0.132f, 0.09f, 0.004f), new(1.04f, 0.122f, 0.086f, 0.005f), new(1.11f, 0.13f, 0.092f, 0.005f), new(1.17f, 0.14f, 0.1f, 0.006f)],
        ChestRings =
        [
            new(1.13f, 0.138f, 0.097f, 0.006f), new(1.19f, 0.147f, 0.124f, 0.02f), new(1.24f, 0.151f, 0.126f, 0.018f),
            new(1.3f, 0.155f, 0.1f, 0.004f, 0.3f), new(1.345f, 0.15f, 0.09f, 0f, 0.35f), new(1.378f, 0.115f, 0.072f, -0.004f, 0.2f), new(1.4f, 0.07f, 0.056f, -0.004f),
        ],
        NeckRadius = 0.05f,
        HeadRadii = new Vector3(0.074f, 0.112f, 0.095f),
        HeadCentre = new Vector3(0, 0.097f, 0.012f),
        UpperArmRadii = [0.044f, 0.039f, 0.033f],
        LowerArmRadii = [0.033f, 0.034f, 0.024f],
        UpperLegRadii = [0.09f, 0.076f, 0.055f],
        LowerLegRadii = [0.05f, 0.054f, 0.033f],
        HandWidth = 0.075f,
        FootLength = 0.235f,
        FootWidth = 0.088f,
    };

    /// <summary>
    /// The base recipe is given by name only, so StandardRecipes has to supply one with that name;
    /// otherwise the build logs a warning and leaves the eyebrow slot empty.
    /// </summary>
    internal static RaceDefinition CreateMale() => new(MaleBody)
    {
        Name = Male,
        Animator = AvatarAnimatorController.Controller,
        DefaultColors = Colors("#C98E6A", "#3B2A20", "#5B3A21"),
        BaseRecipes = new Dictionary<string, string> { [EyebrowsSlot] = StandardRecipes.MaleEyebrows },
    };

    internal static RaceDefinition CreateFemale() => new(FemaleBody)
    {
        Name = Female,
        Female = true,
        Animator = AvatarAnimatorController.Controller,
        DefaultColors = Colors("#D9A383", "#4A3022", "#4B3A2A"),
        BaseRecipes = new Dictionary<string, string> { [EyebrowsSlot] = StandardRecipes.FemaleEyebrows },
    };

    /// <summary>
    /// Colours are hex texts, and the second argument is the gloss, from 0.1 for skin and shirt up
    /// to 0.6 for the eyes. The shirt colour is the same for both races and shows only when neither
    /// the avatar nor a worn recipe sets that channel.
    /// </summary>
    private static Dictionary<string, SharedColor> Colors(string skin, string hair, string eyes) => new()
    {
        [BodyMeshes.SkinChannel] = SharedColor.Of(Color.Parse(skin), 0.1f),
        [HairMeshes.HairChannel] = SharedColor.Of(Color.Parse(hair), 0.3f),
        [FaceMeshes.EyesChannel] = SharedColor.Of(Color.Parse(eyes), 0.6f),
        [ClothingMeshes.ShirtChannel] = SharedColor.Of(Color.Parse("#DADDE2"), 0.1f),
    };
}
