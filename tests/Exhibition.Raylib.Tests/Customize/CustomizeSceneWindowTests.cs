/*
 * Starts the whole application in the test window with a web client that reports no avatar, and
 * waits until the customization scene shows a finished preview. For the female cases it clicks the
 * gender toggle with scripted input and waits for the rebuild. Positions of the panel and the Save
 * button are measured inside the window callback, while the layout has the tested size, and the
 * picture is captured there too. The checks on controller state and pixels follow after the
 * callback. Frames advance only when a helper or loop runs them, so each wait is a count of
 * frames, not of time.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Avatar;
using Exhibition.Avatar.Characters;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Engine.Rendering;
using Exhibition.Net;
using Exhibition.Raylib.Tests.Fixtures;
using Exhibition.Raylib.Windowing;
using Exhibition.Web;

namespace Exhibition.Raylib.Tests.Customize;

/// <summary>
/// The customization scene as a visitor without an avatar meets it, drawn in the window: the start-up flow
/// opens it, the preview stands in the free space right of the panel in its shirt colour, and a click on
/// "Female" turns the preview into a woman. The pictures land in out/screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CustomizeSceneWindowTests(WindowFixture window) : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps the application's stored data apart between cases.
    /// CreateHost makes the folder, so Dispose has to cope with it not being there.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-customize-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowTheory]
    [InlineData("customize-male", 0, 960, 540)]
    [InlineData("customize-female", 1, 960, 540)]
    [InlineData("customize-female-1080", 1, 1920, 1080)]
    public void The_preview_shows_the_chosen_gender_beside_the_panel(string name, int gender, int width, int height)
    {
        var world = WindowFixture.NewWorld();
        var input = (ScriptedInputDevice)world.Input;
        using var host = CreateHost(world);
        // These are filled in the callback and read after it, when the display is back at its
        // usual size and the layout could no longer be measured.
        var panelRight = 0;
        var saveLeft = 0f;
        var save = Vector2.Zero;
        var image = window.Run(h =>
        {
            h.Show(world);
            world.Display.SetResolution(width, height, false);
            host.Start();
            // Preview must be tested first: it is null until the scene is open, and Controller may
            // be called only after that.
            RunUntil(h, () => Preview(host) is { } p && p.GetComponent<CharacterData>() is not null && !Controller(host).avatarController.Building, 1200);
            if (gender == 1)
            {
                var toggle = Controller(host).View.GenderToggle.toggles[1];
                Click(h, input, Centre(toggle.RectTransform));
                // Building alone is not enough, as it can still be false from the finished male
                // preview right after the click. The race name shows that the female one has
                // really replaced it.
                RunUntil(h, () => Preview(host)!.GetComponent<CharacterData>()!.Race?.Name == host.Resolve<MasterAvatarRepo>().FemaleRepo.RaceName && !Controller(host).avatarController.Building, 600);
            }

            // The welcome popup has come and gone again; the preview has swung a little.
            for (var i = 0; i < 400; i++)
            {
                h.RunFrame(_ => world.Step(WindowFixture.Frame));
            }

            // The parent of MaleView is taken as the panel. Corner 2 lies opposite corner 0, so
            // its X is the right edge.
            panelRight = (int)((Engine.Ui.RectTransform)Controller(host).View.MaleView.Transform.Parent!).GetWorldCorners()[2].X;
            var saveCorners = Controller(host).View.SaveButton.RectTransform.GetWorldCorners();
            // Ten pixels inside the left edge, to meet the button's plain surface and not its
            // caption.
            saveLeft = saveCorners[0].X + 10;
            save = Centre(Controller(host).View.SaveButton.RectTransform);
            ScreenImage? shot = null;
            h.RunFrame(_ => world.Step(WindowFixture.Frame), w =>
            {
                shot = w.Capture();
                w.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, name + ".png"));
            });
            // The window is shared by the tests of the collection, so the usual size is put back
            // and one frame is run with it.
            world.Display.SetResolution(WindowFixture.Width, WindowFixture.Height, false);
            h.RunFrame(_ => world.Step(WindowFixture.Frame));
            return shot!;
        });

        var controller = Controller(host);
        Assert.Equal((Gender)gender, controller.gender);
        Assert.Equal(gender == 0, controller.View.MaleView.ActiveInHierarchy);
        Assert.Equal(gender == 1, controller.View.FemaleView.ActiveInHierarchy);
        Assert.Equal((width, height), (image.Width, image.Height));

        // The preview wears the first shirt of its gender, in the middle of the space right of the panel.
        var repo = host.Resolve<MasterAvatarRepo>();
        var shirt = (gender == 1 ? repo.FemaleRepo.ShirtRepo : repo.MaleRepo.ShirtRepo).wardropes[0].color.ToColor();
        var (count, meanX) = Where(image, panelRight, c => LitShadeOf(c, shirt));
        // The minimum grows with the picture: 1296 pixels at 960 by 540 and 5184 at 1920 by 1080.
        Assert.True(count > width * height / 400, name + ": only " + count + " pixels of the shirt colour " + shirt.ToHex() + " right of the panel");
        var freeCentre = (panelRight + width) / 2f;
        // If the panel ended at 400 in a picture 960 wide, the free centre would be 680 and the
        // shirt's mean x could be off by less than 48.
        Assert.True(MathF.Abs(meanX - freeCentre) < width * 0.05f, name + ": the shirt is centred at x " + meanX + ", the free space at " + freeCentre);

        // The panel's dark surface on the left, the accent-blue Save button in the lower right.
        Pixels.AssertNear(Exhibition.Ui.UiTheme.Default.Surface, image.GetPixel(panelRight - 8, height / 2), 0.05f, "panel");
        var button = image.GetPixel((int)saveLeft, (int)save.Y);
        Assert.True(button.B > 0.8f && button.R < 0.5f, name + ": the Save button is not the accent blue: " + button.ToHex());
        // Looks for nearly white pixels in a box around the button's centre, which reaches 32 by 9
        // pixels each way at 960 by 540 and 64 by 18 at 1920 by 1080.
        Assert.True(Pixels.Count(image, (int)save.X - (width / 30), (int)save.Y - (height / 60), (int)save.X + (width / 30), (int)save.Y + (height / 60), c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) > 20, name + ": the Save button has no caption");
    }

    /// <summary>How many pixels right of <paramref name="x0"/> pass the test, and their mean x.</summary>
    private static (int Count, float MeanX) Where(ScreenImage image, int x0, Func<Color, bool> test)
    {
        var count = 0;
        // A double, because the sum of x over a large picture can pass the range in which a float
        // still holds whole numbers exactly.
        var sum = 0.0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = Math.Max(0, x0); x < image.Width; x++)
            {
                if (test(image.GetPixel(x, y)))
                {
                    count++;
                    sum += x;
                }
            }
        }

        // Without a match there is no mean, so -1 is returned and a division by zero avoided.
        return (count, count == 0 ? -1 : (float)(sum / count));
    }

    /// <summary>The colour lit more or less brightly: the same hue and saturation, brightness within a wide band.</summary>
    private static bool LitShadeOf(Color pixel, Color colour)
    {
        var p = new Vector3(pixel.R, pixel.G, pixel.B);
        var c = new Vector3(colour.R, colour.G, colour.B);
        var pl = p.Length();
        var cl = c.Length();
        if (pl < 0.05f || cl < 0.05f)
        {
            return false;
        }

        var ratio = pl / cl;
        // Dividing by the lengths leaves only the direction, so hue is compared apart from
        // brightness. A pixel at half the shirt's brightness passes, one at a third (ratio 0.33)
        // does not.
        return ratio is > 0.35f and < 1.5f && Vector3.Dot(p / pl, c / cl) > 0.995f;
    }

    /// <summary>
    /// Gives null as long as the scene or its controller is missing, so it can be polled during
    /// start-up, unlike Controller below.
    /// </summary>
    private static CharacterAvatar? Preview(ExhibitionHost host) =>
        host.World.Scenes.GetSceneByName(Scenes.CustomizeScene)?.FindComponent<AvatarCustomizeViewController>()?.avatarController.avatar;

    private static AvatarCustomizeViewController Controller(ExhibitionHost host) =>
        host.World.Scenes.GetSceneByName(Scenes.CustomizeScene)!.FindComponent<AvatarCustomizeViewController>()!;

    private static Vector2 Centre(Engine.Ui.RectTransform rect)
    {
        // The middle between two opposite corners: (100, 50) and (300, 90) give (200, 70).
        var corners = rect.GetWorldCorners();
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>
    /// Move, press and release each get a frame of their own, so that the UI sees them as separate
    /// input states.
    /// </summary>
    private static void Click(WindowHost h, ScriptedInputDevice input, Vector2 at)
    {
        input.MovePointer(at);
        h.RunFrame(_ => h.World.Step(WindowFixture.Frame));
        input.Hold(MouseButton.Left);
        h.RunFrame(_ => h.World.Step(WindowFixture.Frame));
        input.Release(MouseButton.Left);
        h.RunFrame(_ => h.World.Step(WindowFixture.Frame));
    }

    private static void RunUntil(WindowHost h, Func<bool> condition, int limit)
    {
        // The condition is checked before each frame, so one that already holds costs no frame. It
        // is evaluated once more in the assert and should have no side effects.
        for (var i = 0; i < limit && !condition(); i++)
        {
            h.RunFrame(_ => h.World.Step(WindowFixture.Frame));
        }

        Assert.True(condition(), "the condition did not hold within " + limit + " frames");
    }

    private ExhibitionHost CreateHost(World world)
    {
        var assets = ConfigAssets.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!), new DeploymentSettings());
        assets.Constants.buildType = BuildType.Client;
        assets.Constants.mockNative = true;
        assets.Constants.mockWebRequest = false;
        assets.Constants.displayFps = false;
        Directory.CreateDirectory(folder);
        var application = new HostApplication(folder, folder, assets.Loader.AssetsFolder);
        // NoAvatarWebClient answers the avatar request at once with null, and that is what leads
        // the start-up flow to the customization scene.
        return ExhibitionHost.Create(assets, world, application, world.Display, builder => builder.RegisterInstance(new NoAvatarWebClient()).As<IWebRequestManager>());
    }
}
