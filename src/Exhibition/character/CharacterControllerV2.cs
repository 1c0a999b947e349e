using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Input;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Networking.Components;

namespace Exhibition.Character;

/// <summary>
/// Walks and turns the avatar from the keys and the joystick, walks it along a grid path to a tapped point of the
/// ground, plays the animation state of what it does and the gestures of their keys. Every avatar carries one;
/// only the local visitor's is enabled. Manual input cancels a walk and a gesture.
/// </summary>
public sealed class CharacterControllerV2 : Component
{
    public const string StateParameter = "state";
    public const string IdleStateName = "idle";
    public const float TapRayLength = 100f;

    /// <summary>A key step must end this close to walkable ground, or the avatar stays put.</summary>
    public const float StepSampleDistance = 0.3f;

    /// <summary>A step blocked by an obstacle still slides along it by this share of the step.</summary>
    public const float SlideShare = 0.5f;

    /// <summary>Walking head-on into an obstacle, the avatar goes round it when its end is within this distance to a side.</summary>
    public const float DetourReach = 1.5f;

    private const float SlideTolerance = 0.02f;

    /// <summary>At start the avatar is put on walkable ground within this distance.</summary>
    public const float StartSampleDistance = 10f;

    public const string NoSceneContainerMessage = "There is no scene container to take the input and the camera from.";

    private readonly ContainerUtil? containerUtil;
    private InputProvider? ownInput;
    private bool started;

    public CharacterControllerV2()
    {
    }

    /// <summary>A controller that takes the input service and the camera from the active scene's container at start.</summary>
    public CharacterControllerV2(ContainerUtil containerUtil)
    {
        this.containerUtil = containerUtil;
    }

    /// <summary>Walking (keys, joystick and tap-to-walk); turning is always allowed.</summary>
    public bool EnableMovement = true;

    public bool EnableGroundTapMovement = true;

    public bool EnableGesture = true;

    /// <summary>Units per second; also the navigation agent's speed.</summary>
    public float Speed = 5f;

    /// <summary>Degrees per second; also the navigation agent's angular speed.</summary>
    public float TurnSpeed = 5f;

    public List<CharacterGestureAnimation> gestureAnimations = [];

    public string resetGestureTrigger = "reset";

    /// <summary>Colliders with this tag can be walked to by tapping.</summary>
    public string GroundTag = "ground";

    /// <summary>Makes the walk marker's model in a scene; the plain marker when not set.</summary>
    public Func<Scene, WalkMarker>? walkMarkerTemplate;

    public ICharacterAnimator? animator;

    public NetworkAnimator? networkAnimator;

    public NavAgent? navAgent;

    /// <summary>The camera whose view tap rays leave.</summary>
    public Camera? agentCamera;

    public InputProvider? input;

    /// <summary>The capsule mover that makes moves collision-aware.</summary>
    public CharacterMover? controller;

    public WalkMarker? marker;

    /// <summary>Layers hit by tap rays.</summary>
    public LayerMask mask;

    /// <summary>A tap-to-walk or scripted walk is under way.</summary>
    public bool isNavAgentMoving { get; private set; }

    /// <summary>The last animation state set.</summary>
    public CharacterAnimationState State { get; private set; }

    /// <summary>Walks to <paramref name="point"/> along the grid, with the marker there.</summary>
    public void MoveTo(Vector3 point)
    {
        if (navAgent is null)
        {
            Log.Warning("The avatar " + SceneObject.Name + " has no navigation agent to walk with.");
            return;
        }

        navAgent.SetDestination(point);
        Marker()?.Show(point);
        SetAnimation(CharacterAnimationState.Forward);
        isNavAgentMoving = true;
    }

    public void StopNavAgent()
    {
        if (navAgent is { IsActiveAndEnabled: true })
        {
            navAgent.ResetPath();
        }

        marker?.Hide();
        isNavAgentMoving = false;
    }

    /// <summary>Switches the navigation agent and the capsule mover on or off; off also ends a walk.</summary>
    public void SetControllerState(bool state)
    {
        if (navAgent is not null)
        {
            navAgent.Enabled = state;
        }

        if (controller is not null)
        {
            controller.Enabled = state;
        }

        if (!state)
        {
            isNavAgentMoving = false;
        }
    }

    public void SetAnimation(CharacterAnimationState state)
    {
        State = state;
        if (networkAnimator is not null)
        {
            // The relay plays it on every client, and here on the animator it was given.
            networkAnimator.SetInteger(StateParameter, (int)state);
            if (networkAnimator.Animator is not null)
            {
                return;
            }
        }

        animator?.SetInteger(StateParameter, (int)state);
    }

