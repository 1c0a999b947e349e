using System.Numerics;
using Exhibition.Avatar;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Networking.Components;
using Exhibition.Social;

namespace Exhibition.Net;

/// <summary>
/// How each copy of an avatar sets itself up and tears down: the owner becomes the stage's local player and
/// points at others, remote copies show their name, a console line and their map icon; the owner enters a
/// chat area after staying five seconds in it.
/// </summary>
public sealed partial class AvatarNetwork
{
    public const string ConsoleLineFormat = PresenceLines.ConsoleLineFormat;
    public const string EnteredWord = PresenceLines.EnteredWord;
    public const string LeftWord = PresenceLines.LeftWord;
    public const string AssistantLineColor = PresenceLines.AssistantLineColor;
    public const string GuestLineColor = PresenceLines.GuestLineColor;

    /// <summary>Metres from the camera beyond which a remote avatar is far: no name over it, and its animation posed less often.</summary>
    public const float FarFromCamera = 25f;

    /// <summary>A far avatar's body is posed every this many frames.</summary>
    public const int FarAnimationEvery = 3;

    // Resolved from the stage's container at client set-up.
    private AvatarClientServices services = AvatarClientServices.None;
    private TrackersManager? trackersManager;
    private bool isFar;

    // Template parts: set by the avatar template; a copy without one of them goes without it.
    public AvatarMovement? movement;
    public CharacterControllerV2? characterController;
    public AvatarButton? chatButton;
    public AvatarButton? infoButton;
    public SceneObject? CameraRig;
    public NetworkAnimator? networkAnimator;
    public NavAgent? navAgent;
    public CapsuleCollider? collider;
    public CharacterMover? colliderController;
    public AvatarNameView? nameView;
    public ConsoleViewController? console;

    /// <summary>The owner points at avatars and objects while this is set.</summary>
    public bool EnableRaycast { get; private set; } = true;

    /// <summary>Whether an avatar of this copy's world has been owned yet (the visit statistic went out then).</summary>
    public bool AvatarEntered => services.Visit?.AvatarEntered ?? false;

    public override void OnStartClient()
    {
        services = AvatarClientServices.Resolve(containerUtil.GetSceneContainer());
        if (services.Console is { } sceneConsole)
        {
            console = sceneConsole;
        }

        chatButton?.Setup(Transform);
        infoButton?.Setup(Transform);
        SetMovmentState(false);
        if (record?.userInfo.name is { } name)
        {
            SceneObject.Name = name;
        }

        BuildBody();
        if (IsLocalPlayer)
        {
            OwnerSetup();
        }
        else
        {
            RemoteSetup();
        }
    }

    public override void OnStopClient()
    {
        services.Map?.RemoveMarker(Transform);
        if (IsOwned)
        {
            return;
        }

        WriteConsoleLog(false);
        services.AdminPanel?.RemoveUser(this);
    }

    public void SetMovmentState(bool state)
    {
        if (state && !isAvatarReady)
        {
            return;
        }

        if (characterController is not null)
        {
            characterController.Enabled = state;
        }

        if (navAgent is not null)
        {
            navAgent.Enabled = state;
        }

        if (!IsOwned)
        {
            if (collider is not null)
            {
                collider.Enabled = !state;
            }

            if (colliderController is not null)
            {
                colliderController.Enabled = state;
            }
        }
    }

    public void SetRayCastState(bool value) => EnableRaycast = value;

    public void ShowButtons()
    {
        chatButton?.Show();
        if (record?.userInfo.roleID != (int)ClientType.Assistant)
        {
            infoButton?.Show();
        }
    }

    public void HideButtons()
    {
        chatButton?.Hide();
        infoButton?.Hide();
    }

    public string GetLineColor() => PresenceLines.LineColor(record?.userInfo);

    public void WriteConsoleLog(bool Enter) => PresenceLines.Write(console, PresenceLines.Arrival(record?.userInfo.name, Enter), GetLineColor());

    protected override void Update()
    {
        if (!IsClient)
        {
            return;
        }

        if (IsLocalPlayer && EnableRaycast && trackersManager is not null && record?.userInfo.roleID is (int)ClientType.Admin or (int)ClientType.Client)
        {
            trackersManager.Update();
        }

        var camera = services.Camera is { IsDestroyed: false } own ? own : World.Rendering.MainCamera;
        if (camera is null)
        {
            return;
        }

        var cameraPosition = camera.Transform.Position;
        if (!IsOwned)
        {
            var far = Vector3.DistanceSquared(Transform.Position, cameraPosition) > FarFromCamera * FarFromCamera;
            if (far != isFar)
            {
                isFar = far;
                nameView?.SceneObject.SetActive(!far && record?.userInfo.name is not null);
            }

            if (bodyAnimator is { } animator)
            {
                animator.EvaluateEvery = far ? FarAnimationEvery : 1;
            }

            nameView?.Follow(Transform.Position, cameraPosition);
        }

        chatButton?.Face(cameraPosition);
        infoButton?.Face(cameraPosition);
    }

    private void OwnerSetup()
    {
        CameraRig?.SetActive(true);
        if (services.SceneManager is { } manager)
        {
            manager.LocalPlayer = this;
        }

        var role = services.UserData?.userInfo.roleID ?? record?.userInfo.roleID;
        if (role is (int)ClientType.Admin or (int)ClientType.Client)
        {
            services.Map?.AddOwnerMarker(Transform);

            // The visit is counted once per program run, whichever floor the visitor starts on.
            if (services.Visit?.Enter() ?? false)
            {
                services.WebRequests?.StatistcsVistor();
            }
        }
        else if (role == (int)ClientType.Assistant)
        {
            services.StageView?.SceneObject.SetActive(true);
        }

        if (services.Constants is { } constants && services.Camera is { } camera)
        {
            movement?.SetUpLocalPlayer(constants, camera);
        }

        if (services.Constants is { loadTest: true } && characterController is not null && GetComponent<AvatarRandomMover>() is null)
        {
            SceneObject.AddComponent(new AvatarRandomMover { characterController = characterController, Random = services.Random ?? Random.Shared });
        }

        if (role is (int)ClientType.Admin or (int)ClientType.Client or (int)ClientType.Assistant && services is { Input: { } input, Camera: { } avatarCamera })
        {
            trackersManager = PointingTrackers.ForLocalAvatar(
                Transform, CameraRig?.Transform ?? Transform, input, avatarCamera, services.EventSystem, OnAvatarExit, OnAvatarEnter, (target, _) => OnAvatarClick(target));
        }
    }

    private void RemoteSetup()
    {
        services.Map?.AddClientMarker(Transform);
        nameView?.Show(record?.userInfo.name);
        WriteConsoleLog(true);
        services.AdminPanel?.AddUser(this);
        if (record?.userInfo.roleID == (int)ClientType.Client)
        {
            services.Sounds?.Play(AssistantSfx.UserEnter);
        }
    }
}
