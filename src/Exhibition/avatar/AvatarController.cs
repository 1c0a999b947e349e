using System.Collections;
using Exhibition.Avatar.Characters;
using Exhibition.Engine.Objects;
using Exhibition.Net;

namespace Exhibition.Avatar;

/// <summary>
/// Edits one live avatar that stays in the scene. A look is applied only when the previous build has finished;
/// of the looks that arrive meanwhile only the latest is kept. It waits for the avatar's own first build before
/// it applies anything.
/// </summary>
public sealed class AvatarController
{
    private MasterAvatarRepo? repo;
    private Component? crtAgent;
    private AvatarCustomization? currentData;
    private AvatarCustomization? nextData;
    private bool building = true;

    /// <summary>The live avatar placed in the scene.</summary>
    public CharacterAvatar? avatar;

    /// <summary>A look is being built (or the first build is awaited); new looks wait.</summary>
    public bool Building => building;

    public AvatarCustomization? PendingLook => nextData;

    public void Setup(MasterAvatarRepo repo, Component crtAgent)
    {
        ArgumentNullException.ThrowIfNull(repo);
        ArgumentNullException.ThrowIfNull(crtAgent);
        if (avatar is null)
        {
            throw new InvalidOperationException("The avatar controller has no avatar to edit.");
        }

        this.repo = repo;
        this.crtAgent = crtAgent;
        avatar.CharacterUpdated += DelayedAvatarUpdate;
    }

    public void Load(AvatarCustomization data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (building)
        {
            nextData = data;
            return;
        }

        repo!.ToAvatar(avatar!, data);
        building = true;
        avatar!.BuildCharacter();
    }

    public void LoadRandom() => Load(repo!.GetRandom());

    private void DelayedAvatarUpdate(CharacterData data) => crtAgent!.StartRoutine(DelayedAvatarUpdateRoutine(1, data));

    private IEnumerator DelayedAvatarUpdateRoutine(int frames, CharacterData data)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }

        avatar!.CharacterUpdated -= DelayedAvatarUpdate;
        avatar.CharacterUpdated += UpdateAvatar;
        UpdateAvatar(data);
    }

    private void UpdateAvatar(CharacterData data)
    {
        building = false;
        if (nextData is not null && !ReferenceEquals(nextData, currentData))
        {
            Load(nextData);
            currentData = nextData;
            nextData = null;
        }
    }
}
