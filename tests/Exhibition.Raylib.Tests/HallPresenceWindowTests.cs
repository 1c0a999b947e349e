using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Net;
using Exhibition.Raylib.Tests.Fixtures;
using static Exhibition.Raylib.Tests.Fixtures.HallWindow;
using Exhibition.Raylib.Windowing;
using Exhibition.Social;
using Exhibition.Ui;
using Color = Exhibition.Engine.Rendering.Color;

namespace Exhibition.Raylib.Tests;

/// <summary>
/// The hall as a visitor sees it with two other visitors in front of her: their bodies, the name tag of the one
/// under the pointer, and the floor console announcing both, drawn in the window and read back from the picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HallPresenceWindowTests(WindowFixture window)
{
    /// <summary>A spot in the main aisle, facing north with open floor ahead.</summary>
    private static readonly Vector3 AisleByTheEntrance = new(0, 0, -22);

    private static readonly AvatarCustomization AmiraLook = new(1, 1, 0, 0, 0, 2, 2);

    // A red polo shirt and a lilac sweater, easy to find in the picture.
    private static readonly AvatarCustomization BenLook = new(0, 2, 1, 1, 1, 0, 0);
    private static readonly AvatarCustomization LaylaLook = new(1, 3, 2, 0, 3, 1, 1);

    [WindowFact]
    public void Two_visitors_stand_in_front_with_the_name_tag_of_the_one_pointed_at_and_both_on_the_console()
    {
        var shot = window.Run(h => Shoot(h));

        var image = shot.Image;
        var tag = shot.NameTag;
        Assert.True(Pixels.Count(image, (int)tag.Min.X, (int)tag.Min.Y, (int)tag.Max.X, (int)tag.Max.Y, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) > 40, "no name on the tag above Ben at " + tag);
        var console = shot.Console;
        Assert.True(console.Min.X < 40 && console.Max.X < 480, "the console is not at the left edge: " + console.Min + " .. " + console.Max);
        Assert.True(Pixels.Count(image, (int)console.Min.X, (int)console.Min.Y, (int)console.Max.X, (int)console.Max.Y, c => c.R > 0.7f && c.G > 0.7f && c.B > 0.7f) > 300, "no console lines");
        Assert.True(Pixels.Count(image, (int)shot.Ben.X - 40, (int)shot.Ben.Y - 40, (int)shot.Ben.X + 40, (int)shot.Ben.Y + 40, IsShirtRed) > 150, "Ben's red shirt is not where he stands, " + shot.Ben);
        Assert.True(Pixels.Count(image, (int)shot.Layla.X - 40, (int)shot.Layla.Y - 40, (int)shot.Layla.X + 40, (int)shot.Layla.Y + 40, IsLilac) > 150, "Layla's lilac sweater is not where she stands, " + shot.Layla);

        // One name at a time: Ben's own name is out of sight while the tag shows it, Layla's stays.
        Assert.Equal((0f, 1f), (shot.NameAlphas.Ben, shot.NameAlphas.Layla));

        // The hint stands just below and right of the pointer.
        var hint = shot.Hint.Min + new Vector2(0, shot.Hint.Max.Y - shot.Hint.Min.Y);
        Assert.True(hint.X > shot.Pointer.X && hint.X - shot.Pointer.X < 40 && shot.Pointer.Y > hint.Y && shot.Pointer.Y - hint.Y < 40, "the hint's corner " + hint + " is not beside the pointer " + shot.Pointer);
    }

    [WindowFact]
    public void A_tap_on_a_visitor_opens_his_business_card_over_the_hall()
    {
        var shot = window.Run(h => WithBenPointedAt(h, hall =>
        {
            hall.Device.Hold(MouseButton.Left);
            Frames(h, hall.Floor, 2);
            hall.Device.Release(MouseButton.Left);
            Frames(h, hall.Floor, 40);
            var card = Scene(hall.Amira).Resolve<BusinessCardViewController>();
            var image = Capture(h, hall.Floor, hall.World, "hall-business-card.png");
            var corners = ((Engine.Ui.RectTransform)card.View.userName.Transform).GetWorldCorners();
            return (card.IsOpen, text: card.View.userName.Content, image, corners);
        }));

        Assert.True(shot.IsOpen, "the card did not open");
        Assert.Equal("Ben Carter", shot.text);
        var (min, max) = (new Vector2(shot.corners.Min(c => c.X), shot.corners.Min(c => c.Y)), new Vector2(shot.corners.Max(c => c.X), shot.corners.Max(c => c.Y)));
        Assert.True(Pixels.Count(shot.image, (int)min.X, (int)min.Y, (int)max.X, (int)max.Y, c => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f) > 40, "no name on the card at " + min + " .. " + max);
    }

    private static bool IsShirtRed(Color c) => c.R > c.G + 0.15f && c.R > c.B + 0.15f;

    private static bool IsLilac(Color c) => c.B > c.G + 0.08f && c.R > c.G + 0.02f;

    private static Shot Shoot(WindowHost h) => WithBenPointedAt(h, hall =>
    {
        var image = Capture(h, hall.Floor, hall.World, "hall-presence.png");
        var tag = Scene(hall.Amira).Resolve<NameTagViewController>().View.tagHolder.GetWorldCorners();
        var corners = ((Engine.Ui.RectTransform)Scene(hall.Amira).Resolve<ConsoleView>().Transform).GetWorldCorners();
        var hint = ((Engine.Ui.RectTransform)hall.Amira.Resolve<Wrapper<NotifcationController>>().value!.tooltipInstance.manager.Transform).GetWorldCorners();
        return new Shot(
            image,
            (new Vector2(tag.Min(c => c.X), tag.Min(c => c.Y)), new Vector2(tag.Max(c => c.X), tag.Max(c => c.Y))),
            (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y))),
            Flat(hall.Camera.WorldToScreenPoint(hall.BenBody())),
            Flat(hall.Camera.WorldToScreenPoint(CopyOf(hall.Amira, 26)!.Transform.Position + new Vector3(0, 1.15f, 0))),
            (CopyOf(hall.Amira, 22)!.nameView!.canvasGroup.Alpha, CopyOf(hall.Amira, 26)!.nameView!.canvasGroup.Alpha),
            (new Vector2(hint.Min(c => c.X), hint.Min(c => c.Y)), new Vector2(hint.Max(c => c.X), hint.Max(c => c.Y))),
            hall.Device.PointerPosition);
    });

    /// <summary>Amira in the hall with Ben and Layla in front of her and the pointer resting on Ben's chest.</summary>
    private static T WithBenPointedAt<T>(WindowHost h, Func<Hall, T> then)
    {
        var world = WindowFixture.NewWorld();
        h.Show(world);
        using var floor = new PresenceFloor();
        Until(h, floor, () => floor.IsServing);

        var amira = floor.AddVisitor(21, "Amira Haddad", AmiraLook, world);
        PresenceFloor.AddNotificationCenter(amira);
        var ben = floor.AddVisitor(22, "Ben Carter", BenLook);
        var layla = floor.AddVisitor(26, "ليلى حسن", LaylaLook);
        Until(h, floor, () => Own(amira) is { isAvatarReady: true } && CopyOf(amira, 22) is { isAvatarReady: true } && CopyOf(amira, 26) is { isAvatarReady: true });

        // Spawns are spread at random: Amira stands in the main aisle first, so nothing of the hall is between
        // her and the two others, who step in front of her, facing her: Ben on the right, Layla on the left.
        var me = Own(amira)!.Transform;
        me.SetPositionAndRotation(AisleByTheEntrance, Quaternion.Identity);
        Frames(h, floor, 30);
        var forward = Vector3.Normalize(new Vector3(me.Forward.X, 0, me.Forward.Z));
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var facingMe = Rotations.LookRotation(-forward, Vector3.UnitY);
        Own(ben)!.Transform.SetPositionAndRotation(me.Position + (forward * 4.5f) + (right * 1.1f), facingMe);
        Own(layla)!.Transform.SetPositionAndRotation(me.Position + (forward * 4.5f) - (right * 1.1f), facingMe);
        Until(h, floor, () => Vector3.Distance(CopyOf(amira, 22)!.Transform.Position, Own(ben)!.Transform.Position) < 0.01f
            && Vector3.Distance(CopyOf(amira, 26)!.Transform.Position, Own(layla)!.Transform.Position) < 0.01f);
        Frames(h, floor, 30);

        // The tutorial goes; then the pointer rests on Ben's chest.
        var device = DismissTutorial(h, floor, world);
        var hall = new Hall(world, floor, amira, Scene(amira).Resolve<Camera>(), device);
        var target = Flat(hall.Camera.WorldToScreenPoint(hall.BenBody()));
        var from = target + new Vector2(160, -120);
        for (var step = 0; step <= 12; step++)
        {
            device.MovePointer(Vector2.Lerp(from, target, step / 12f));
            Frames(h, floor, 1);
        }

        Frames(h, floor, 45);
        return then(hall);
    }

    private static AvatarNetwork? CopyOf(ExhibitionHost host, int userId) =>
        host.Resolve<AvatarNetworkManager>().Client?.Spawned.Values.Select(i => i.SceneObject.GetComponent<AvatarNetwork>()).FirstOrDefault(a => a?.data?.userInfo.userID == userId);

    private sealed record Hall(World World, PresenceFloor Floor, ExhibitionHost Amira, Camera Camera, ScriptedInputDevice Device)
    {
        public Vector3 BenBody() => CopyOf(Amira, 22)!.Transform.Position + new Vector3(0, 1.2f, 0);
    }

    private sealed record Shot(
        ScreenImage Image,
        (Vector2 Min, Vector2 Max) NameTag,
        (Vector2 Min, Vector2 Max) Console,
        Vector2 Ben,
        Vector2 Layla,
        (float Ben, float Layla) NameAlphas,
        (Vector2 Min, Vector2 Max) Hint,
        Vector2 Pointer);
}
