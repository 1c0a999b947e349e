/*
 * Plays out conversations between several visitors on one in-memory floor and checks what Amira
 * sees in the window. InTheHall starts the floor, adds the visitors, places the others in front of
 * Amira and waits until her world shows Ben there, then runs the test's callback. Amira's host
 * alone is given the world that is drawn; the other visitors act through their own hosts, and
 * their actions reach her as changes to her copies of them. Pictures, rectangles and texts are
 * collected in the callback, and the assertions run after the floor is disposed.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Net;
using Exhibition.Raylib.Tests.Fixtures;
using Exhibition.Raylib.Windowing;
using Exhibition.Social;
using Exhibition.Stage;
using Exhibition.Testing;
using Exhibition.Ui;
using static Exhibition.Raylib.Tests.Fixtures.HallWindow;
using Color = Exhibition.Engine.Rendering.Color;

namespace Exhibition.Raylib.Tests;

/// <summary>
/// Talking in the hall as a visitor sees it, drawn in the window and read back from the picture: a private chat in
/// both directions, a public message above another visitor, an administrator's broadcast and the admin panel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TalkingWindowTests(WindowFixture window)
{
    private const int AmiraId = 21;
    private const int BenId = 22;
    private const int LaylaId = 26;

    /// <summary>A spot in the main aisle, facing north with open floor ahead.</summary>
    private static readonly Vector3 AisleByTheEntrance = new(0, 0, -22);

    private static readonly AvatarCustomization AmiraLook = new(1, 1, 0, 0, 0, 2, 2);
    private static readonly AvatarCustomization BenLook = new(0, 2, 1, 1, 1, 0, 0);
    private static readonly AvatarCustomization LaylaLook = new(1, 3, 2, 0, 3, 1, 1);

    [WindowFact]
    public void A_private_chat_shows_both_sides_of_the_conversation_in_the_window_at_the_right()
    {
        var shot = window.Run(h => InTheHall(h, BuildType.Client, hall =>
        {
            // A chat is started with Amira's own copy of Ben, the avatar in her world, not with
            // the one Ben's host controls.
            Scene(hall.Amira).Resolve<StageSceneManager>().StartChat(MemoryFloor.CopyOf(hall.Amira, BenId)!);
            Frames(h, hall.Floor, 20);
            Say(hall.Amira, "Hi Ben, are you at the gold booth?");
            Frames(h, hall.Floor, 20);
            // Ben starts no chat himself; he answers after Amira's first line has had 20 frames to
            // reach him.
            Say(hall.Ben, "Yes, come over, I'll wait by the screen.");
            Frames(h, hall.Floor, 20);
            Say(hall.Amira, "On my way!");
            Frames(h, hall.Floor, 40);
            var chat = Scene(hall.Amira).Resolve<ChatViewController>();
            // The sender labels carry colour tags, which are stripped here so that plain names can
            // be compared.
            return (Capture(h, hall, "hall-chat.png"), Bounds(chat.View.Transform), chat.Lines.Select(l => RichTextless(l.sender.Content)).ToList());
        }));

        var (image, (min, max), senders) = shot;
        Assert.Equal(["You", "Ben Carter", "You"], senders);
        // The whole window must lie in the right half, without touching the right edge.
        Assert.True(min.X > WindowFixture.Width / 2 && max.X < WindowFixture.Width, "the chat window is not at the right: " + min + " .. " + max);
        // The two name colours show that both sides were drawn: orange-brown for the visitor's own
        // lines, blue for the partner's.
        Assert.True(Pixels.Count(image, (int)min.X, (int)min.Y, (int)max.X, (int)max.Y, IsOrangeBrown) > 30, "no orange-brown \"You\" in the window");
        Assert.True(Pixels.Count(image, (int)min.X, (int)min.Y, (int)max.X, (int)max.Y, IsChatBlue) > 30, "no blue partner name in the window");
        Assert.True(Pixels.Count(image, (int)min.X, (int)min.Y, (int)max.X, (int)max.Y, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) > 300, "no message text in the window");
    }

    [WindowFact]
    public void A_public_message_floats_above_the_visitor_who_said_it()
    {
        var shot = window.Run(h => InTheHall(h, BuildType.Client, hall =>
        {
            // Ben's own avatar sends the message, while the bubble is read from his copy in
            // Amira's world, so the text has to cross the floor.
            MemoryFloor.Own(hall.Ben)!.SendPublicMessage("Free coffee at the gold booth!");
            Frames(h, hall.Floor, 40);
            var bubble = MemoryFloor.CopyOf(hall.Amira, BenId)!.messageView!;
            // Aims 0.4 units above the bubble's origin and projects that point, giving a screen
            // position around which pixels are counted.
            return (Capture(h, hall, "hall-public-message.png"), Flat(hall.Camera.WorldToScreenPoint(bubble.Transform.Position + new Vector3(0, 0.4f, 0))), bubble.text.Content);
        }));

        var (image, bubble, text) = shot;
        Assert.Equal("Free coffee at the gold booth!", text);
        // The area is 120 by 40 pixels, or 4,800, of which more than 600 must be nearly white. The
        // writing is then looked for in a slightly larger area.
        Assert.True(Pixels.Count(image, (int)bubble.X - 60, (int)bubble.Y - 20, (int)bubble.X + 60, (int)bubble.Y + 20, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) > 600, "no bubble above Ben at " + bubble);
        Assert.True(Pixels.Count(image, (int)bubble.X - 80, (int)bubble.Y - 25, (int)bubble.X + 80, (int)bubble.Y + 25, c => c.R < 0.3f && c.G < 0.3f && c.B < 0.3f) > 40, "no writing in Ben's bubble");
    }

    [WindowFact]
    public void An_administrator_s_broadcast_runs_across_the_screen()
    {
        var shot = window.Run(h => InTheHall(h, BuildType.Client, hall =>
        {
            var admin = Scene(hall.Amira).Resolve<AdminMessageViewController>();
            // Shown directly through the view controller, so this test covers how a broadcast
            // looks and not how it is sent.
            admin.ShowMessage("The hall closes at six. Thank you for visiting!", AvatarNetwork.AdminMessageSeconds);
            Frames(h, hall.Floor, 40);
            // The text's parent is the coloured band, which is what must span the screen.
            return (Capture(h, hall, "hall-admin-message.png"), Bounds(admin.text.Transform.Parent!));
        }));

        var (image, (min, max)) = shot;
        // One pixel of slack allows for rounding of the corners.
        Assert.True(max.X - min.X >= WindowFixture.Width - 1, "the broadcast does not run across the screen: " + min + " .. " + max);
        Assert.True(Pixels.Count(image, 0, (int)min.Y, WindowFixture.Width, (int)max.Y, c => Pixels.Near(c, UiTheme.Default.Accent, 0.12f)) > 20000, "no broadcast band");
        Assert.True(Pixels.Count(image, 0, (int)min.Y, WindowFixture.Width, (int)max.Y, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) > 800, "no writing on the band");
    }

    [WindowFact]
    public void The_admin_panel_lists_the_floor_s_visitors_narrowed_by_a_search()
    {
        var shot = window.Run(h => InTheHall(h, BuildType.Admin, hall =>
        {
            var panel = Scene(hall.Amira).Resolve<AdminPanelViewController>();
            panel.TogglePanel();
            panel.ToggleMessage();
            panel.View.MessageText.Text = "The hall closes at six.";
            Frames(h, hall.Floor, 30);
            // Typed characters go to the focused field; without this the search would stay empty.
            panel.View.SearchInput.Foucs();
            ((ScriptedInputDevice)hall.World.Input).Type("ben");
            Frames(h, hall.Floor, 30);
            // The search hides rows instead of removing users, so the active ones are what the
            // administrator sees. "ben" matches Ben Carter and Benedict Osei regardless of case,
            // and leaves out Layla and Chen Wei.
            var rows = panel.Users.Where(u => u.view.SceneObject.ActiveSelf).Select(u => u.name).ToList();
            return (Capture(h, hall, "hall-admin-panel.png"), Bounds(panel.View.canvasGroup.Transform), rows, panel.View.SearchInput.Text);
        }));

        var (image, (min, max), rows, search) = shot;
        Assert.Equal("ben", search);
        Assert.Equal(["Ben Carter", "Benedict Osei"], rows);
        Assert.True(min.X < 40 && max.X < WindowFixture.Width / 2 + 40, "the panel is not at the left: " + min + " .. " + max);
        Assert.True(Pixels.Count(image, (int)min.X, (int)min.Y, (int)max.X, (int)max.Y, c => Pixels.Near(c, UiTheme.Default.Accent, 0.1f)) > 2000, "no row buttons in the panel");
    }

    /// <summary>
    /// Medium green tells this from red and from yellow: (0.8, 0.45, 0.1) passes, while (0.8, 0.7,
    /// 0.1) does not.
    /// </summary>
    private static bool IsOrangeBrown(Color c) => c.R > 0.65f && c.G is > 0.33f and < 0.55f && c.B < 0.25f;

    private static bool IsChatBlue(Color c) => c.B > 0.7f && c.G is > 0.45f and < 0.7f && c.R < 0.35f;

    private static string RichTextless(string text) => Engine.Ui.RichText.StripTags(text);

    /// <summary>Amira in the main aisle with Ben and Layla in front of her (Amira an administrator in an admin build).</summary>
    private static T InTheHall<T>(WindowHost h, BuildType build, Func<Hall, T> then)
    {
        var world = WindowFixture.NewWorld();
        h.Show(world);
        using var floor = new PresenceFloor(deployment: new DeploymentSettings { moderationToken = "moderationtoken0123456789" });
        Until(h, floor, () => floor.IsServing);
        var role = build == BuildType.Admin ? ClientType.Admin : ClientType.Client;
        var amira = floor.AddVisitor(AmiraId, "Amira Haddad", AmiraLook, world, role: role, build: build);
        PresenceFloor.AddNotificationCenter(amira);
        var ben = floor.AddVisitor(BenId, "Ben Carter", BenLook);
        var layla = floor.AddVisitor(LaylaId, "ليلى حسن", LaylaLook);
        // The admin build gets two more visitors, so that the search has a second match to keep
        // and another name to hide.
        ExhibitionHost[] others = build == BuildType.Admin
            ? [ben, layla, floor.AddVisitor(27, "Benedict Osei", BenLook), floor.AddVisitor(28, "Chen Wei", LaylaLook)]
            : [ben, layla];
        // Each visitor must have a ready avatar in Amira's world; the lookups further down would
        // otherwise find no copy.
        Until(h, floor, () => MemoryFloor.Own(amira) is { isAvatarReady: true } && others.All(o => MemoryFloor.CopyOf(amira, o.Resolve<UserData>().userID) is { isAvatarReady: true }));

        var me = MemoryFloor.Own(amira)!.Transform;
        me.SetPositionAndRotation(AisleByTheEntrance, Quaternion.Identity);
        Frames(h, floor, 30);
        // The height is dropped from the direction, so a tilted avatar would not place the others
        // above or below the floor.
        var forward = Vector3.Normalize(new Vector3(me.Forward.X, 0, me.Forward.Z));
        // With forward (0, 0, 1) this gives (1, 0, 0), the visitor's right-hand side.
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var facingMe = Rotations.LookRotation(-forward, Vector3.UnitY);
        // Five units ahead and 0.9 to the right: seen from (0, 0, -22) facing +Z, Ben stands at
        // (0.9, 0, -17), turned towards Amira. Layla goes to the other side, so neither hides the
        // other.
        MemoryFloor.Own(ben)!.Transform.SetPositionAndRotation(me.Position + (forward * 5f) + (right * 0.9f), facingMe);
        MemoryFloor.Own(layla)!.Transform.SetPositionAndRotation(me.Position + (forward * 6f) - (right * 1.4f), facingMe);
        for (var i = 2; i < others.Length; i++)
        {
            // Further visitors stand behind these two, each farther back and to the right: index 2
            // is 9 ahead and 1.2 across, index 3 is 10 and 1.8.
            MemoryFloor.Own(others[i])!.Transform.SetPositionAndRotation(me.Position + (forward * (7f + i)) + (right * (0.6f * i)), facingMe);
        }
        // The avatars were moved on their own hosts, and the new positions take some frames to
        // reach Amira's copies. Ben's is waited for, and 30 more frames let the rest of the scene
        // settle.
        Until(h, floor, () => Vector3.Distance(MemoryFloor.CopyOf(amira, BenId)!.Transform.Position, MemoryFloor.Own(ben)!.Transform.Position) < 0.01f);
        Frames(h, floor, 30);

        DismissTutorial(h, floor, world);
        return then(new Hall(world, floor, amira, ben, Scene(amira).Resolve<Engine.Rendering.Camera>()));
    }

    /// <summary>
    /// Fills the chat's input field and sends it, as a visitor would after typing. The message goes
    /// to whichever chat that host has open.
    /// </summary>
    private static void Say(ExhibitionHost host, string text)
    {
        var chat = Scene(host).Resolve<ChatViewController>();
        chat.View.MessageInput.Text = text;
        chat.Send();
    }

    /// <summary>
    /// The class name is needed here, because this method hides the imported one of the same name.
    /// </summary>
    private static ScreenImage Capture(WindowHost h, Hall hall, string file) => HallWindow.Capture(h, hall.Floor, hall.World, file);

    /// <summary>
    /// Takes the corners as screen pixels without projecting them, so it suits overlay canvases and
    /// not signs in the world. The cast throws for a transform that is not a RectTransform.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(Transform transform)
    {
        var corners = ((Engine.Ui.RectTransform)transform).GetWorldCorners();
        return (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }

    private sealed record Hall(World World, PresenceFloor Floor, ExhibitionHost Amira, ExhibitionHost Ben, Engine.Rendering.Camera Camera);
}
