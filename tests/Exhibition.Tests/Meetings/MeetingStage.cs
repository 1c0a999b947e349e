using System.Globalization;
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Meetings;
using Exhibition.Net;
using Exhibition.Stage;
using Exhibition.Tests.Stage;
using Exhibition.Ui;

namespace Exhibition.Tests.Meetings;

/// <summary>
/// The hall of one floor with the test's wall clock, a notification center and the web fake: the test answers
/// the floor's meeting lists and the joins, moves both clocks, and taps board entries and list rows.
/// </summary>
internal sealed class MeetingStage : IDisposable
{
    /// <summary>The wall-clock moment the stage starts at: Monday 10 June 2024, 09:00 in the exhibition's zone.</summary>
    public const string Start = "2024-06-10 09:00:00";

    /// <summary>Frames of a third of a second when long waits are stepped (the engine's longest frame).</summary>
    public const float LongFrame = 1f / 3f;

    public MeetingStage(BuildType build = BuildType.Client, ClientType role = ClientType.Client, TimeZoneInfo? zone = null, int floor = 1)
    {
        Zone = zone ?? WallClock.Zone("Exhibition", 2);
        Time = new WallClock(WallClock.At(Start, Zone), Zone);
        Harness = new StageHarness(build, floor, role, extraBindings: b => b.RegisterInstance(Time).As<TimeProvider>());
        Center = Harness.AddNotificationCenter();
        Scene = Harness.LoadStage();
        Manager = Assert.Single(Scene.FindComponents<StageSceneManager>());
        Floor = floor;
    }

    public StageHarness Harness { get; }

    public WallClock Time { get; }

    public TimeZoneInfo Zone { get; }

    public NotifcationController Center { get; }

    public Scene Scene { get; }

    public StageSceneManager Manager { get; }

    public int Floor { get; }

    public Exhibition.Testing.FakeWebRequestManager Web => Harness.Web;

    public MeetingClock Clock => Harness.Host.Resolve<MeetingClock>();

    public ILifetimeScope Container => Harness.Host.Resolve<ContainerUtil>().GetSceneContainer();

    public List<MeetingBoardViewController> Boards => Container.Resolve<MeetingBoardsRepo>().boardsControllers;

    public MeetingInstaller Installer => (MeetingInstaller)Manager.meetingRoomsInstaller!;

    /// <summary>The room with this place number, once the floor's rooms are registered under their keys.</summary>
    public MeetingRoomController Room(int place) => Manager.meetingRoomsRepo[place + (Floor * BoothTypes.FloorFactor)];

    /// <summary>A meeting in room <paramref name="place"/> from <paramref name="startMinutes"/> after the stage's start, an hour long unless said.</summary>
    public MeetingReservationData Meeting(int id, int place, double startMinutes, double minutes = 60, string? title = null) => new()
    {
        db_id = id,
        id = 500 + place,
        location = place + (Floor * BoothTypes.FloorFactor),
        startTime = Wall(startMinutes),
        endTime = Wall(startMinutes + minutes),
        speaker = title ?? "Talk " + id,
        description = "Subject " + id,
        zoomLink = "https://meet.example/" + id,
    };

    /// <summary>The wall-clock text of the exhibition's zone, minutes after the stage's start.</summary>
    public string Wall(double minutes) =>
        DateTime.ParseExact(Start, MeetingClock.Format, CultureInfo.InvariantCulture).AddMinutes(minutes).ToString(MeetingClock.Format, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Answers the floor's waiting meeting-list requests (the first registers the rooms, later ones refresh).</summary>
    public void Answer(params MeetingReservationData[] meetings)
    {
        Web.AnswerReservations([.. meetings]);
        Harness.Step();
    }

    /// <summary>Moves the wall clock and steps frames for the same time.</summary>
    public void Pass(double seconds)
    {
        var end = Harness.World.Clock.Time + seconds - 1e-6;
        var frames = 0;
        while (Harness.World.Clock.Time < end)
        {
            var step = (float)Math.Min(LongFrame, Math.Max(end - Harness.World.Clock.Time, 0.001));
            Time.Now = Time.Now.AddSeconds(step);
            Harness.World.Step(step);
            frames++;
        }

        // Let whatever came due run its frame.
        Harness.Step();
    }

    /// <summary>A tap on a board entry, as the event system hands it on; the handler looks at it next frame.</summary>
    public void Tap(MeetingView entry)
    {
        entry.SceneObject.GetComponent<UIClickEvent>()!.OnPointerClick(new PointerEventData(null));
        Harness.Step();
    }

    /// <summary>The entries of a board's panel, top first.</summary>
    public static List<MeetingView> Entries(MeetingBoardViewController board, int panel) =>
        board.Panels[panel].Transform.Children.Select(c => c.SceneObject.GetComponent<MeetingView>()).OfType<MeetingView>().Where(v => !v.SceneObject.IsDestroyed).ToList();

    /// <summary>The entry of a meeting on a board.</summary>
    public static MeetingView Entry(MeetingBoardViewController board, string speaker) =>
        board.Panels.SelectMany((_, i) => Entries(board, i)).Single(e => e.Speaker!.Content == speaker);

    /// <summary>Titles of the slide notifications open now.</summary>
    public List<string> Slides() =>
        Center.slidePool.SceneObject.GetComponentsInChildren<SlideNotificationView>(includeInactive: true).Where(v => v.notification.IsOpen).Select(v => v.notification.title).ToList();

    public string Tooltip => Center.tooltipInstance.description.Content;

    public ModalWindow YesNo => Center.yesNoInstance.window;

    /// <summary>The local avatar standing in the main aisle.</summary>
    public AvatarNetwork AddLocalPlayer()
    {
        var avatar = StageSceneManagerTests.Avatar(Harness, Scene, 42, ClientType.Client);
        avatar.Transform.Position = new System.Numerics.Vector3(0, 0, -20);
        Manager.LocalPlayer = avatar;
        return avatar;
    }

    /// <summary>Whether the avatar stands in the room's teleport area.</summary>
    public bool InRoom(AvatarNetwork avatar, int place)
    {
        var room = Room(place);
        var at = avatar.Transform.Position;
        var a = room.teleportAreaStart!.Position;
        var b = room.teleportAreaEnd!.Position;
        return at.X >= Math.Min(a.X, b.X) - 1e-3 && at.X <= Math.Max(a.X, b.X) + 1e-3 && at.Z >= Math.Min(a.Z, b.Z) - 1e-3 && at.Z <= Math.Max(a.Z, b.Z) + 1e-3;
    }

    public void Dispose() => Harness.Dispose();
}