    /// <summary>Ends a gesture: for every client unless this animator already idles, then root motion off.</summary>
    public void StopGestureAnimation()
    {
        if (networkAnimator is not null && animator is not null && animator.GetCurrentStateName(0) != IdleStateName)
        {
            // Every walking frame ends a gesture. A reset still waiting here means no gesture has played since the
            // last one, and only a gesture uses it: relaying it again each frame would change nothing anywhere.
            if (!animator.IsTriggerSet(resetGestureTrigger))
            {
                NetworkedTrigger(resetGestureTrigger);
            }
        }
        else
        {
            animator?.SetTrigger(resetGestureTrigger);
        }

        if (animator is not null)
        {
            animator.ApplyRootMotion = false;
        }
    }

    /// <summary>Plays on <paramref name="bodyAnimator"/> from now on (the built body's animator).</summary>
    public void UseAnimator(Animator bodyAnimator) => animator = new AnimatorAdapter(bodyAnimator);

    /// <summary>Sets the walking and turning speeds, the navigation agent's as well.</summary>
    public void ApplySpeeds(float speed, float turnSpeed)
    {
        Speed = speed;
        TurnSpeed = turnSpeed;
        if (navAgent is not null)
        {
            navAgent.Speed = speed;
            navAgent.AngularSpeed = turnSpeed;
        }
    }

    protected override void Start()
    {
        started = true;
        controller ??= GetComponent<CharacterMover>();
        navAgent ??= GetComponent<NavAgent>();
        networkAnimator ??= GetComponent<NetworkAnimator>();
        animator ??= GetComponent<ICharacterAnimator>() ?? (GetComponent<Animator>() is { } own ? new AnimatorAdapter(own) : null);
        mask = LayerMask.GetMask("Default", "intractable", "avatar");
        marker ??= CreateMarker();
        marker?.Hide();
        if (navAgent is not null)
        {
            navAgent.Speed = Speed;
            navAgent.AngularSpeed = TurnSpeed;
            if (navAgent.IsActiveAndEnabled && World.Navigation.SamplePosition(Transform.Position, out var ground, StartSampleDistance))
            {
                navAgent.Warp(ground.Position);
            }
        }

        if (input is null || agentCamera is null)
        {
            TakeInputAndCamera();
        }
    }

    protected override void Update()
    {
        ownInput?.OnFrame();
        if (input is null)
        {
            return;
        }

        if (!input.Enable)
        {
            StopNavAgent();
            return;
        }

        var deltaTime = World.Clock.DeltaTime;
        CheckArrival(deltaTime);
        TapToWalk();

        var any = false;
        var turn = 0f;
        var displacement = Vector3.Zero;
        var state = CharacterAnimationState.Idle;
        if (input.Left)
        {
            turn -= TurnSpeed * deltaTime;
            state = CharacterAnimationState.Left;
            any = true;
        }

        if (input.Right)
        {
            // Added to a left turn the two cancel out; the state shows the later one.
            turn += TurnSpeed * deltaTime;
            state = CharacterAnimationState.Right;
            any = true;
        }

        if (turn != 0)
        {
            Transform.Rotation = Quaternion.Normalize(Quaternion.Concatenate(Transform.Rotation, Rotations.AngleAxis(turn, Vector3.UnitY)));
        }

        if (EnableMovement && input.Forward)
        {
            displacement = Transform.Forward * Speed * deltaTime;
            state = CharacterAnimationState.Forward;
            any = true;
        }

        if (EnableMovement && input.Backward)
        {
            displacement = -Transform.Forward * Speed * deltaTime;
            state = CharacterAnimationState.Backward;
            any = true;
        }

        if (any)
        {
            SetAnimation(state);
            StopNavAgent();
            StopGestureAnimation();
            Step(displacement);
            return;
        }

        if (isNavAgentMoving)
        {
            StopGestureAnimation();
        }
        else
        {
            SetAnimation(CharacterAnimationState.Idle);
        }

        if (EnableGesture)
        {
            PlayGestureKeys();
        }
    }

    protected override void LateUpdate() => ownInput?.OnLateFrame();

    protected override void OnDestroy()
    {
        if (marker is { IsDestroyed: false })
        {
            marker.SceneObject.Destroy();
        }
    }

    private void CheckArrival(float deltaTime)
    {
        if (!isNavAgentMoving || navAgent is null || navAgent.PathPending)
        {
            return;
        }

        if (navAgent.IsPathStale || navAgent.IsStopped || MathF.Abs(navAgent.RemainingDistance - navAgent.StoppingDistance) <= Speed * deltaTime * 2)
        {
            StopNavAgent();
        }
    }

    private void TapToWalk()
    {
        if (!EnableMovement || !EnableGroundTapMovement || input is null || !input.touch || agentCamera is not { IsAttached: true })
        {
            return;
        }

        var ray = agentCamera.ScreenPointToRay(input.GetLastPointerPosition());
        if (World.Physics.Raycast(ray, out var hit, TapRayLength, mask) && !input.IsPointerOverUIObject() && hit.SceneObject?.Tag == GroundTag)
        {
            MoveTo(hit.Point);
        }
    }

