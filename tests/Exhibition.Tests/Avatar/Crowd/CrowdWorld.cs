using System.Numerics;
using Exhibition.Avatar;
using Exhibition.Engine.Input;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Physics;
using Exhibition.Web;

namespace Exhibition.Tests.Avatar.Crowd;

/// <summary>
/// The character system with a builder, a 20 × 20 ground slab (top at height 0, tagged as ground) with its walkable
/// grid, and a crowd creator placing avatars in the slab's middle.
/// </summary>
internal sealed class CrowdWorld
{
    public const float GroundSize = 20f;

    public CrowdWorld(ILocalPlayerPosition? localPlayer = null)
    {
        var ground = Avatars.World.CreatePersistentObject("Ground");
        ground.Tag = AvatarCreator.GroundTag;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(GroundSize, 1, GroundSize);
        Avatars.World.Navigation.Bake(new NavBakeSettings { Floors = [new NavFloorArea(-GroundSize / 2, -GroundSize / 2, GroundSize / 2, GroundSize / 2, 0)] });

        Builder = Avatars.World.CreatePersistentObject("Builder").AddComponent(new CharcterBuilder(Avatars.Context, Avatars.Repo, Avatars.Agent));
        Creator = Avatars.World.CreatePersistentObject("Creator").AddComponent(
            new AvatarCreator(new Lazy<ILocalPlayerPosition>(() => localPlayer ?? new NoLocalPlayerPosition()), Builder, Avatars.Repo, Avatars.World.Input) { Random = new Random(5) });
        Creator.start = new Vector3(-3, 0, -3);
        Creator.end = new Vector3(3, 0, 3);
        Avatars.Step();
    }

    public AvatarWorld Avatars { get; } = new();

    public CharcterBuilder Builder { get; }

    public AvatarCreator Creator { get; }

    public ScriptedInputDevice Input => (ScriptedInputDevice)Avatars.World.Input;

    /// <summary>Holds a key for one frame.</summary>
    public void Press(Key key)
    {
        Input.Hold(key);
        Avatars.Step();
        Input.Release(key);
    }

    /// <summary>Steps until no build is running or queued and every delivered body is placed.</summary>
    public void Settle(int frames = 600) => Avatars.StepUntil(() => !Builder.Processing && Builder.QueuedCount == 0 && Creator.Pending == 0, frames);
}
