/*
 * Drives a wandering avatar on the flat, walkable ground of a CrowdWorld and watches its state
 * frame by frame. The Wanderer helper builds an avatar by hand, with animator, mover, navigation
 * agent and controller, so each test sets only the move chance. One test follows a whole walk,
 * from picked point through arrival to the next pick, and the other shows that a failed draw
 * leaves the avatar where it was created. Fixed random seeds make the picked points repeatable.
 */
using System.Numerics;
using Exhibition.Avatar;
using Exhibition.Avatar.Characters;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Physics;

namespace Exhibition.Tests.Avatar.Crowd;

public sealed class RandomAICharacterControllerTests
{
    [Fact]
    public void An_active_wanderer_walks_to_a_point_of_the_grid_stops_there_idle_and_then_picks_the_next()
    {
        var crowd = new CrowdWorld();
        var (wanderer, animator) = Wanderer(crowd, moveChance: 1);

        crowd.Avatars.Step(2);
        Assert.True(wanderer.isMoving);
        var agent = wanderer.navAgent!;
        var first = agent.Destination;
        // The avatar starts at the origin, so the length of the destination on the ground plane is
        // the walking distance. The extra 0.5 over maxWalkRadius (4 here) leaves room for a point
        // moved onto the grid.
        var distance = Vector2.Distance(new Vector2(first.X, first.Z), Vector2.Zero);
        Assert.InRange(distance, 0f, wanderer.maxWalkRadius + 0.5f);
        Assert.True(crowd.Avatars.World.Navigation.Grid!.IsWalkable(first));

        crowd.Avatars.Step(5);
        Assert.True(animator.GetBool(wanderer.forawrdAnimation));
        Assert.False(animator.GetBool(wanderer.idleAnimation));

        // Up to 1200 frames are allowed for the walk; the animator flags must have swapped by the
        // frame in which isMoving drops.
        crowd.Avatars.StepUntil(() => !wanderer.isMoving, 1200);
        Assert.False(animator.GetBool(wanderer.forawrdAnimation));
        Assert.True(animator.GetBool(wanderer.idleAnimation));
        var stop = wanderer.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(stop.X, stop.Z), new Vector2(first.X, first.Z)) < 0.3f, "stopped at " + stop + " short of " + first);

        // A single frame is enough for the next pick, because a move chance of 1 lets every draw
        // succeed.
        crowd.Avatars.Step();
        Assert.True(wanderer.isMoving);
        Assert.NotEqual(first, agent.Destination);
    }

    [Fact]
    public void A_wanderer_whose_draw_failed_never_walks()
    {
        var crowd = new CrowdWorld();
        var (wanderer, _) = Wanderer(crowd, moveChance: 0);

        crowd.Avatars.Step(120);

        Assert.False(wanderer.active);
        Assert.False(wanderer.isMoving);
        Assert.Equal(Vector3.Zero, wanderer.Transform.Position);
    }

    private static (RandomAICharacterController Wanderer, Animator Animator) Wanderer(CrowdWorld crowd, float moveChance)
    {
        var avatar = crowd.Avatars.World.CreatePersistentObject("Wanderer");
        var animator = avatar.AddComponent(new Animator { Controller = AvatarAnimatorController.Controller });
        avatar.AddComponent<CharacterMover>().Center = new Vector3(0, AvatarCreator.WandererCentreHeight, 0);
        // The agent only plans the path; with UpdatePosition off it does not move the avatar
        // itself.
        avatar.AddComponent<NavAgent>().UpdatePosition = false;
        var wanderer = avatar.AddComponent(new RandomAICharacterController { MoveChance = moveChance, minWalkRadius = 2, maxWalkRadius = 4, Speed = 3, Random = new Random(3) });
        return (wanderer, animator);
    }
}
