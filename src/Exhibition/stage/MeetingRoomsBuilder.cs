/*
 * Turns the hall layout's meeting rooms and standing boards into scene objects under one
 * "Meetings" group. InstallBindings registers the kit, controllers and board repository that Build
 * later resolves, so it must run before the container is built. Build then works in steps, one
 * room at a time and finally the standing boards, passing the same kit and repository down to
 * static helpers. Rooms and stands both end in Board, which makes the board's canvas, wires its
 * view and controller, and adds the controller to the shared repository. The helpers keep no state
 * of their own; what they make lives in the scene and in that repository.
 */
using System.Globalization;
using System.Numerics;
using Autofac;
using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.App;
using Exhibition.Meetings;

namespace Exhibition.Stage;

/// <summary>
/// The meeting rooms (walls, a glass door, the sign by the door, a board inside, the teleport point and
/// area) and the meeting boards standing in the hall.
/// </summary>
public sealed class MeetingRoomsBuilder(HallLayout hall) : IStageBuilder
{
    public const string RoomCaption = "Meeting room";
    public const string BoardCaption = "Meetings";

    public const float WallThickness = 0.2f;
    public const float DoorWidth = 1.6f;
    public const float DoorHeight = 2.4f;

    public static readonly Vector2 SignSize = new(1.7f, 1.2f);
    /// <summary>
    /// In metres. The frame adds 0.1 to both sides, while the text canvas takes 0.94 of the size,
    /// so 2.444 by 1.692 m or about 244 by 169 canvas units.
    /// </summary>
    public static readonly Vector2 BoardSize = new(2.6f, 1.8f);

    // A board's entries, in canvas units (100 to the metre): four to a panel fill it.
    public const float EntryHeight = 34;
    /// <summary>
    /// The panel is 0.88 of a 169.2 unit canvas, about 148.9 high. Four entries need 4 × 34, plus
    /// three gaps of 2 and two paddings of 3, which is 148; a change to one of these values or to
    /// BoardSize has to keep that sum within the panel.
    /// </summary>
    public const float EntrySpacing = 2;
    public const int EntryPadding = 3;
    /// <summary>
    /// Applied left and right of a text, so the headline and the time are kept 12 units apart where
    /// their columns meet.
    /// </summary>
    public const float EntryInset = 6;

    /// <summary>Where an entry's time column begins, as a fraction of its width.</summary>
    public const float TimeColumn = 0.68f;

    public static readonly Color BoardEntryColor = Color.FromBytes(58, 56, 66);

    public void InstallBindings(ContainerBuilder builder)
    {
        HallKitBinding.Register(builder);
        // Registered without a shared lifetime, so a resolve gives a new controller and rooms do
        // not share one; the same holds for the board controllers.
        builder.RegisterType<MeetingRoomController>();
        builder.RegisterType<MeetingBoardViewController>();
        builder.RegisterComponentOnNewObject<MeetingBoardsRepo>();
    }

    /// <summary>
    /// An iterator: nothing is resolved or created until the caller enumerates it, and the standing
    /// boards appear only when it is run past the last room.
    /// </summary>
    public IEnumerable<float> Build(Scene scene, Transform root, ILifetimeScope container)
    {
        var kit = container.Resolve<HallKit>();
        var group = scene.CreateObject("Meetings", root).Transform;
        var boards = container.Resolve<MeetingBoardsRepo>();
        // One step more than the rooms, kept for the standing boards. Three rooms report 0.25, 0.5
        // and 0.75, then 1; with no rooms the only value is 1.
        var total = hall.meetingRooms.Length + 1;
        for (var i = 0; i < hall.meetingRooms.Length; i++)
        {
            Room(kit, group, hall.meetingRooms[i], container, boards);
            yield return (i + 1f) / total;
        }

        foreach (var place in hall.meetingBoards)
        {
            var stand = kit.Marker(group, "Meeting board " + place.place.ToString("00", CultureInfo.InvariantCulture), place.Position, place.facing).Transform;
            foreach (var side in new[] { -1f, 1f })
            {
                // The posts stand 1.38 m from the middle, just beyond the frame's edge at 1.35 m.
                kit.Column(stand, "Post", new Vector3(side * ((BoardSize.X * 0.5f) + 0.08f), 0, 0), 0.08f, 2.8f, kit.Palette.Metal);
            }

            Board(kit, stand, new Vector3(0, 1.75f, 0), container, boards);
        }

        yield return 1f;
    }

