using Exhibition.Net;

namespace Exhibition.Avatar;

/// <summary>Picks a crowd avatar's look by a <see cref="GenrationType"/>.</summary>
public static class CrowdLooks
{
    /// <summary>The look for the kind; a list kind without looks falls back to the all-zero look.</summary>
    public static AvatarCustomization Choose(GenrationType kind, MasterAvatarRepo repo, IReadOnlyList<AvatarCustomization> customSets, Random random)
    {
        ArgumentNullException.ThrowIfNull(repo);
        ArgumentNullException.ThrowIfNull(customSets);
        ArgumentNullException.ThrowIfNull(random);
        return kind switch
        {
            GenrationType.Random => repo.GetRandom(),
            GenrationType.List when customSets.Count > 0 => customSets[random.Next(customSets.Count)],
            _ => AvatarCustomization.Default,
        };
    }
}
