using Exhibition.Engine.Objects;

namespace Exhibition.Net;

/// <summary>
/// The booth assistants this server knows, by user id: where each one stands and its current avatar.
/// Profiles are kept for the life of the process, so a returning assistant is placed without asking the
/// back end again.
/// </summary>
public sealed class AssistantRepo
{
    public readonly List<AssistantProfile> agents = [];

    public readonly Dictionary<int, AssistantProfile> agentsDic = [];

    /// <summary>Adds a profile standing at <paramref name="position"/>; an id that has one keeps it (the first booth listed wins).</summary>
    public void AddProfile(int id, Transform position)
    {
        ArgumentNullException.ThrowIfNull(position);
        if (agentsDic.ContainsKey(id))
        {
            return;
        }

        var profile = new AssistantProfile(position);
        agents.Add(profile);
        agentsDic.Add(id, profile);
    }

    public AssistantProfile? GetProfile(int userID) => agentsDic.GetValueOrDefault(userID);

    /// <summary>Records the assistant's current avatar; the id must have a profile.</summary>
    public void SetAgent(int id, AvatarNetwork avatar)
    {
        if (!agentsDic.TryGetValue(id, out var profile))
        {
            throw new KeyNotFoundException("no assistant profile for user " + id);
        }

        profile.avatarNetwork = avatar;
    }
}

/// <summary>One assistant: the booth place where it stands and faces, and its avatar while connected.</summary>
public sealed class AssistantProfile(Transform place)
{
    public readonly Transform place = place;

    public AvatarNetwork? avatarNetwork;
}