    /// <summary>Moves by a key step, kept on walkable ground when the navigation agent is on.</summary>
    private void Step(Vector3 displacement)
    {
        if (navAgent is { IsActiveAndEnabled: true })
        {
            var position = Transform.Position;
            if (!World.Navigation.SamplePosition(position + displacement, out var ground, StepSampleDistance))
            {
                return;
            }

            displacement = AlongObstacle(position, Flat(displacement), Flat(ground.Position - position));
        }

        controller?.Move(displacement);
    }

    /// <summary>
    /// The step an obstacle leaves: the nearest walkable point makes only the part of the step along the obstacle,
    /// which nearly head-on is next to nothing, so a blocked step slides on at least <see cref="SlideShare"/> of its
    /// length; head-on it goes round the obstacle to the side where its end is nearer, when that is within
    /// <see cref="DetourReach"/>. Against a long wall the avatar stays where the wall stops it.
    /// </summary>
    private Vector3 AlongObstacle(Vector3 position, Vector3 wanted, Vector3 moved)
    {
        var length = wanted.Length();
        var least = length * SlideShare;
        if (length < 1e-6f || moved.Length() >= least)
        {
            return moved;
        }

        var direction = wanted / length;
        var sideways = moved - (Vector3.Dot(moved, direction) * direction);
        var along = sideways.Length() > length * 0.05f ? Vector3.Normalize(moved) : DetourSide(position, direction, length);
        if (along is not { } way)
        {
            return moved;
        }

        var target = position + (way * least);
        return World.Navigation.SamplePosition(target, out var hit, SlideTolerance) ? Flat(hit.Position - position) : moved;
    }

    /// <summary>Right or left of the heading, whichever reaches open ground ahead sooner; null when neither does.</summary>
    private Vector3? DetourSide(Vector3 position, Vector3 direction, float step)
    {
        var cell = World.Navigation.Grid?.CellSize ?? 0.25f;
        var ahead = direction * MathF.Max(step * 2, cell);
        var right = new Vector3(direction.Z, 0, -direction.X);
        var rightOpen = true;
        var leftOpen = true;
        for (var offset = cell; offset <= DetourReach + 1e-4f && (rightOpen || leftOpen); offset += cell)
        {
            if (rightOpen && Probe(position + (right * offset), ahead, ref rightOpen))
            {
                return right;
            }

            if (leftOpen && Probe(position - (right * offset), ahead, ref leftOpen))
            {
                return -right;
            }
        }

        return null;
    }

    /// <summary>Whether the way ahead is open from a point beside the avatar; a point that is not open itself closes that side.</summary>
    private bool Probe(Vector3 aside, Vector3 ahead, ref bool sideOpen)
    {
        sideOpen = Open(aside);
        return sideOpen && Open(aside + ahead);
    }

    private bool Open(Vector3 point) => World.Navigation.SamplePosition(point, out var hit, SlideTolerance) && Flat(hit.Position - point).Length() < SlideTolerance;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private void PlayGestureKeys()
    {
        if (input?.IsTyping == true)
        {
            return;
        }

        var keys = World.Input;
        foreach (var gesture in gestureAnimations)
        {
            if (keys.GetKeyDown(gesture.key))
            {
                NetworkedResetTrigger(resetGestureTrigger);
                NetworkedTrigger(gesture.animationName);
            }
        }
    }

    private void NetworkedTrigger(string name)
    {
        if (networkAnimator is not null)
        {
            networkAnimator.SetTrigger(name);
            if (networkAnimator.Animator is not null)
            {
                return;
            }
        }

        animator?.SetTrigger(name);
    }

    private void NetworkedResetTrigger(string name)
    {
        if (networkAnimator is not null)
        {
            networkAnimator.ResetTrigger(name);
            if (networkAnimator.Animator is not null)
            {
                return;
            }
        }

        animator?.ResetTrigger(name);
    }

    private WalkMarker? Marker()
    {
        if (marker is null && started)
        {
            marker = CreateMarker();
        }

        return marker;
    }

    private WalkMarker? CreateMarker()
    {
        if (SceneObject.Scene is not { } scene)
        {
            return null;
        }

        return walkMarkerTemplate?.Invoke(scene) ?? WalkMarkerTemplate.Create(scene);
    }

    private void TakeInputAndCamera()
    {
        try
        {
            var container = containerUtil?.GetSceneContainer() ?? throw new InvalidOperationException(NoSceneContainerMessage);
            input ??= container.Resolve<InputProvider>();
            agentCamera ??= container.ResolveOptional<Camera>() ?? World.Rendering.MainCamera;
        }
        catch (Exception e) when (e is InvalidOperationException or Autofac.Core.DependencyResolutionException or ObjectDisposedException)
        {
            Log.Error(e.Message);
            if (input is null)
            {
                ownInput = new InputProvider(World);
                input = ownInput;
            }

            agentCamera ??= World.Rendering.MainCamera;
        }
    }
}
