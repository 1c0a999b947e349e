/*
 * Draws the hall's meeting features in a real window and reads them back, both from the picture's
 * pixels and from the view objects. Each test passes a callback to InHall, which starts a floor
 * with one visitor, a web client serving six fixed meetings and a clock the test can move, waits
 * until the meetings have arrived, and then runs the callback. Inside the callback Stand, Point
 * and Click move the visitor and the pointer, and Capture takes pictures. The floor is disposed
 * when the callback returns, so everything that needs a running hall happens inside it, and the
 * assertions work on the returned tuple afterwards.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Input;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
using Exhibition.Meetings;
using Exhibition.Net;
using Exhibition.Raylib.Tests.Fixtures;
using static Exhibition.Raylib.Tests.Fixtures.HallWindow;
using Exhibition.Raylib.Windowing;
using Exhibition.Stage;
using Exhibition.Ui;
using Exhibition.Web;
using Color = Exhibition.Engine.Rendering.Color;

namespace Exhibition.Raylib.Tests.Meetings;

/// <summary>
/// The meetings as a visitor sees them in the window: a board in the hall with the floor's meetings, the sign by a
/// room's door with its hint, the list behind the Meetings button and a reminder, drawn and read back.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MeetingsWindowTests(WindowFixture window)
{

    /// <summary>Monday 10 June 2024, 13:55 on the exhibition's clock.</summary>
    private static readonly DateTime Now = new(2024, 6, 10, 13, 55, 0);

    private static readonly AvatarCustomization Look = new(1, 1, 0, 0, 0, 2, 2);

    [WindowFact]
    public void A_board_lists_the_floor_s_meetings_and_the_sign_by_a_running_meeting_s_door_invites_to_join()
    {
        // Measurements are gathered in one tuple while the hall runs. The hint and the tooltip are
        // copied as text at their moment, because later steps change the same tooltip object.
        var shot = window.Run(h => InHall(h, hall =>
        {
            // In the east aisle, facing the free-standing board 1 at (26.5, -8.5).
            Stand(h, hall, new Vector3(23.6f, 0, -9.3f), new Vector3(1, 0, 0.2f));
            // The board is found by position, within half a unit of where it stands in the hall;
            // First throws if the board is moved away from there.
            var board = Scene(hall.Host).Resolve<MeetingBoardsRepo>().boardsControllers.First(b => Vector3.Distance(b.Transform.Position, new Vector3(26.5f, 1.75f, -8.5f)) < 0.5f);
            var boardImage = Capture(h, hall.Floor, hall.World, "meetings-board.png");
            var boardRect = ScreenRect(hall.Camera, (RectTransform)board.view!.canvas!.Transform);

            // Two clicks on "Design talk" through the event system: the hint, then the reservation.
            var entry = board.Panels[0].Transform.Children.Select(c => c.SceneObject.GetComponent<MeetingView>()).OfType<MeetingView>().Single(v => v.Speaker!.Content == "Design talk");
            // The click goes to the middle of the entry's rectangle as projected on the screen, so
            // the visitor must already stand facing the board.
            var (x0, y0, x1, y1) = ScreenRect(hall.Camera, (RectTransform)entry.Transform);
            var onEntry = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
            Click(h, hall, onEntry);
            // Read between the two clicks: the first should show the waiting hint, and the second
            // should make the reservation.
            var hint = hall.Center.tooltipInstance.description.Content;
            Click(h, hall, onEntry);
            // Meeting 5 is "Design talk". The visitor starts with reservations 2, 3 and 4, so
            // finding 5 here means that the clicks made it.
            var reserved = Scene(hall.Host).Resolve<StageSceneManager>().UserMeetingRepo.Contain(5);
            // Clears the board's hint, so that the tooltip read at the end can come from the door
            // alone.
            hall.Center.StopTooltip();

            // Before the sign and the door of room 2, where a meeting is running; the pointer rests on the door.
            Stand(h, hall, new Vector3(26.8f, 0, -2.2f), new Vector3(1, 0, -0.12f));
            // Room 2 has location 1002 (1000 plus its place). Its keynote runs from 13:30 to
            // 14:30, so it is under way at 13:55.
            var room = Scene(hall.Host).Resolve<StageSceneManager>().meetingRoomsRepo[1002];
            var door = Flat(hall.Camera.WorldToScreenPoint(room.door!.Transform.Position + new Vector3(0, -0.3f, 0)));
            Point(h, hall, door);
            var signImage = Capture(h, hall.Floor, hall.World, "meetings-door-sign.png");
            var signRect = ScreenRect(hall.Camera, (RectTransform)room.view!.Subject!.Canvas!.Transform);
            return (boardImage, boardRect, board, hint, reserved, signImage, signRect, room, door, tooltip: hall.Center.tooltipInstance.description.Content);
        }));

        // Panel 0 holds rooms 1 and 2, grouped by room and then by start: room 1 at 14:15 and
        // 15:00, room 2 at 13:30 and 15:30. The meetings of room 3 must not appear in it.
        Assert.Equal(["Retail robots", "Buyers' meet-up", "Keynote: the year ahead", "Design talk"], Speakers(shot.board, 0));
        AssertShows(shot.boardImage, shot.boardRect, IsLight, 300, "text on the board");
        AssertShows(shot.boardImage, shot.boardRect, IsGold, 150, "times on the board");
        Assert.Equal(MeetingBoardViewController.WaitingHint, shot.hint);
        Assert.True(shot.reserved, "two clicks on the board did not reserve the meeting");
        Assert.Equal("Keynote: the year ahead", shot.room.view!.Speaker!.Content);
        Assert.Equal(MeetingRoomController.meetingRunningMessage, shot.tooltip);
        AssertShows(shot.signImage, shot.signRect, IsLight, 60, "text on the sign");
        // The tooltip is looked for around the pointer: from 40 pixels left to 300 right of it,
        // and from 80 below to 10 above, with y counted upwards.
        AssertShows(shot.signImage, ((int)shot.door.X - 40, (int)shot.door.Y - 80, (int)shot.door.X + 300, (int)shot.door.Y + 10), IsLight, 300, "the hint by the pointer");
    }

    [WindowFact]
    public void The_meetings_button_lists_the_visitor_s_reservations_and_a_reminder_comes_15_minutes_before_one()
    {
        var shot = window.Run(h => InHall(h, hall =>
        {
            var list = Scene(hall.Host).Resolve<ReservationViewController>();
            // The list fills from the web client's answer; the three rows are meetings 2, 3 and 4.
            Until(h, hall.Floor, () => list.Items.Count == 3);
            Scene(hall.Host).Resolve<StageView>().ReservationButton.OnClick.Invoke();
            Frames(h, hall.Floor, 40);
            var listImage = Capture(h, hall.Floor, hall.World, "meetings-reservations.png");
            var rows = list.Items.Values.Select(r => ScreenRect(hall.Camera, (RectTransform)r.Transform)).ToList();
            // The list is closed before the reminder is due, so that its light text cannot be
            // counted as the reminder's.
            list.CloseView();
            Frames(h, hall.Floor, 30);

            // The 14:15 meeting: its first reminder is due at 14:00, five minutes from the start of the test.
            hall.Clock.Now = Now.AddMinutes(5).AddSeconds(1);
            // The clock now reads 14:00:01, one second past the 15-minute mark of the 14:15
            // meeting. The 14:30 meeting is still almost half an hour away, so the reminder must
            // name the first.
            Frames(h, hall.Floor, 40);
            // Inside this callback the local hides the fixture parameter of the same name.
            var window = hall.Center.yesNoInstance.window;
            var reminderImage = Capture(h, hall.Floor, hall.World, "meetings-reminder.png");
            var windowRect = ScreenRect(hall.Camera, (RectTransform)window.Transform);
            return (listImage, rows, reminderImage, windowRect, open: window.IsOpen, text: window.descriptionText!.Content, title: window.titleText!.Content);
        }));

        Assert.Equal(3, shot.rows.Count);
        Assert.All(shot.rows, r => AssertShows(shot.listImage, r, IsLight, 150, "a row's text"));
        Assert.True(shot.open, "the reminder did not open");
        Assert.Equal(ReservationNotifier.WindowTitle, shot.title);
        Assert.Equal("Retail robots on the shop floor meeting is about to start in 15 minutes", shot.text);
        AssertShows(shot.reminderImage, shot.windowRect, IsLight, 400, "the reminder's text");
    }

    /// <summary>
    /// Passes when at least the given number of pixels in the rectangle meet the colour test. The
    /// minimum leaves room for differences in how glyphs are drawn, while an empty area still
    /// fails.
    /// </summary>
    private static void AssertShows(ScreenImage image, (int X0, int Y0, int X1, int Y1) rect, Func<Color, bool> test, int least, string what)
    {
        var count = Pixels.Count(image, rect, test);
        Assert.True(count >= least, "only " + count + " pixels of " + what + " in " + rect + ", not " + least);
    }

    /// <summary>
    /// Reads the entries in child order, which the first test compares. Children without a
    /// MeetingView are dropped, and so are inactive entries, which a visitor would not see.
    /// </summary>
    private static List<string> Speakers(MeetingBoardViewController board, int panel) =>
        board.Panels[panel].Transform.Children.Select(c => c.SceneObject.GetComponent<MeetingView>()).OfType<MeetingView>().Where(v => v.SceneObject.ActiveSelf).Select(v => v.Speaker!.Content).ToList();

    private static bool IsLight(Color c) => c.R > 0.75f && c.G > 0.75f && c.B > 0.75f;

    /// <summary>
    /// The gap between red and blue keeps white text out: (0.95, 0.8, 0.4) passes, while (1, 1, 1)
    /// fails on its blue.
    /// </summary>
    private static bool IsGold(Color c) => c.R > 0.75f && c.G > 0.6f && c.B < 0.6f && c.R > c.B + 0.25f;

    /// <summary>The visitor Amira alone on floor 1 with the test's meetings, three of them reserved.</summary>
    private static T InHall<T>(WindowHost h, Func<Hall, T> then)
    {
        var world = WindowFixture.NewWorld();
        h.Show(world);
        using var floor = new PresenceFloor();
        // The server must be serving before a visitor is added to it.
        Until(h, floor, () => floor.IsServing);

        var clock = new SteppedClock(Now);
        List<MeetingReservationData> meetings =
        [
            MeetingsWebClient.Meeting(Now, 1, 2, -25, 60, "Keynote: the year ahead", "Where the fair goes next"),
            MeetingsWebClient.Meeting(Now, 2, 1, 20, 40, "Retail robots", "Retail robots on the shop floor"),
            MeetingsWebClient.Meeting(Now, 3, 3, 35, 30, "Green packaging", "Less plastic, same shelf life"),
            MeetingsWebClient.Meeting(Now, 4, 1, 65, 45, "Buyers' meet-up", "Meet the purchasing teams"),
            MeetingsWebClient.Meeting(Now, 5, 2, 95, 30, "Design talk", "Booths that people remember"),
            MeetingsWebClient.Meeting(Now, 6, 3, 125, 60, "تقنيات المعارض", "مستقبل المعارض الافتراضية"),
        ];
        // The visitor's host gets the test's clock and web client as its time and back end, so
        // moving the clock moves the hall's time.
        var host = floor.AddVisitor(21, "Amira Haddad", Look, world, bindings: b =>
        {
            b.RegisterInstance(clock).As<TimeProvider>();
            b.RegisterInstance(new MeetingsWebClient(meetings, [2, 3, 4])).As<IWebRequestManager>();
        });
        var center = PresenceFloor.AddNotificationCenter(host);
        // Waits for both the avatar and the six reservations; a test that began earlier could read
        // boards that are not filled yet.
        Until(h, floor, () => Own(host) is { isAvatarReady: true } && Scene(host).Resolve<StageSceneManager>().MeetingReservationRepo is { Count: 6 });
        Frames(h, floor, 30);

        var device = DismissTutorial(h, floor, world);
        return then(new Hall(world, floor, host, Scene(host).Resolve<Camera>(), device, center, clock));
    }

    /// <summary>
    /// Places the avatar directly instead of walking it, then gives the camera and the views 60
    /// frames to settle. The facing vector may have any length except zero, which cannot be
    /// normalized.
    /// </summary>
    private static void Stand(WindowHost h, Hall hall, Vector3 at, Vector3 facing)
    {
        Own(hall.Host)!.Transform.SetPositionAndRotation(at, Rotations.LookRotation(Vector3.Normalize(facing), Vector3.UnitY));
        Frames(h, hall.Floor, 60);
    }

    /// <summary>
    /// Glides to the target in 13 one-frame steps from 150 pixels left and 90 above, then rests for
    /// 40 frames so that a hover hint can appear. At step 6 the pointer is halfway, at (-75, 45)
    /// from the target.
    /// </summary>
    private static void Point(WindowHost h, Hall hall, Vector2 target)
    {
        var from = target + new Vector2(-150, 90);
        for (var step = 0; step <= 12; step++)
        {
            hall.Device.MovePointer(Vector2.Lerp(from, target, step / 12f));
            Frames(h, hall.Floor, 1);
        }

        Frames(h, hall.Floor, 40);
    }

    /// <summary>
    /// The pointer rests on the spot for three frames before the press, and the button stays down
    /// for two, so that the event system sees hover, press and release in separate frames.
    /// </summary>
    private static void Click(WindowHost h, Hall hall, Vector2 at)
    {
        hall.Device.MovePointer(at);
        Frames(h, hall.Floor, 3);
        hall.Device.Hold(MouseButton.Left);
        Frames(h, hall.Floor, 2);
        hall.Device.Release(MouseButton.Left);
        Frames(h, hall.Floor, 10);
    }

    /// <summary>The screen rectangle of a UI rectangle, as (x0, y0, x1, y1) from the bottom left.</summary>
    private static (int, int, int, int) ScreenRect(Camera camera, RectTransform rect)
    {
        // Overlay corners are already screen pixels, while those of a canvas in the world are
        // projected first. A rectangle without a canvas is treated as overlay. A board seen at an
        // angle projects to a skewed shape, so the result is the box around its four corners.
        var corners = rect.GetWorldCorners();
        var canvas = Canvas.Find(rect);
        var points = canvas is { IsOverlay: false } ? corners.Select(c => Flat(camera.WorldToScreenPoint(c))).ToArray() : corners.Select(Flat).ToArray();
        return ((int)points.Min(p => p.X), (int)points.Min(p => p.Y), (int)points.Max(p => p.X), (int)points.Max(p => p.Y));
    }

    private sealed record Hall(World World, PresenceFloor Floor, ExhibitionHost Host, Camera Camera, ScriptedInputDevice Device, NotifcationController Center, SteppedClock Clock);
}
