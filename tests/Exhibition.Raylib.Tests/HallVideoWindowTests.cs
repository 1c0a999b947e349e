/*
 * Runs a booth video end to end, from a backend started for the test to coloured pixels in a
 * window capture. InitializeAsync starts the server, whose address goes to the PresenceFloor; the
 * floor must be serving before the visitor joins. The steps inside window.Run build on one
 * another: avatar ready, booth texture loaded, tutorial dismissed, pointer at rest, tap, playback.
 * The lambda returns a tuple of readings, which the asserts judge after the floor has been
 * disposed.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Backend;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Net;
using Exhibition.Raylib.Tests.Fixtures;
using Exhibition.Raylib.Windowing;
using Exhibition.Stage;
using Color = Exhibition.Engine.Rendering.Color;

namespace Exhibition.Raylib.Tests;

/// <summary>
/// A visitor in front of a gold booth of the seeded hall taps its screen: the booth's clip plays on the screen in the
/// window, decoded by ffmpeg, and the picture of it is written for the documentation.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HallVideoWindowTests(WindowFixture window) : IAsyncLifetime
{
    private const float Frame = WindowFixture.Frame;
    /// <summary>
    /// Upper bound for one wait; with 120 frames making two seconds, 3000 frames are 50 seconds of
    /// hall time.
    /// </summary>
    private const int FrameLimit = 3000;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-video-backend-" + Guid.NewGuid().ToString("N"));
    private BackendServer backend = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port, so the test has to take the real address from
    /// HostAndPort afterwards.
    /// </summary>
    public async Task InitializeAsync() => backend = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataDirectory = folder });

    public async Task DisposeAsync()
    {
        // The server goes first, so that it no longer works in the folder when that is deleted.
        await backend.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void A_tap_on_a_booth_screen_plays_its_clip_in_the_hall()
    {
        var shot = window.Run(h =>
        {
            var world = WindowFixture.NewWorld();
            h.Show(world);
            using var floor = new PresenceFloor(backend.HostAndPort);
            Until(h, floor, () => floor.IsServing);
            var amira = floor.AddVisitor(21, "Amira Haddad", new AvatarCustomization(1, 1, 0, 0, 0, 2, 2), world);
            PresenceFloor.AddNotificationCenter(amira);
            Until(h, floor, () => Own(amira) is { isAvatarReady: true });
            var scene = amira.Resolve<ContainerUtil>().GetSceneContainer();
            var booth = world.Scenes.ActiveScene!.FindComponents<GoldBoothController>().Single(b => b.id % 1000 == 1);
            Until(h, floor, () => booth.videoController?.defaultTexture is not null);
            var screen = booth.videoController!;

            // Amira stands in front of the screen, facing it; a key sends the tutorial away.
            var surface = screen.renderers[0].Transform;
            // Local -Z turned by the screen's rotation points to the side it is watched from. The
            // product with (1, 0, 1) drops the height, so the visitor stands level, 5.2 units
            // away, looking back along -facing.
            var facing = Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, surface.Rotation) * new Vector3(1, 0, 1));
            var me = Own(amira)!.Transform;
            me.SetPositionAndRotation(new Vector3(surface.Position.X, 0, surface.Position.Z) + (facing * 5.2f), Rotations.LookRotation(-facing, Vector3.UnitY));
            var device = (ScriptedInputDevice)world.Input;
            device.Hold(Key.Space);
            Frames(h, floor, 2);
            device.Release(Key.Space);
            Frames(h, floor, 40);

            // The pointer comes to rest on the screen's upper half, then taps.
            var camera = scene.Resolve<Camera>();
            var target = camera.WorldToScreenPoint(surface.Position - new Vector3(0, surface.LossyScale.Y * 0.38f, 0));
            var point = new Vector2(target.X, target.Y);
            // Eleven moves, one per frame, from (120, 80) off the target onto it: step 5 is still
            // (60, 40) away, step 10 is exact.
            for (var step = 0; step <= 10; step++)
            {
                device.MovePointer(Vector2.Lerp(point + new Vector2(120, 80), point, step / 10f));
                Frames(h, floor, 1);
            }

            Frames(h, floor, 20);
            // Read before the button goes down, so the assert on Stop proves that hovering alone
            // starts nothing.
            var hovered = screen.state;
            device.Hold(MouseButton.Left);
            Frames(h, floor, 2);
            device.Release(MouseButton.Left);
            // The state alone does not show that a picture has been decoded, so the wait also asks
            // for pixels in the render target.
            Until(h, floor, () => screen.state == VideoController.State.Playing && screen.RenderTarget!.FramePixels is not null);

            // Two seconds of the clip.
            Frames(h, floor, 120);
            var engine = screen.SceneObject.GetComponent<Engine.Video.VideoPlayer>()!;
            ScreenImage? image = null;
            // One frame written out instead of calling Frames, because the capture needs the
            // callback that receives the window.
            floor.StepHeadless(Frame);
            h.RunFrame(_ => world.Step(Frame), w =>
            {
                image = w.Capture();
                w.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, "hall-video.png"));
            });
            var corners = Corners(camera, surface);
            return (hovered, state: screen.state, frame: engine.frame, playing: screen.IsPlaying, texture: surface.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture == screen.RenderTarget, image: image!, corners);
        });

        Assert.Equal(VideoController.State.Stop, shot.hovered);
        Assert.Equal(VideoController.State.Playing, shot.state);
        Assert.True(shot.playing);
        Assert.True(shot.texture, "the screen does not show the video's texture");
        Assert.True(shot.frame >= 25, "only " + shot.frame + " pictures shown in two seconds");
        var (min, max) = shot.corners;
        var colourful = Pixels.Count(shot.image, (int)min.X, (int)min.Y, (int)max.X, (int)max.Y, c => Saturation(c) > 0.2f);
        // Three tenths of the rectangle must be coloured: one of 200 by 100 pixels needs more than
        // 6000.
        Assert.True(colourful > (max.X - min.X) * (max.Y - min.Y) * 0.3f, "the screen is not showing the clip's colours: " + colourful + " colourful pixels in " + min + " .. " + max);
    }

    /// <summary>
    /// Spread between the strongest and the weakest channel: grey gives 0 and (0.9, 0.5, 0.6) gives
    /// 0.4, so a blank grey screen stays under the limit of 0.2.
    /// </summary>
    private static float Saturation(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));

    /// <summary>Where the screen lies in the picture.</summary>
    private static (Vector2 Min, Vector2 Max) Corners(Camera camera, Transform surface)
    {
        var points = new[] { new Vector3(-0.4f, -0.4f, 0), new Vector3(0.4f, 0.4f, 0) }
            .Select(p => camera.WorldToScreenPoint(Vector3.Transform(p, surface.LocalToWorldMatrix)))
            .ToArray();
        // Taken per axis, since the view decides which of the two points lands further left or
        // lower.
        return (new Vector2(points.Min(p => p.X), points.Min(p => p.Y)), new Vector2(points.Max(p => p.X), points.Max(p => p.Y)));
    }

    private static void Until(WindowHost h, PresenceFloor floor, Func<bool> condition) => floor.Until(h, condition, FrameLimit);

    private static void Frames(WindowHost h, PresenceFloor floor, int count) => floor.Frames(h, count);

    private static AvatarNetwork? Own(ExhibitionHost host) =>
        host.Resolve<AvatarNetworkManager>().Client?.LocalPlayer?.SceneObject.GetComponent<AvatarNetwork>();
}