    /// <summary>
    /// Parts placed under the room's own transform use its axes: the origin is on the floor in the
    /// middle, the front wall is at +Z and the back at -Z. The teleport points, sign and board have
    /// positions of their own in the layout and go under the group instead.
    /// </summary>
    private static void Room(HallKit kit, Transform group, HallMeetingRoom place, ILifetimeScope container, MeetingBoardsRepo boards)
    {
        var number = place.place.ToString(CultureInfo.InvariantCulture);
        var room = kit.Marker(group, "Meeting room " + number, place.Position, place.facing);
        var t = room.Transform;
        var size = place.size.ToVector3();
        var halfW = size.X * 0.5f;
        var halfD = size.Z * 0.5f;
        var wall = WallThickness;

        kit.FloorPatch(t, "Carpet", new Vector3(0, 0.005f, 0), new Vector2(size.X - 0.2f, size.Z - 0.2f), kit.Palette.RoomCarpet);
        // Wall centres are moved inwards by half the thickness, so the outer faces lie exactly on
        // the layout's size.
        kit.Box(t, "Back wall", new Vector3(0, size.Y * 0.5f, -halfD + (wall * 0.5f)), new Vector3(size.X, size.Y, wall), kit.Palette.RoomWall);
        kit.Box(t, "Left wall", new Vector3(-halfW + (wall * 0.5f), size.Y * 0.5f, 0), new Vector3(wall, size.Y, size.Z), kit.Palette.RoomWall);
        kit.Box(t, "Right wall", new Vector3(halfW - (wall * 0.5f), size.Y * 0.5f, 0), new Vector3(wall, size.Y, size.Z), kit.Palette.RoomWall);
        foreach (var wallTop in new[] { -halfD + (wall * 0.5f), halfD - (wall * 0.5f) })
        {
            kit.Box(t, "Wall cap", new Vector3(0, size.Y + 0.04f, wallTop), new Vector3(size.X + 0.04f, 0.08f, wall + 0.04f), kit.Palette.Trim);
        }

        // The front wall around the doorway, with the door's frame; the glass door stands slid open along
        // the outside of the wall, where visitors in the hall can point at it and tap it.
        var doorX = Vector3.Transform(place.door.ToVector3() - place.Position, Quaternion.Inverse(place.Rotation)).X;
        var frontZ = halfD - (wall * 0.5f);
        // Turning the door's offset back by the room's rotation gives its X along the wall; its
        // depth is ignored in favour of frontZ. In a room 8 wide with doorX 1, the left piece is
        // 4.2 and the right 2.2, which with the 1.6 doorway makes 8. Both lengths are positive
        // only while the door's middle is more than 0.8 from either side.
        var leftLength = doorX - (DoorWidth * 0.5f) + halfW;
        var rightLength = halfW - doorX - (DoorWidth * 0.5f);
        kit.Box(t, "Front wall", new Vector3(-halfW + (leftLength * 0.5f), size.Y * 0.5f, frontZ), new Vector3(leftLength, size.Y, wall), kit.Palette.RoomWall);
        kit.Box(t, "Front wall", new Vector3(halfW - (rightLength * 0.5f), size.Y * 0.5f, frontZ), new Vector3(rightLength, size.Y, wall), kit.Palette.RoomWall);
        // Fills the wall from the door's top to the room's height, so the room must be higher than
        // DoorHeight: at 3 m the lintel is 0.6 high, centred at 2.7.
        kit.Box(t, "Lintel", new Vector3(doorX, (DoorHeight + size.Y) * 0.5f, frontZ), new Vector3(DoorWidth, size.Y - DoorHeight, wall), kit.Palette.RoomWall);
        foreach (var side in new[] { -1f, 1f })
        {
            kit.Box(t, "Door jamb", new Vector3(doorX + (side * ((DoorWidth * 0.5f) + 0.05f)), DoorHeight * 0.5f, frontZ), new Vector3(0.1f, DoorHeight, wall + 0.06f), kit.Palette.Door);
        }

        kit.Box(t, "Door head", new Vector3(doorX, DoorHeight + 0.05f, frontZ), new Vector3(DoorWidth + 0.2f, 0.1f, wall + 0.06f), kit.Palette.Door);
        // The parked leaf runs from doorX + 0.9 to doorX + 2.5, starting where the right jamb
        // ends, so the doorway stays open.
        var parked = doorX + DoorWidth + 0.1f;
        var door = kit.Box(t, "Door", new Vector3(parked, DoorHeight * 0.5f, halfD + 0.06f), new Vector3(DoorWidth, DoorHeight, 0.05f), kit.Palette.Glass);
        kit.Box(t, "Door handle", new Vector3(parked - (DoorWidth * 0.4f), 1.05f, halfD + 0.11f), new Vector3(0.04f, 0.5f, 0.04f), kit.Palette.Steel);
        // Reaches from doorX - 1 to doorX + 2.6, over both the doorway and the parked leaf.
        kit.Box(t, "Door rail", new Vector3(doorX + (DoorWidth * 0.5f), DoorHeight + 0.06f, halfD + 0.06f), new Vector3((DoorWidth * 2) + 0.4f, 0.06f, 0.08f), kit.Palette.Steel);

        // The caption over the door and the number beside it.
        var caption = kit.SignCanvas(t, "Caption", new Vector3(doorX, DoorHeight + 0.55f, halfD + 0.01f), new Vector2(3.2f, 0.6f), 0);
        kit.Label(caption, "Caption", RoomCaption + " " + number, 44, Color.FromBytes(60, 50, 44), FontStyle.Bold);

        // A table under the board and seats along the side walls, clear of the teleport area.
        kit.SoftBox(t, "Table", new Vector3(0, 0.38f, -halfD + 0.9f), new Vector3(size.X * 0.4f, 0.76f, 0.9f), kit.Palette.Wood);
        foreach (var side in new[] { -1f, 1f })
        {
            // The outer edge is 0.25 from the room's side, which leaves 0.05 to the inner face of
            // the 0.2 thick wall.
            kit.SoftBox(t, "Seats", new Vector3(side * (halfW - 0.6f), 0.23f, -0.5f), new Vector3(0.7f, 0.46f, size.Z * 0.6f), kit.Palette.Cushion);
        }

        var controller = room.AddComponent(container.Resolve<MeetingRoomController>());
        controller.id = place.place;
        controller.door = door.AddComponent<InteractbleEvents>();
        controller.teleportPoint = Point(kit, group, "Teleport point " + number, place.teleportPoint, place.door);
        controller.teleportAreaStart = Point(kit, group, "Teleport area start " + number, place.teleportAreaStart, place.door);
        controller.teleportAreaEnd = Point(kit, group, "Teleport area end " + number, place.teleportAreaEnd, place.door);
        controller.view = Sign(kit, group, place.sign);

        var board = kit.Marker(group, "Room board " + number, place.board.Position, place.board.facing).Transform;
        Board(kit, board, new Vector3(0, 1.7f, 0.02f), container, boards);
    }

