using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Meetings;
using Exhibition.Net;
using Exhibition.Host;
using Exhibition.Social;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// The stage's one coordinator. When the hall starts it asks for the floor's content (booths in every build,
/// theme banners, images and meetings only on clients); it holds the local avatar once the server has spawned it, and moves that avatar
/// for others: teleports, meeting rooms, floor changes after a capacity check, the way to the customization
/// scene, and starting a chat. Every frame it disconnects a visitor who has been idle too long.
/// </summary>
public sealed class StageSceneManager(
    Wrapper<NotifcationController> notification,
    UserData userData,
    ActionAgent agent,
    IWebRequestManager webRequestManager,
    AvatarNetworkManager networkManager,
    Constants constants,
    ProjectRuntimeSetting runtimeSetting,
    StageView stageView,
    SceneHandler sceneHandler,
    INativeSender nativeSender,
    InputProvider inputProvider,
    Lazy<JoystickView> joystickView,
    ILifetimeScope container) : Component, ILocalPlayerPosition
{
    public const string StageManagerStart = "Stage manager start";
    public const string AvatarTooltip = "Avatar";
    public const int AvatarTooltipFontSize = 32;
    public const string DisconnectingForInactivity = "disconnecting for inactivity";
    public const string AlreadyAtThisFloor = "we are already at this floor !";
    public const string CheckingFloor = "checking floor ..";
    public const string FloorIsFullTitle = "Floor is full";
    public const string FloorIsFullMessage = "We are sorry but the floor is full, try again after few minutes";
    public const string FloorCheckFailedTitle = "Floor check failed";
    public const string FloorCheckFailedMessage = "We could not reach the floor, try again after few minutes";
    public const string NoSuchFloorFormat = "there is no floor {0} in the runtime settings";
    public const string NoSuchMeetingRoomFormat = "there is no meeting room {0} on this floor";
    public const string NoSuchMeetingRoomTitle = "Meeting room not found";
    public const string NoSuchMeetingRoomNotice = "The room of this meeting is not on this floor.";
    public const float NoticeSeconds = 4f;
    public const string NoLocalPlayer = "the local avatar has not arrived yet";
    public const string TeleportDuringRide = "no teleport during an elevator ride";

    /// <summary>The wait between leaving one floor's server and connecting to the other's.</summary>
    public const float ReconnectDelay = 1f;

    /// <summary>How long the floor's capacity answer may take before the check gives up.</summary>
    public const float FloorCheckTimeout = 15f;

    private readonly InactivityRule inactivity = new();
    private bool timedOut;
    private readonly Random random = new();

    // Floor checks still waiting for their answer; the hall that asked may be gone before it comes.
    private readonly List<Action> openFloorChecks = [];
    private AvatarNetwork? localPlayer;
    private Dictionary<int, MeetingRoomController>? roomsWithoutInstaller;

    /// <summary>Raised each time <see cref="LocalPlayer"/> is assigned.</summary>
    public event Action? OnPlayerConnect;

    public ThemePropsInstaller<BoothData, BaseBoothController>? boothInstaller { get; private set; }

    /// <summary>The floor's theme banners; client builds only.</summary>
    public ThemePropsInstaller<ThemBannerData, ThemeBannerController>? bannerInstaller { get; private set; }

    /// <summary>The floor's theme videos; client builds only.</summary>
    public ThemePropsInstaller<ThemeVideoData, ThemVideoController>? videosInstaller { get; private set; }

    /// <summary>The floor's theme images; client builds only.</summary>
    public ThemePropsInstaller<ThemeImageData, ThemeImageController>? imagesInstaller { get; private set; }

    public IMeetingInstaller? meetingRoomsInstaller { get; private set; }

    /// <summary>The local user's own meetings by their database id; empty at each stay in the hall.</summary>
    public SyncDictionary<MeetingData> UserMeetingRepo { get; } = new(m => m.db_id, false);

    /// <summary>Seconds since the local user last tapped, pushed the joystick or (on a desktop) held a walking key.</summary>
    public float timeSinceLastInput => inactivity.timeSinceLastInput;

    /// <summary>The local user's own avatar; empty until the server has spawned it.</summary>
    public AvatarNetwork? LocalPlayer
    {
        get => localPlayer;
        set
        {
            localPlayer = value;
            OnPlayerConnect?.Invoke();
        }
    }

    /// <summary>The floor's meetings by id, once a meeting installer exists.</summary>
    public SyncDictionary<MeetingReservationData>? MeetingReservationRepo => meetingRoomsInstaller?.Reservations;

    /// <summary>The floor's meeting rooms by room key (number + floor × 1000).</summary>
    public IReadOnlyDictionary<int, MeetingRoomController> meetingRoomsRepo => meetingRoomsInstaller?.SceneObjects ?? RoomsWithoutInstaller();

    /// <summary>The floor's booths by identity with the floor term, once the booth list has arrived.</summary>
    public IReadOnlyDictionary<int, BaseBoothController> boothRepo =>
        boothInstaller?.SceneObjects ?? new Dictionary<int, BaseBoothController>();

    /// <summary>The floor of the selected runtime preset.</summary>
    public int CurrentFloor => runtimeSetting.floorNumber;

    /// <summary>The other floor of a two-floor hall: 2 from floor 1, otherwise 1.</summary>
    public int OtherFloor => runtimeSetting.floorNumber == 1 ? 2 : 1;

    public bool TryGetPosition(out Vector3 position)
    {
        position = localPlayer is { IsDestroyed: false } player ? player.Transform.Position : default;
        return localPlayer is { IsDestroyed: false };
    }

    public void TeleportPlayer(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        TeleportPlayer(target.Position, target.Forward);
    }

    public void TeleportPlayer(Vector3 position, Vector3 forward)
    {
        if (localPlayer is not { IsDestroyed: false } player)
        {
            Log.Warning(NoLocalPlayer);
            return;
        }

        // A ride cannot be left half-way; a visitor waiting for the elevator gives up his place.
        if (container.ResolveOptional<ITeleportGuard>() is { } guard && !guard.AllowTeleport())
        {
            Log.Warning(TeleportDuringRide);
            return;
        }

        player.SetMovmentState(false);
        player.ExitRoom();
        player.Transform.Position = position;
        player.Transform.Forward = forward;
        player.SetMovmentState(true);
    }

    /// <summary>Puts the avatar at a random point of the room's teleport area, facing its door.</summary>
    public void TeleportToMeeting(int roomNumber)
    {
        if (!meetingRoomsRepo.TryGetValue(roomNumber, out var room) || room.teleportAreaStart is null || room.teleportAreaEnd is null || room.teleportPoint is null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoSuchMeetingRoomFormat, roomNumber));
            notification.value?.ShowNotifcation(NoSuchMeetingRoomTitle, NoSuchMeetingRoomNotice, NoticeSeconds);
            return;
        }

        var start = room.teleportAreaStart.Position;
        var end = room.teleportAreaEnd.Position;
        var point = new Vector3(
            float.Lerp(start.X, end.X, random.NextSingle()),
            room.teleportPoint.Position.Y,
            float.Lerp(start.Z, end.Z, random.NextSingle()));
        var door = room.door?.Transform ?? room.Transform;
        TeleportPlayer(point, Vector3.Normalize(door.Position - point));
    }

    public void ChangeFloor() => ChangeFloor(OtherFloor);

    /// <summary>
    /// Moves the visitor to another floor's server, after that floor says it has room. When <paramref name="whenRefused"/>
    /// is given, a full or silent floor goes to it (with the answer, or null for none) instead of the notices.
    /// </summary>
    public void ChangeFloor(int number, Action<GetUserModel?>? whenRefused = null, bool checkRoom = true)
    {
        if (number == runtimeSetting.floorNumber)
        {
            Log.Error(AlreadyAtThisFloor);
            return;
        }

        // A floor without a preset would silently select the nearest one and connect there.
        if (number < 1 || number > runtimeSetting.settings.Length)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoSuchFloorFormat, number));
            return;
        }

        // A visitor called by the floor's waiting line has his place kept already.
        if (!checkRoom)
        {
            Reconnect(number);
            return;
        }

        FloorCheck(number, () => Reconnect(number), whenRefused);
    }

    public void FloorCheck(Action continuation) => FloorCheck(OtherFloor, continuation);

    private void Reconnect(int number)
    {
        // Should the other floor refuse the connection, the visitor comes back here.
        container.ResolveOptional<FloorArrival>()?.Leaving(runtimeSetting.settingIndex);
        nativeSender.SetFloor(number);
        runtimeSetting.SetSetting(number - 1);
        networkManager.ChangeFloor(runtimeSetting.networkSetting);
        agent.Delay(networkManager.Connect, ReconnectDelay);
    }

    /// <summary>Runs <paramref name="continuation"/> once the floor reports it has room; a full or silent floor says so instead.</summary>
    public void FloorCheck(int number, Action continuation) => FloorCheck(number, continuation, null);

    /// <summary>
    /// Runs <paramref name="continuation"/> once the floor reports it has room. A full or silent floor goes to
    /// <paramref name="whenRefused"/> (with the answer, or null when none came) when given, else it says so.
    /// </summary>
    public void FloorCheck(int number, Action continuation, Action<GetUserModel?>? whenRefused)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var center = notification.value;
        var close = center?.ShowLoadingNotifiction(CheckingFloor, ViewSide.Bottom);
        var answered = false;
        ActionHandle? timeout = null;
        Action abandon = null!;

        bool End()
        {
            if (answered)
            {
                return false;
            }

            answered = true;
            openFloorChecks.Remove(abandon);
            agent.StopAction(timeout);
            close?.Invoke();
            return true;
        }

        // A hall that has been left takes its check with it: no reconnection from the screen the visitor is on now.
        abandon = () => End();
        openFloorChecks.Add(abandon);

        void Answer(GetUserModel? model)
        {
            if (!End())
            {
                return;
            }

            if (model is { isAvailable: true })
            {
                continuation();
            }
            else if (whenRefused is not null)
            {
                whenRefused(model);
            }
            else
            {
                ShowRefusal(model);
            }
        }

        // A count request that fails is never answered: the check must not wait for it for ever.
        timeout = agent.Delay(() => Answer(null), FloorCheckTimeout);
        webRequestManager.GetUserCount(number, Answer);
    }

    /// <summary>Tells the visitor the floor is full, or that it could not be asked (no answer).</summary>
    public void ShowRefusal(GetUserModel? answer)
    {
        var center = notification.value;
        if (answer is null)
        {
            center?.OpenOkNotification(FloorCheckFailedTitle, FloorCheckFailedMessage, null);
        }
        else
        {
            center?.OpenOkNotification(FloorIsFullTitle, FloorIsFullMessage, null);
        }
    }

    /// <summary>Leaves the hall for the customization scene.</summary>
    public void ChangeAvatar()
    {
        localPlayer?.ExitRoom();
        notification.value?.StopTooltip();
        networkManager.ManualDisconnect();
        sceneHandler.Load(Scenes.CustomizeScene);
    }

    /// <summary>Opens a chat with <paramref name="target"/>: the host's chat page, the in-world window when there is one, and the booth statistic for an assistant.</summary>
    public void StartChat(AvatarNetwork target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (localPlayer is not { IsDestroyed: false } player)
        {
            Log.Warning(NoLocalPlayer);
            return;
        }

        player.StartChat(target.networkIdentity, player.networkIdentity);
        container.ResolveOptional<IChatWindow>()?.OpenChatWindow(target.networkIdentity);
        if (target.data?.userInfo is { roleID: (int)ClientType.Assistant } assistant)
        {
            ReportAssistantChat(assistant.userID);
        }
    }

    /// <summary>Counts a chat with the assistant of the first booth that <paramref name="assistantUserId"/> serves; no such booth counts nothing.</summary>
    public void ReportAssistantChat(int assistantUserId)
    {
        foreach (var booth in boothRepo.Values)
        {
            if (booth.Data is { } record && record.userID == assistantUserId)
            {
                webRequestManager.StatistcsBooth(record.db_id, BoothStatisticsTypes.ChatWithAssistant);
                return;
            }
        }
    }

    protected override void Start()
    {
        Log.Debug(StageManagerStart);
        WireAvatarButton();
        var floor = runtimeSetting.floorNumber;
        var scene = SceneObject.Scene!;
        if (constants.buildType != BuildType.Server)
        {
            bannerInstaller = new ThemePropsInstaller<ThemBannerData, ThemeBannerController>(scene, webRequestManager.RequestThemeBanner, floor);
            videosInstaller = new ThemePropsInstaller<ThemeVideoData, ThemVideoController>(scene, webRequestManager.RequestThemeVideos, floor);
            imagesInstaller = new ThemePropsInstaller<ThemeImageData, ThemeImageController>(scene, webRequestManager.RequestThemeImages, floor);
            meetingRoomsInstaller = container.ResolveOptional<MeetingInstallerFactory>()?.Invoke(floor);
        }

        boothInstaller = new ThemePropsInstaller<BoothData, BaseBoothController>(scene, webRequestManager.RequestBooths, floor);

        // The engine keeps no light probes to rebuild; the joystick stands on its own and drives the input.
        var joystick = joystickView.Value;
        joystick.Transform.SetParent(null, worldPositionStays: true);
        inputProvider.SetJoyStick(joystick.Joystick);
    }

    protected override void Update()
    {
        if (!InactivityRule.AppliesTo(constants.buildType, userData.userInfo.roleID) || !networkManager.disconnectInactiveConnections)
        {
            return;
        }

        var anyInput = inputProvider.GetAnyActivity();
        var hasFocus = World.Display.HasFocus;
        if (inactivity.Step(networkManager.disconnectInactiveTimeout, anyInput, hasFocus, World.Clock.DeltaTime) && !timedOut)
        {
            // The rule keeps firing until the hall is gone; one request (and one line) is enough.
            timedOut = true;
            Log.Info(DisconnectingForInactivity);
            networkManager.Disconnect(true);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var abandon in openFloorChecks.ToArray())
        {
            abandon();
        }

        meetingRoomsInstaller?.Dispose();
    }

    private void WireAvatarButton()
    {
        var button = stageView.AvatarCustomizationButton;
        button.OnClick.AddListener(ChangeAvatar);
        var pointer = button.SceneObject.GetOrAddComponent<UIClickEvent>();
        pointer.PointerEnter += _ => notification.value?.StartTooltip(AvatarTooltip, AvatarTooltipFontSize);
        pointer.PointerExit += _ => notification.value?.StopTooltip();
    }

    /// <summary>Without a meeting installer the rooms are found in the hall, keyed as the installer keys them.</summary>
    private Dictionary<int, MeetingRoomController> RoomsWithoutInstaller()
    {
        if (roomsWithoutInstaller is null)
        {
            roomsWithoutInstaller = [];
            if (SceneObject.Scene is { } scene)
            {
                foreach (var room in scene.FindComponents<MeetingRoomController>())
                {
                    roomsWithoutInstaller.TryAdd(room.ID + (runtimeSetting.floorNumber * BoothTypes.FloorFactor), room);
                }
            }
        }

        return roomsWithoutInstaller;
    }
}
