using System.Collections;
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Engine.Ui;
using Exhibition.Networking.Components;
using Exhibition.Avatar;
using Exhibition.Engine.Animation;
using Exhibition.Config;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Routines;
using Exhibition.Social;
using Exhibition.Stage;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Net;

/// <summary>
/// How each copy of an avatar sets itself up and tears down: the owner becomes the stage's local player and
/// points at others, remote copies show their name, a console line and their map icon; the owner enters a
/// chat area after staying five seconds in it.
/// </summary>
public sealed partial class AvatarNetwork
{
    public const string ConsoleLineFormat = "[{0}] has {1} the floor";
    public const string EnteredWord = "entered ";
    public const string LeftWord = "left";
    public const string AssistantLineColor = "#3498db";
    public const string GuestLineColor = "#bdc3c7";

    /// <summary>Metres between the camera and another avatar's name within which the name is hidden, and over which it fades in beyond that.</summary>
    public const float NameHiddenWithin = 2f;
    public const float NameFadeDistance = 2f;

    // The visit is counted once per program run, whichever floor the visitor starts on.
    private static bool avatarEntered;

    // Resolved from the stage's container at client set-up; a scene without one of them goes without it.
    private StageSceneManager? sceneManager;
    private Camera? avatarCamera;
    private UserData? userData;
    private IWebRequestManager? webrequestManager;
    private IMapMarkers? mapViewController;
    private IAdminPanel? adminPanelViewController;
    private AssisstantSoundController? soundController;
    private FadeController? fadeController;
    private StageView? sceneView;
    private CharcterBuilder? loader;
    private InputProvider? input;
    private Constants? constants;
    private EventSystem? eventSystem;
    private Wrapper<NotifcationController>? notification;
    private NameTagViewController? nameTagController;
    private BusinessCardViewController? businessCardViewController;
    private IChatWindow? chatViewController;
    private TrackersManager? trackersManager;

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

    /// <summary>Whether any avatar of this process has been owned yet (the visit statistic went out then).</summary>
    public static bool AvatarEntered => avatarEntered;

    public override void OnStartClient()
    {
        ResolveClientFields(containerUtil.GetSceneContainer());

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
        mapViewController?.RemoveMarker(Transform);
        if (IsOwned)
        {
            return;
        }

        WriteConsoleLog(false);
        adminPanelViewController?.RemoveUser(this);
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

    public string GetLineColor()
    {
        var user = record?.userInfo;
        if (user?.roleID == (int)ClientType.Assistant)
        {
            return AssistantLineColor;
        }

        return user?.isGuest == true ? GuestLineColor : ReachTextUtil.Color.white;
    }

    public void WriteConsoleLog(bool Enter)
    {
        var name = ArabicFix.Fix(record?.userInfo.name ?? string.Empty);
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ConsoleLineFormat, name, Enter ? EnteredWord : LeftWord);
        if (console is { IsDestroyed: false } lines)
        {
            lines.Write(text, GetLineColor());
        }
    }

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

        var camera = avatarCamera is { IsDestroyed: false } ? avatarCamera : World.Rendering.MainCamera;
        if (!IsOwned && nameView is { } view && view.SceneObject.ActiveInHierarchy && camera is not null)
        {
            var facing = Transform.Position - camera.Transform.Position;

            // A visitor passing right by the camera would have a name as big as the screen: it fades out there.
            var fromCamera = Vector3.Distance(view.Transform.Position, camera.Transform.Position);
            view.canvasGroup.Alpha = Math.Clamp((fromCamera - NameHiddenWithin) / NameFadeDistance, 0f, 1f);
            if (facing.LengthSquared() > 1e-8f)
            {
                facing = Vector3.Normalize(facing);
                facing.Y = 0;
                if (facing.LengthSquared() > 1e-8f)
                {
                    view.Transform.Forward = facing;
                }
            }
        }

        if (camera is not null)
        {
            chatButton?.Face(camera.Transform.Position);
            infoButton?.Face(camera.Transform.Position);
        }
    }

    private void ResolveClientFields(ILifetimeScope scene)
    {
        sceneManager = scene.ResolveOptional<StageSceneManager>();
        avatarCamera = scene.ResolveOptional<Camera>();
        userData = scene.ResolveOptional<UserData>();
        webrequestManager = scene.ResolveOptional<IWebRequestManager>();
        mapViewController = scene.ResolveOptional<IMapMarkers>();
        adminPanelViewController = scene.ResolveOptional<IAdminPanel>();
        soundController = scene.ResolveOptional<AssisstantSoundController>();
        fadeController = scene.ResolveOptional<FadeController>();
        sceneView = scene.ResolveOptional<StageView>();
        loader = scene.ResolveOptional<CharcterBuilder>();
        input = scene.ResolveOptional<InputProvider>();
        constants = scene.ResolveOptional<Constants>();
        eventSystem = scene.ResolveOptional<EventSystem>();
        notification = scene.ResolveOptional<Wrapper<NotifcationController>>();
        nameTagController = scene.ResolveOptional<NameTagViewController>();
        businessCardViewController = scene.ResolveOptional<BusinessCardViewController>();
        chatViewController = scene.ResolveOptional<IChatWindow>();
        if (scene.ResolveOptional<ConsoleViewController>() is { } sceneConsole)
        {
            console = sceneConsole;
        }
    }

    private void OwnerSetup()
    {
        CameraRig?.SetActive(true);
        if (sceneManager is { } manager)
        {
            manager.LocalPlayer = this;
        }

        var role = userData?.userInfo.roleID ?? record?.userInfo.roleID;
        if (role is (int)ClientType.Admin or (int)ClientType.Client)
        {
            mapViewController?.AddOwnerMarker(Transform);
            if (!avatarEntered)
            {
                webrequestManager?.StatistcsVistor();
                avatarEntered = true;
            }
        }
        else if (role == (int)ClientType.Assistant)
        {
            sceneView?.SceneObject.SetActive(true);
        }

        if (constants is not null && avatarCamera is not null)
        {
            movement?.SetUpLocalPlayer(constants, avatarCamera);
        }

        if (constants is { loadTest: true } && characterController is not null && GetComponent<AvatarRandomMover>() is null)
        {
            SceneObject.AddComponent(new AvatarRandomMover { characterController = characterController });
        }

        if (role is (int)ClientType.Admin or (int)ClientType.Client or (int)ClientType.Assistant && input is not null && avatarCamera is not null)
        {
            trackersManager = PointingTrackers.ForLocalAvatar(
                Transform, CameraRig?.Transform ?? Transform, input, avatarCamera, eventSystem, OnAvatarExit, OnAvatarEnter, (target, _) => OnAvatarClick(target));
        }
    }

    private void RemoteSetup()
    {
        mapViewController?.AddClientMarker(Transform);
        nameView?.Show(record?.userInfo.name);
        WriteConsoleLog(true);
        adminPanelViewController?.AddUser(this);
        if (record?.userInfo.roleID == (int)ClientType.Client)
        {
            soundController?.Play(AssistantSfx.UserEnter);
        }
    }
}