    /// <summary>A marker at a room's point, facing the door.</summary>
    private static Transform Point(HallKit kit, Transform group, string name, HallVector point, HallVector door)
    {
        var position = point.ToVector3();
        var toDoor = door.ToVector3() - position;
        // Yaw is measured from +Z towards +X, so a door straight along +X gives 90 degrees. Height
        // plays no part, and a point directly at the door gets 0.
        var yaw = MathF.Atan2(toDoor.X, toDoor.Z) * (180f / MathF.PI);
        return kit.Marker(group, name, position, yaw).Transform;
    }

    private static MeetingRoomView Sign(HallKit kit, Transform group, HallPlace place)
    {
        var holder = kit.Marker(group, "Room sign", place.Position, place.facing);
        var t = holder.Transform;
        var center = new Vector3(0, 1.6f, 0);
        kit.Box(t, "Sign board", center, new Vector3(SignSize.X + 0.08f, SignSize.Y + 0.08f, 0.05f), kit.Palette.Trim);
        // The board's front is 0.025 before its centre, the face at 0.03 and the text at 0.04;
        // this order keeps the text from being covered.
        kit.Surface(t, "Sign face", center + new Vector3(0, 0, 0.03f), SignSize, kit.Palette.SignPanel, 0);
        var canvas = kit.SignCanvas(t, "Sign", center + new Vector3(0, 0, 0.04f), SignSize * 0.92f, 0);
        var view = holder.AddComponent<MeetingRoomView>();
        // The four labels start empty and share their edges at 0.72, 0.48 and 0.26 of the height,
        // so moving an edge means changing two of them.
        view.Number = kit.Label(canvas, "Number", string.Empty, 46, HallPalette.SignGold, FontStyle.Bold, new Vector2(0, 0.72f), new Vector2(1, 1));
        view.Speaker = kit.Label(canvas, "Speaker", string.Empty, 22, Color.White, FontStyle.Bold, new Vector2(0, 0.48f), new Vector2(1, 0.72f));
        view.Subject = kit.Label(canvas, "Subject", string.Empty, 20, Color.White, FontStyle.Normal, new Vector2(0, 0.26f), new Vector2(1, 0.48f));
        view.Time = kit.Label(canvas, "Time", string.Empty, 20, HallPalette.SignGold, FontStyle.Normal, new Vector2(0, 0.05f), new Vector2(1, 0.26f));
        return view;
    }

