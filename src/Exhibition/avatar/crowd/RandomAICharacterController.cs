using System.Numerics;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;

namespace Exhibition.Avatar;

/// <summary>
/// Walks a crowd avatar to random places of the navigation grid and back to idle in between. Whether it walks at
/// all is drawn once when it starts (<see cref="MoveChance"/>). The agent plans and steers; the character mover
/// moves, so walls and other solids still stop the avatar.
/// </summary>
public sealed class RandomAICharacterController : Component
{
    /// <summary>How far from the chosen point the navigation grid is searched.</summary>
    public const float SampleDistance = 50f;

    public float MoveChance;
    public float minWalkRadius = 10f;
    public float maxWalkRadius = 20f;
    public float Speed = 20f;
    public string forawrdAnimation = "forward";
    public string idleAnimation = "idle";

    public CharacterMover? characterController;
    public NavAgent? navAgent;
    public Animator? animator;
    public bool isMoving;
    public bool wasMoving;
    public bool active;
    public Vector3 lastPosition;

    /// <summary>The draws of the walk and its targets; replaceable so that a test can fix them.</summary>
    public Random Random { get; set; } = Random.Shared;

    protected override void Start()
    {
        active = Random.NextSingle() < MoveChance;
        navAgent = SceneObject.GetComponentInChildren<NavAgent>();
        characterController = GetComponent<CharacterMover>();
        animator = GetComponent<Animator>() ?? SceneObject.GetComponentInChildren<Animator>();
    }

    protected override void Update()
    {
        if (navAgent is null || characterController is null)
        {
            return;
        }

        if (!isMoving && active)
        {
            PickTarget(navAgent);
        }

        var dt = World.Clock.DeltaTime;
        if (MathF.Abs(navAgent.RemainingDistance - navAgent.StoppingDistance) > Speed * dt * 2)
        {
            var direction = navAgent.DesiredVelocity;
            direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.Zero;
            direction.Y = 0;
            characterController.Move(direction * dt * Speed);
            wasMoving = true;
            SetWalking(true);
            lastPosition = Transform.Position;
        }
        else if (wasMoving)
        {
            characterController.Move(Vector3.Zero);
            navAgent.ResetPath();
            SetWalking(false);
            isMoving = false;
            wasMoving = false;
        }
    }

    /// <summary>
    /// A point of the floor (the horizontal plane through the avatar) between the two radii away in a random
    /// direction, snapped to the navigation grid.
    /// </summary>
    private void PickTarget(NavAgent agent)
    {
        var offset = RandomPoints.InsideUnitCircle(Random);
        var distance = minWalkRadius + (Random.NextSingle() * (maxWalkRadius - minWalkRadius));
        var position = Transform.Position;
        var target = new Vector3(position.X + (offset.X * distance), position.Y, position.Z + (offset.Y * distance));
        if (World.Navigation.SamplePosition(target, out var hit, SampleDistance, NavAreas.Walkable))
        {
            agent.SetDestination(hit.Position);
            lastPosition = position;
            isMoving = true;
        }
    }

    private void SetWalking(bool walking)
    {
        if (animator is null)
        {
            return;
        }

        animator.SetBool(idleAnimation, !walking);
        animator.SetBool(forawrdAnimation, walking);
    }
}
