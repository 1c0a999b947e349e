using System.Globalization;
using System.Numerics;
using Exhibition.App;
using Exhibition.Avatar;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;
using Exhibition.Meetings;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// The map of the floor: the map camera's picture of the miniature in a square panel, the place markers that
/// come alive when their booth or room has content, icons that follow the avatars while the map is open,
/// turns in steps of 90 degrees, and taps that take the visitor to a marker's place or to the point of the
/// hall under the tap.
/// </summary>
public sealed class MapViewController(
    StageView stageView,
    ProjectRuntimeSetting runtimeSetting,
    MapView view,
    InputProvider inputProvider,
    Lazy<StageSceneManager> sceneManager,
    Wrapper<NotifcationController> notification,
    UserData userData,
    IWebRequestManager webRequestManager,
    UiTheme theme,
    Random? random = null) : Component, IMapMarkers, IMeetingRoomMarkers
{
    public const string MapTooltip = "Map";
    public const int MapTooltipFontSize = 32;
    public const string NoPlaceToStand = "There is no place to stand there";
    public const float NoPlaceSeconds = 2f;
    public const string FloorTitleFormat = "Floor {0}";
    public const float FadeSeconds = 0.3f;
    public const float TurnSeconds = 0.5f;
    public const float TrackerDistance = 100f;
    public const float TapDistance = 100f;

    /// <summary>How far a booth marker's teleport spreads visitors around the booth's teleport location.</summary>
    public const float BoothSpread = 2.5f;

    /// <summary>How far from a tapped point the nearest walkable point may lie.</summary>
    public const float WalkableSearchRadius = 12f;

    private readonly Random random = random ?? new Random();
    private MapMiniature? miniature;
    private RenderTexture? texture;
    private Tracker<IIntractable>? mapTracker;
    private float laidOutScale;
    private bool started;
    private readonly List<Action> beforeStart = [];

    public string MapLayer = "map";
    public bool UseScreenResolution = true;
    public float ScreenResolutionPercentage = 0.5f;
    public Int2 resolution = new(960, 540);

    public Rect worldspaceRect;
    public Rect uispaceRect;
    public bool open;
    public LoopFloat rotationPosition = new(0, 0, 360);

    public List<DynamicMapMarker> dynamicMarker { get; } = [];

    public Dictionary<int, StaticMapMarker> boothMarkers { get; } = [];

    public Dictionary<int, StaticMapMarker> meetingRoomMarkers { get; } = [];

    /// <summary>The map camera; none when the stage has no miniature.</summary>
    public Camera? camera { get; private set; }

    public Tracker<IIntractable>? tracker => mapTracker;

    public MapView View => view;

    public MapMiniature? Miniature => miniature;

    /// <summary>The map camera's target; it follows the window's size and is released with the stage.</summary>
    public RenderTexture? Texture => texture;

    public MapProjection Projection => new(worldspaceRect, uispaceRect);

    public Vector3 WorldSpaceToUI(Vector3 world) => Projection.WorldSpaceToUI(world);

    public Vector3 UiSpaceToWorldSpace(Vector3 miniaturePoint) => Projection.UiSpaceToWorldSpace(miniaturePoint);

    /// <summary>Brings the marker of a booth or meeting room alive with the place's name (and a booth's logo); nothing when the miniature has no such marker.</summary>
    public void AddStaticMarker(string? title, int identity, MapMarkerType type, Transform teleportLocation, string? iconUrl)
    {
        ArgumentNullException.ThrowIfNull(teleportLocation);
        if (!started)
        {
            // A place whose content comes before the map has numbered its markers is brought alive once it has.
            beforeStart.Add(() => AddStaticMarker(title, identity, type, teleportLocation, iconUrl));
            return;
        }

        var markers = type == MapMarkerType.Booth ? boothMarkers : meetingRoomMarkers;
        if (!markers.TryGetValue(identity, out var marker) || camera is null)
        {
            return;
        }

        Action<Transform> tap = type == MapMarkerType.Booth
            ? location =>
            {
                var offset = RandomPoints.InsideUnitSphere(random) * BoothSpread;
                offset.Y = 0;
                TeleportOwner(Walkable(location.Position + offset) ?? location.Position, location.Forward);
            }
        : _ =>
            {
                sceneManager.Value.TeleportToMeeting(identity);
                Close();
            };
        marker.Setup(title, teleportLocation, camera, type == MapMarkerType.Booth ? iconUrl : null, tap, webRequestManager, StopTooltip);
        if (marker.icon?.GetComponent<Billboard>() is { } logo)
        {
            logo.cameraTransform = camera.Transform;
        }

        marker.Enabled = true;
    }

    /// <summary>A room with a meeting: its marker comes alive with the meeting's headline.</summary>
    public void ShowMeetingRoom(string title, int location, Transform teleportPoint) =>
        AddStaticMarker(title, location, MapMarkerType.MeetingRoom, teleportPoint, null);

    public void AddOwnerMarker(Transform target) => AddDynamicMarker(miniature?.ownerMarkerTemplate, target);

    public void AddClientMarker(Transform target) => AddDynamicMarker(miniature?.clientMarkerTemplate, target);

    public void RemoveMarker(Transform target)
    {
        var index = dynamicMarker.FindIndex(m => ReferenceEquals(m.target, target));
        if (index < 0)
        {
            return;
        }

        var marker = dynamicMarker[index].marker;
        dynamicMarker.RemoveAt(index);
        if (!marker.IsDestroyed)
        {
            marker.SceneObject.Destroy();
        }
    }

    public void OpenMap()
    {
        if (camera is null)
        {
            return;
        }

        open = true;
        inputProvider.Enable = false;
        if (sceneManager.Value.LocalPlayer is { IsDestroyed: false } player)
        {
            player.SetMovmentState(false);
        }

        StopTooltip();
        camera.Enabled = true;
        UpdateIcons();
        SetIconsTurning(true);
        view.SceneObject.SetActive(true);

        // The panel's canvas takes the window's scale again as it shows; the picture follows it.
        FitToScreen();
        World.Tweens.Kill(view.canvasGroup);
        World.Tweens.Fade(view.canvasGroup, 1f, FadeSeconds);
    }

    public void Close()
    {
        open = false;
        inputProvider.Enable = true;
        if (sceneManager.Value.LocalPlayer is { IsDestroyed: false } player)
        {
            player.SetMovmentState(true);
        }

        StopTooltip();
        mapTracker?.ReleaseHover();
        World.Tweens.Kill(view.canvasGroup);
        World.Tweens.Fade(view.canvasGroup, 0f, FadeSeconds).OnComplete(() =>
        {
            if (IsDestroyed || open)
            {
                return;
            }

            view.SceneObject.SetActive(false);
            if (camera is { IsDestroyed: false } mapCamera)
            {
                mapCamera.Enabled = false;
            }

            SetIconsTurning(false);
        });
    }

    public void RotateRight() => Turn(90);

    public void RotateLeft() => Turn(-90);

    public void TeleportOwner(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        TeleportOwner(target.Position, target.Forward);
    }

    /// <summary>Takes the visitor there (an assistant stays at the booth) and closes the map.</summary>
    public void TeleportOwner(Vector3 position, Vector3 forward)
    {
        if (userData.userInfo.clientType != ClientType.Assistant)
        {
            sceneManager.Value.TeleportPlayer(position, forward);
        }

        Close();
    }

    /// <summary>Takes the visitor in front of a booth of this floor, as a tap on its marker does.</summary>
    public bool GoToBooth(int identity)
    {
        if (!boothMarkers.TryGetValue(identity, out var marker) || !marker.IsLive)
        {
            return false;
        }

        marker.Interact();
        return true;
    }

    /// <summary>A screen point as a point of the map camera's target, through the picture's place on the screen.</summary>
    public Vector2 PointerToMapCamera(Vector2 screenPoint)
    {
        var viewport = PointerToViewport(screenPoint);
        if (camera is null)
        {
            return viewport;
        }

        var screen = camera.ViewportToScreenPoint(new Vector3(viewport, 0));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>A screen point normalised within the picture's screen rectangle, clamped to 0 .. 1.</summary>
    public Vector2 PointerToViewport(Vector2 screenPoint)
    {
        var rect = view.image.RectTransform.GetScreenSpaceRect();
        return Vector2.Clamp(rect.NormlizePosition(screenPoint), Vector2.Zero, Vector2.One);
    }

    /// <summary>A tap on the picture: a live marker under it takes it; otherwise the visitor goes to the nearest walkable point of the hall under it.</summary>
    public void MapTap(Vector2 screenPoint)
    {
        if (!open || camera is null || miniature is null)
        {
            return;
        }

        var ray = camera.ViewportPointToRay(PointerToViewport(screenPoint));
        var physics = World.Physics;
        if (physics.Raycast(ray, out var onTop, TapDistance, 1 << Layers.Intractable) && onTop.SceneObject?.GetComponent<IIntractable>() is not null)
        {
            return;
        }

        if (!physics.Raycast(ray, out var hit, TapDistance, LayerMask.GetMask(MapLayer)))
        {
            return;
        }

        var parent = miniature.uiMax.Parent ?? miniature.uiMax;
        var world = UiSpaceToWorldSpace(parent.InverseTransformPoint(hit.Point));
        if (Walkable(world) is not { } point)
        {
            notification.value?.ShowPopupNotification(NoPlaceToStand, ViewSide.Bottom, NoPlaceSeconds);
            return;
        }

        // The visitor keeps the facing he had.
        var player = sceneManager.Value.LocalPlayer;
        var forward = player is { IsDestroyed: false } ? player.Transform.Forward : Vector3.UnitZ;
        TeleportOwner(point, forward);
    }

    protected override void Awake()
    {
        miniature = SceneObject.Scene?.FindComponents<MapMiniature>().FirstOrDefault();
        if (miniature is null)
        {
            return;
        }

        worldspaceRect = MapProjection.Span(miniature.wsMin.LocalPosition, miniature.wsMax.LocalPosition);
        uispaceRect = MapProjection.Span(miniature.uiMin.LocalPosition, miniature.uiMax.LocalPosition);
    }

    protected override void Start()
    {
        view.SceneObject.SetActive(false);
        view.canvasGroup.Alpha = 0f;
        if (miniature is null)
        {
            Log.Warning("The stage has no miniature of the floor; the map stays closed.");
            started = true;
            beforeStart.Clear();
            return;
        }

        camera = miniature.cameraRig.SceneObject.GetComponentInChildren<Camera>(includeInactive: true);
        if (camera is null)
        {
            Log.Error("The miniature of the floor has no map camera.");
            started = true;
            beforeStart.Clear();
            return;
        }

        view.Titile.Content = string.Format(CultureInfo.InvariantCulture, FloorTitleFormat, runtimeSetting.floorNumber);
        FitToScreen();
        World.Display.Changed += FitToScreen;
        view.clickevent.PointerClick += data => MapTap(data.Position);

        var button = stageView.MapButton;
        button.OnClick.AddListener(OpenMap);
        var pointer = button.SceneObject.GetOrAddComponent<UIClickEvent>();
        pointer.PointerEnter += _ => notification.value?.StartTooltip(MapTooltip, MapTooltipFontSize);
        pointer.PointerExit += _ => StopTooltip();
        button.SceneObject.SetActive(true);
        view.RotateRight.OnClick.AddListener(RotateRight);
        view.RotateLeft.OnClick.AddListener(RotateLeft);
        view.Close.OnClick.AddListener(Close);

        rotationPosition = new LoopFloat(0, 0, 360);
        var floorTerm = runtimeSetting.floorNumber * BoothTypes.FloorFactor;
        InitialiseMarkers(miniature.boothMarkersList, boothMarkers, floorTerm);
        InitialiseMarkers(miniature.MeetingRoomMarkersList, meetingRoomMarkers, floorTerm);

        started = true;
        foreach (var pending in beforeStart)
        {
            pending();
        }

        beforeStart.Clear();

        // A booth puts itself on the map when its company's record arrives (one that has it already, at once).
        foreach (var booth in SceneObject.Scene!.FindComponents<BaseBoothController>())
        {
            booth.RecordArrived += BoothArrived;
            BoothArrived(booth);
        }

        mapTracker = PointingTrackers.Intractables(1 << Layers.Intractable, TrackerDistance, inputProvider, camera, null, () => PointerToMapCamera(World.Input.PointerPosition));
    }

    protected override void Update()
    {
        if (!open)
        {
            return;
        }

        UpdateIcons();
        if (mapTracker is null)
        {
            return;
        }

        // Outside the picture (over the search, the buttons) the pointer is on no marker, also not on one at the picture's edge.
        mapTracker.RayCast();
        var inside = view.image.RectTransform.GetScreenSpaceRect().Contains(World.Input.PointerPosition);
        mapTracker.Processed(!inside);
    }

    protected override void LateUpdate()
    {
        // The canvas takes a new window's scale in its own time; the picture follows it.
        if (open && view.Transform.LocalScale.X != laidOutScale)
        {
            LayOut();
        }
    }

    protected override void OnDestroy()
    {
        if (SceneObject.World is { } world)
        {
            world.Display.Changed -= FitToScreen;
        }

        if (camera is { IsDestroyed: false })
        {
            camera.TargetTexture = null;
        }

        if (!view.IsDestroyed)
        {
            view.image.Texture = null;
        }

        texture?.Release();
        texture = null;
    }

    private static void InitialiseMarkers(List<StaticMapMarker> list, Dictionary<int, StaticMapMarker> markers, int floorTerm)
    {
        foreach (var marker in list)
        {
            marker.Enabled = false;
            marker.ID += floorTerm;

            // A second marker with the same identity stays inert.
            markers.TryAdd(marker.ID, marker);
        }
    }

    private void BoothArrived(BaseBoothController booth)
    {
        if (booth.Data is { } record && booth.TeleportLocation is { } location)
        {
            AddStaticMarker(record.title, booth.ID, MapMarkerType.Booth, location, record.logo);
        }
    }

    private void AddDynamicMarker(Func<Transform, Billboard>? template, Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (template is null || miniature is null || camera is null)
        {
            return;
        }

        var parent = miniature.uiMin.Parent ?? miniature.uiMin;
        var marker = template(parent);
        marker.cameraTransform = camera.Transform;
        marker.Transform.Position = miniature.uiMin.Position;
        dynamicMarker.Add(new DynamicMapMarker(marker, target));

        // Nobody sees the icon while the map camera is off; it turns again when the map opens.
        marker.Enabled = camera.Enabled;
        if (open)
        {
            marker.Transform.LocalPosition = WorldSpaceToUI(target.Position);
            Billboard.TurnBackTo(marker.Transform, camera.Transform.Position);
        }
    }

    private void UpdateIcons()
    {
        foreach (var icon in dynamicMarker)
        {
            if (!icon.target.SceneObject.IsDestroyed && !icon.marker.IsDestroyed)
            {
                icon.marker.Transform.LocalPosition = WorldSpaceToUI(icon.target.Position);
            }
        }
    }

    /// <summary>
    /// The avatar icons turn to the map camera only while it draws (the map open or fading out); as it comes on,
    /// each is turned at once, so the first picture already shows them facing it.
    /// </summary>
    private void SetIconsTurning(bool turning)
    {
        foreach (var icon in dynamicMarker)
        {
            if (icon.marker.IsDestroyed)
            {
                continue;
            }

            icon.marker.Enabled = turning;
            if (turning && camera is not null)
            {
                Billboard.TurnBackTo(icon.marker.Transform, camera.Transform.Position);
            }
        }
    }

    private void Turn(float degrees)
    {
        if (miniature is null)
        {
            return;
        }

        rotationPosition += degrees;
        var rig = miniature.cameraRig;
        World.Tweens.Kill(rig);
        World.Tweens.LocalRotate(rig, new Vector3(0, rotationPosition.value, 0), TurnSeconds);
    }

    /// <summary>The picture is a square of the screen's height times the percentage, in pixels, whatever the canvas's scale.</summary>
    private void FitToScreen()
    {
        if (camera is null || IsDestroyed)
        {
            return;
        }

        var display = World.Display;
        if (UseScreenResolution)
        {
            resolution = new Int2((int)(ScreenResolutionPercentage * display.Width), (int)(ScreenResolutionPercentage * display.Height));
        }

        var side = Math.Max(1, resolution.y);
        if (texture is null)
        {
            texture = new RenderTexture(side, side, 16) { Name = "Map" };
        }
        else if (texture.Width != side)
        {
            texture.Resize(side, side);
        }

        camera.TargetTexture = texture;
        view.image.Texture = texture;
        LayOut();
    }

    /// <summary>The picture in units of the panel's canvas, so that on the screen it is as many pixels as the texture.</summary>
    private void LayOut()
    {
        if (texture is null)
        {
            return;
        }

        var scale = view.Transform.LocalScale.X;
        laidOutScale = scale;
        var units = texture.Height / (scale > 0 ? scale : 1f);
        MapViewTemplate.Layout(view, units, theme);
        var rect = view.image.RectTransform;
        var position = rect.Position;
        rect.Position = new Vector3(position.X, MathF.Floor(World.Display.Height / 2f), position.Z);
    }

    private Vector3? Walkable(Vector3 point) =>
        World.Navigation.SamplePosition(point, out var hit, WalkableSearchRadius) ? hit.Position : null;

    private void StopTooltip() => notification.value?.StopTooltip();
}
