using System.Numerics;
using Exhibition.Character;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Objects;

namespace Exhibition.Avatar;

/// <summary>
/// Makes the visitor's own avatar wander in load-test mode: whenever its movement controller is on and not walking
/// a path, it picks a point <see cref="moveRadius"/> away in a random direction and, when the grid joins the two,
/// walks there with the controller as a tap would.
/// </summary>
public sealed class AvatarRandomMover : Component
{
    /// <summary>How far from the avatar and from the chosen point the navigation grid is searched.</summary>
    public const float SampleDistance = 5f;

    public CharacterControllerV2? characterController;
    public float moveRadius = 10f;
    public int areaMask = NavAreas.Walkable;

    private readonly NavPath path = new();

    /// <summary>The draws of the directions; replaceable so that a test can fix them.</summary>
    public Random Random { get; set; } = Random.Shared;

    protected override void LateUpdate()
    {
        var controller = characterController;
        if (controller is null || !controller.Enabled || controller.isNavAgentMoving)
        {
            return;
        }

        var navigation = World.Navigation;
        if (!navigation.SamplePosition(Transform.Position, out var from, SampleDistance, areaMask))
        {
            return;
        }

        var direction = RandomPoints.InsideUnitSphere(Random);
        direction.Y = 0;
        if (direction.LengthSquared() < 1e-8f)
        {
            return;
        }

        direction = Vector3.Normalize(direction);
        if (!navigation.SamplePosition(from.Position + (direction * moveRadius), out var to, SampleDistance, areaMask))
        {
            return;
        }

        if (navigation.CalculatePath(from.Position, to.Position, path, areaMask) && path.Status == NavPathStatus.Complete)
        {
            controller.MoveTo(to.Position);
        }
    }
}
