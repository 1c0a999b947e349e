using System.Globalization;
using System.Numerics;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Input;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Ui;
using Exhibition.Net;
using Exhibition.Web;

namespace Exhibition.Avatar;

/// <summary>
/// Fills the hall with built avatars that are not visitors, for load tests and demonstrations: one on K, one every
/// <see cref="frameBetween"/> frames while <see cref="AutoCreate"/> is on (H switches it) up to <see cref="limit"/>,
/// placed on the ground in the start–end area or around the visitor; M sets every one of them wandering. The
/// visitor is looked up when first needed: the stage makes its coordinator after its builders.
/// </summary>
public sealed class AvatarCreator(Lazy<ILocalPlayerPosition> localPlayer, CharcterBuilder builder, MasterAvatarRepo repo, IInputDevice input) : Component
{
    public const string CountPrefix = "Active Clients : ";
    public const string GroundTag = "ground";
    public const float PlacementHeight = 4f;
    public const float GroundRayLength = 50f;

    /// <summary>Points tried for ground before an avatar is given up (an area without ground would never yield one).</summary>
    public const int GroundAttempts = 64;

    public const float WandererCentreHeight = 1.0925f;
    public const float WandererSpeed = 3f;
    public const float WandererMoveChance = 0.3f;

    public Text? text;
    public bool CreateAroundPlayer;
    public bool AutoCreate;
    public float radius = 5f;
    public int frameBetween = 100;
    public int limit = 2000;
    public Vector3 start;
    public Vector3 end;
    public GenrationType genrationType = GenrationType.Default;
    public List<AvatarCustomization> customSets = [];
    public List<SceneObject> avatars = [];

    /// <summary>Shown as the number of active clients; it counts the visitor too, so it starts at 1.</summary>
    public int count = 1;

    /// <summary>Avatars asked of the builder and not yet delivered.</summary>
    public int Pending { get; private set; }

    /// <summary>The draws of places, looks and turns; replaceable so that a test can fix them.</summary>
    public Random Random { get; set; } = Random.Shared;

    public void CreateWithSettings()
    {
        if (CreateAroundPlayer)
        {
            CreateAvatar(GetPositionAroundPlayer);
        }
        else
        {
            CreateAvatar(GetPositionFromStartToEnd);
        }
    }

    /// <summary>Finds ground below points of the generator, then asks the builder for a body and stands it there.</summary>
    public void CreateAvatar(Func<Vector3> positionGenerator)
    {
        ArgumentNullException.ThrowIfNull(positionGenerator);
        RaycastHit ground = default;
        var found = false;
        for (var attempt = 0; attempt < GroundAttempts && !found; attempt++)
        {
            found = World.Physics.Raycast(positionGenerator(), -Vector3.UnitY, out ground, GroundRayLength, LayerMask.Everything)
                && ground.SceneObject?.Tag == GroundTag;
        }

        if (!found)
        {
            Log.Warning("no ground was found for a crowd avatar after " + GroundAttempts + " tries");
            return;
        }

        var look = CrowdLooks.Choose(genrationType, repo, customSets, Random);
        var point = ground.Point;
        var turn = Random.Next(0, 360);
        Pending++;
        builder.CreateAvatar(look, animator =>
        {
            Pending--;
            Place(animator, point, turn);
        });
    }

    public Vector3 GetPositionFromStartToEnd() => new(
        start.X + (Random.NextSingle() * (end.X - start.X)),
        PlacementHeight,
        start.Z + (Random.NextSingle() * (end.Z - start.Z)));

    /// <summary>A point within <see cref="radius"/> of the visitor at the placement height; the start–end area while there is no visitor.</summary>
    public Vector3 GetPositionAroundPlayer()
    {
        if (!localPlayer.Value.TryGetPosition(out var centre))
        {
            return GetPositionFromStartToEnd();
        }

        var point = centre + (RandomPoints.InsideUnitSphere(Random) * radius);
        point.Y = PlacementHeight;
        return point;
    }

    /// <summary>Gives an avatar the parts to walk on its own and a wanderer that moves it now and then.</summary>
    public void MakeItMove(SceneObject avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        if (avatar.GetComponent<RandomAICharacterController>() is not null)
        {
            return;
        }

        var mover = avatar.AddComponent<CharacterMover>();
        mover.Center = new Vector3(0, WandererCentreHeight, 0);
        var agent = avatar.AddComponent<NavAgent>();

        // The mover does the moving, so walls still stop it; the agent only plans and steers.
        agent.UpdatePosition = false;
        avatar.AddComponent(new RandomAICharacterController { Speed = WandererSpeed, MoveChance = WandererMoveChance, Random = Random });
    }

    protected override void Update()
    {
        if (input.GetKeyDown(Key.H))
        {
            AutoCreate = !AutoCreate;
        }

        // Avatars still being built count toward the limit, or slow builds would let it be passed.
        var due = AutoCreate && count + Pending < limit && frameBetween > 0 && World.Clock.FrameCount % frameBetween == 0;
        if (due || input.GetKeyDown(Key.K))
        {
            CreateWithSettings();
        }

        if (input.GetKeyDown(Key.M))
        {
            foreach (var avatar in avatars.ToArray())
            {
                if (!avatar.IsDestroyed)
                {
                    MakeItMove(avatar);
                }
            }
        }
    }

    private void Place(Animator animator, Vector3 point, int turn)
    {
        if (!IsAttached || SceneObject.IsDestroyed)
        {
            animator.SceneObject.Destroy();
            return;
        }

        var avatar = animator.SceneObject;
        avatar.Transform.SetParent(Transform, false);
        avatar.Transform.Position = point;
        avatar.Transform.Rotation = Rotations.Euler(0, turn, 0);
        avatars.Add(avatar);
        count++;
        if (text is not null)
        {
            text.Content = CountPrefix + count.ToString(CultureInfo.InvariantCulture);
        }
    }
}