    /// <summary>A meeting board facing the parent's forward direction: a caption, a panel template and a hidden entry template.</summary>
    private static MeetingBoardView Board(HallKit kit, Transform parent, Vector3 center, ILifetimeScope container, MeetingBoardsRepo boards)
    {
        kit.Box(parent, "Board frame", center, new Vector3(BoardSize.X + 0.1f, BoardSize.Y + 0.1f, 0.06f), kit.Palette.Trim);
        // Lies just before the frame's front at 0.03, with the canvas at 0.045 before both.
        kit.Surface(parent, "Board face", center + new Vector3(0, 0, 0.035f), BoardSize, kit.Palette.SignPanel, 0);
        var canvas = kit.SignCanvas(parent, "Board", center + new Vector3(0, 0, 0.045f), BoardSize * 0.94f, 0);
        kit.Label(canvas, "Caption", BoardCaption, 24, HallPalette.SignGold, FontStyle.Bold, new Vector2(0, 0.88f), new Vector2(1, 1));

        var layout = Panel(canvas);
        var view = Entry(layout.Transform);
        // Hides this one entry only; itemFactory builds new entries through Entry instead of
        // copying it.
        view.SceneObject.SetActive(false);

        var board = canvas.SceneObject.AddComponent<MeetingBoardView>();
        board.canvas = canvas;
        // Lets pointer hits reach the canvas's graphics, which the entries need to take taps.
        board.graphicRaycaster = canvas.SceneObject.AddComponent<GraphicRaycaster>();
        board.layoutgroup = layout;
        board.item = view;
        // Captures this board's canvas, so further panels land on the same board.
        board.panelFactory = () => Panel(canvas);
        board.itemFactory = Entry;

        var controller = canvas.SceneObject.AddComponent(container.Resolve<MeetingBoardViewController>());
        controller.view = board;
        // Added once its view is set, so code reading the list finds a controller that already has
        // one.
        boards.boardsControllers.Add(controller);
        return board;
    }

    /// <summary>One panel of entries below the board's caption.</summary>
    private static VerticalLayoutGroup Panel(Canvas canvas)
    {
        var panel = canvas.SceneObject.CreateChild("Panel");
        // The top at 0.88 is the caption's lower edge; change the two together.
        panel.GetRectTransform()!.Set(Vector2.Zero, new Vector2(1, 0.88f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var layout = panel.AddComponent<VerticalLayoutGroup>();
        layout.Padding = RectOffset.All(EntryPadding);
        layout.Spacing = EntrySpacing;
        // With both height options off, entries keep the EntryHeight set in Entry; otherwise a few
        // meetings would be stretched over the panel.
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = false;
        return layout;
    }

    /// <summary>One entry: headline and subject on the left, the time on the right, on a face that takes taps.</summary>
    private static MeetingView Entry(Transform panel)
    {
        var entry = panel.SceneObject.CreateChild("Entry");
        entry.GetRectTransform()!.SizeDelta = new Vector2(0, EntryHeight);
        var face = entry.AddComponent<Image>();
        face.Shape = ImageShape.RoundedRectangle;
        face.CornerRadius = 6;
        face.Color = BoardEntryColor;
        var view = entry.AddComponent<MeetingView>();
        view.Speaker = EntryText(entry, "Speaker", new Vector2(0, 0.5f), new Vector2(TimeColumn, 1), FontStyle.Bold, Color.White, 13);
        view.Subject = EntryText(entry, "Subject", new Vector2(0, 0), new Vector2(TimeColumn, 0.5f), FontStyle.Normal, Color.FromBytes(220, 226, 236), 11);
        view.Time = EntryText(entry, "Time", new Vector2(TimeColumn, 0), new Vector2(1, 1), FontStyle.Bold, HallPalette.SignGold, 10);
        // Replaces the left alignment that EntryText gives.
        view.Time.Alignment = TextAnchor.MiddleRight;
        return view;
    }

    private static Text EntryText(SceneObject entry, string name, Vector2 min, Vector2 max, FontStyle style, Color color, int size)
    {
        var created = entry.CreateChild(name);
        created.GetRectTransform()!.Set(min, max, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        created.GetRectTransform()!.SetOffsets(new Vector2(EntryInset, 0), new Vector2(-EntryInset, 0));
        var text = created.AddComponent<Text>();
        text.FontSize = size;
        text.FontStyle = style;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleLeft;
        // Long text shrinks from the given size down to 7 to fit its column.
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 7;
        text.ResizeTextMaxSize = size;
        // Texts let the pointer through, so a tap lands on the entry's face behind them.
        text.RaycastTarget = false;
        return text;
    }
}
