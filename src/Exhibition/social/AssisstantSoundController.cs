using Exhibition.Engine.Audio;
using Exhibition.Engine.Objects;

namespace Exhibition.Social;

/// <summary>The booth assistant's ear on the floor: a sound when a visitor arrives. Bound only for assistants.</summary>
public sealed class AssisstantSoundController : Component
{
    /// <summary>A clip of the sounds folder; without a file the player sounds a short tone.</summary>
    public const string DefaultUserEnterClip = "user-enter";

    public string UserEnterClip = DefaultUserEnterClip;

    /// <summary>Where the clip plays; the world's player when not set.</summary>
    public ISoundPlayer? source;

    public void Play(AssistantSfx sfx)
    {
        if (sfx != AssistantSfx.UserEnter)
        {
            return;
        }

        (source ?? World.Audio).PlayOneShot(UserEnterClip);
    }
}
