namespace Exhibition.Avatar.Characters;

/// <summary>Material properties the character system writes besides the colour.</summary>
internal static class MaterialNames
{
    public const string Glossiness = "_Glossiness";
    public const string Metallic = "_MetallicColor";
}
