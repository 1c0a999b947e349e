using Exhibition.Avatar.Characters;
using Exhibition.Engine.Objects;

namespace Exhibition.Avatar;

/// <summary>Keeps a reference to the character system's asset index in a scene.</summary>
public sealed class AvatarHolder : Component
{
    public CharacterLibrary? assetIndexer;
}
