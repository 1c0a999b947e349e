using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Input;
using Exhibition.Engine.Scenes;
using Exhibition.Net;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Tests.Stage.Map;

public sealed class MapViewControllerTests
{
    /// <summary>A walkable spot of the main aisle, in front of the elevator.</summary>
    private static readonly Vector3 NorthAisle = new(0, 0, 20);

    [Fact]
    public void On_a_1920_by_1080_screen_the_picture_is_540_pixels_square_follows_the_window_and_is_released_with_the_stage()
    {
        using var map = MapStage.Open(ClientType.Client, width: 1920, height: 1080);

        Assert.Equal((540, 540), (map.Controller.Texture!.Width, map.Controller.Texture.Height));
        Assert.Same(map.Controller.Texture, map.Controller.camera!.TargetTexture);
        Assert.Equal(new Vector2(540), map.PictureRect().Size);
        Assert.Equal(540, map.PictureRect().Center.Y, 1);

        map.Harness.World.Display.SetResolution(1280, 720, false);
        map.Harness.Step(2);

        var texture = map.Controller.Texture;
        Assert.Equal((360, 360), (texture.Width, texture.Height));
        Assert.Equal(new Vector2(360), map.PictureRect().Size);

        map.Harness.World.Scenes.UnloadSceneAsync(map.Scene);
        map.Harness.Step(3);
        Assert.True(texture.IsReleased);
    }

    [Theory]
    [InlineData(0, 0.4f, 0.6f, 0.6f, 1f)]
    [InlineData(90, 0f, 0.4f, 0.4f, 0.6f)]
    [InlineData(180, 0.4f, 0.6f, 0f, 0.4f)]
    [InlineData(270, 0.6f, 1f, 0.4f, 0.6f)]
    public void The_north_aisle_shows_where_the_turn_puts_it_and_a_tap_there_brings_the_visitor_to_it(int turn, float xMin, float xMax, float yMin, float yMax)
    {
        using var map = MapStage.Open(ClientType.Client);
        for (var i = 0; i < turn / 90; i++)
        {
            map.Controller.RotateRight();
        }

        map.Harness.Wait(1);
        var onPicture = map.Viewport(NorthAisle);

        Assert.InRange(onPicture.X, xMin, xMax);
        Assert.InRange(onPicture.Y, yMin, yMax);

        map.Tap(onPicture);

        Assert.True(Vector3.Distance(NorthAisle, map.Avatar.Transform.Position) < 0.6f, "the visitor stands at " + map.Avatar.Transform.Position);
        Assert.False(map.Controller.open);
    }

    [Fact]
    public void Turning_right_four_times_comes_back_to_the_start_and_left_from_the_start_is_270()
    {
        using var map = MapStage.Open(ClientType.Client);

        map.Controller.RotateLeft();
        Assert.Equal(270, map.Controller.rotationPosition.value);
        map.Controller.RotateRight();
        for (var i = 0; i < 4; i++)
        {
            map.Controller.RotateRight();
        }

        map.Harness.Wait(1);
        Assert.Equal(0, map.Controller.rotationPosition.value);
        Assert.True(Quaternion.Dot(Quaternion.Identity, map.Controller.Miniature!.cameraRig.LocalRotation) > 0.9999f);
    }
}

/// <summary>The stage of floor 1 with a visitor standing in the hall and the map open over it.</summary>
internal sealed class MapStage : IDisposable
{
    private MapStage(StageHarness harness, Scene scene, MapViewController controller, AvatarNetwork avatar)
    {
        Harness = harness;
        Scene = scene;
        Controller = controller;
        Avatar = avatar;
    }

    public StageHarness Harness { get; }

    public Scene Scene { get; }

    public MapViewController Controller { get; }

    public AvatarNetwork Avatar { get; }

    public ScriptedInputDevice Device => (ScriptedInputDevice)Harness.World.Input;

    public static MapStage Open(ClientType role, int width = 960, int height = 540)
    {
        var harness = new StageHarness(role: role);
        harness.World.Display.SetResolution(width, height, false);
        harness.AddNotificationCenter();
        var scene = harness.LoadStage();
        var container = harness.Host.Resolve<ContainerUtil>().GetSceneContainer();
        var manager = container.Resolve<StageSceneManager>();
        var avatar = StageSceneManagerTests.Avatar(harness, scene, 42, role);
        avatar.Transform.Position = new Vector3(0, 0, -22);
        manager.LocalPlayer = avatar;
        var controller = container.Resolve<MapViewController>();
        controller.OpenMap();
        harness.Step(20);
        return new MapStage(harness, scene, controller, avatar);
    }

    public Engine.Geometry.Rect PictureRect() => Controller.View.image.RectTransform.GetScreenSpaceRect();

    /// <summary>Where a hall point shows on the picture, in 0 .. 1 of its width and height.</summary>
    public Vector2 Viewport(Vector3 hallPoint)
    {
        var miniature = Controller.Miniature!;
        var onMiniature = miniature.uiMax.Parent!.TransformPoint(Controller.WorldSpaceToUI(hallPoint));
        var viewport = Controller.camera!.WorldToViewportPoint(onMiniature);
        return new Vector2(viewport.X, viewport.Y);
    }

    public Vector2 ScreenPoint(Vector2 viewport)
    {
        var rect = PictureRect();
        return rect.Min + (viewport * rect.Size);
    }

    /// <summary>Moves the pointer there and taps, as the mouse does.</summary>
    public void Tap(Vector2 viewport)
    {
        Device.MovePointer(ScreenPoint(viewport));
        Harness.Step(3);
        Device.Hold(MouseButton.Left);
        Harness.Step(2);
        Device.Release(MouseButton.Left);
        Harness.Step(3);
    }

    public void Dispose() => Harness.Dispose();
}
