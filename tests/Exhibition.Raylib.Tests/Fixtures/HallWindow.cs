using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Net;
using Exhibition.Raylib.Windowing;

namespace Exhibition.Raylib.Tests.Fixtures;

/// <summary>What the hall window tests do with a <see cref="PresenceFloor"/>: step it, take its pictures, find a visitor's avatar and scene.</summary>
public static class HallWindow
{
    public const float Frame = WindowFixture.Frame;
    public const int FrameLimit = 3000;

    public static void Frames(WindowHost h, PresenceFloor floor, int count)
    {
        ArgumentNullException.ThrowIfNull(floor);
        floor.Frames(h, count);
    }

    public static void Until(WindowHost h, PresenceFloor floor, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(floor);
        floor.Until(h, condition, FrameLimit);
    }

    /// <summary>A key sends the tutorial away, as a visitor's first key does; returns the window world's scripted input.</summary>
    public static ScriptedInputDevice DismissTutorial(WindowHost h, PresenceFloor floor, World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var device = (ScriptedInputDevice)world.Input;
        device.Hold(Key.Space);
        Frames(h, floor, 2);
        device.Release(Key.Space);
        Frames(h, floor, 30);
        return device;
    }

    /// <summary>One more frame, whose picture is returned and saved under out/screenshots.</summary>
    public static ScreenImage Capture(WindowHost h, PresenceFloor floor, World world, string file)
    {
        ArgumentNullException.ThrowIfNull(h);
        ArgumentNullException.ThrowIfNull(floor);
        ScreenImage? image = null;
        floor.StepHeadless(Frame);
        h.RunFrame(_ => world.Step(Frame), w =>
        {
            image = w.Capture();
            w.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, file));
        });
        return image!;
    }

    public static Vector2 Flat(Vector3 screen) => new(screen.X, screen.Y);

    public static ILifetimeScope Scene(ExhibitionHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Resolve<ContainerUtil>().GetSceneContainer();
    }

    /// <summary>The visitor's own avatar, once the floor has spawned it.</summary>
    public static AvatarNetwork? Own(ExhibitionHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Resolve<AvatarNetworkManager>().Client?.LocalPlayer?.SceneObject.GetComponent<AvatarNetwork>();
    }
}
