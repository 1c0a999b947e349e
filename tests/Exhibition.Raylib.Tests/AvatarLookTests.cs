/*
 * Draws a row of avatars for each line of looks and judges the picture by its pixels. Stage sets
 * up camera, light and floor, MasterAvatarRepo turns each look into a built avatar, and the window
 * renders the world for some frames. Each avatar's position is then projected to the screen, and a
 * column around it is searched for the shirt colour and for the highest row that is not
 * background. Those top rows are compared between men and women at the end.
 */
using System.Numerics;
using Exhibition.Avatar;
using Exhibition.Avatar.Characters;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Net;
using Exhibition.Raylib.Tests.Fixtures;
using Exhibition.Raylib.Windowing;

namespace Exhibition.Raylib.Tests;

/// <summary>
/// Avatars of both genders in several looks, drawn by the back end: each stands in its own column of the picture
/// with its own shirt colour, and the women are the shorter ones. The pictures land in out/screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AvatarLookTests(WindowFixture window)
{
    private const float Spacing = 0.9f;

    /// <summary>
    /// The first number of a look is the gender, 0 for male and 1 for female. A line's name is also
    /// the picture's name, and the word "walking" in it switches the pose.
    /// </summary>
    public static TheoryData<string, AvatarCustomization[]> Lines => new()
    {
        { "avatars-male", [new(0, 0, 0, 0, 0, 0, 0), new(0, 1, 1, 1, 1, 1, 1), new(0, 2, 2, 2, 3, 2, 2), new(0, 3, 3, 3, 4, 3, 3)] },
        { "avatars-female", [new(1, 0, 0, 0, 0, 0, 0), new(1, 1, 1, 0, 1, 1, 1), new(1, 2, 2, 0, 3, 2, 2), new(1, 3, 3, 0, 4, 3, 3)] },
        { "avatars-mixed-walking", [new(0, 4, 2, 1, 2, 1, 1), new(1, 4, 1, 0, 6, 2, 2), new(0, 5, 3, 2, 6, 0, 3), new(1, 5, 0, 0, 5, 3, 0)] },
    };

    [WindowTheory]
    [MemberData(nameof(Lines))]
    public void Each_avatar_stands_in_its_place_in_its_shirt_colour(string name, AvatarCustomization[] looks)
    {
        var assets = AssetLoader.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No assets folder above " + AppContext.BaseDirectory);
        var repo = MasterAvatarRepo.Load(new AssetLoader(assets));
        var world = WindowFixture.NewWorld();
        var camera = Stage(world);
        var context = world.CreatePersistentObject("CharacterContext").AddComponent(new CharacterContext());
        // Walking avatars are also turned by 60 degrees, so the stride is seen partly from the
        // side.
        var walking = name.Contains("walking", StringComparison.Ordinal);
        var avatars = new List<CharacterAvatar>();
        for (var i = 0; i < looks.Length; i++)
        {
            // Listed from the left of the picture: the camera looks along -Z, so +X is on its left.
            var host = world.CreatePersistentObject("Avatar " + i);
            // Centres the row on x = 0. With four looks the avatars stand at 1.35, 0.45, -0.45 and
            // -1.35.
            host.Transform.Position = new Vector3(((looks.Length - 1) / 2f - i) * Spacing, 0, 0);
            host.Transform.LocalRotation = Rotations.Euler(0, walking ? 60 : 0, 0);
            // BuildOnStart is off because the look has to be copied in by ToAvatar before
            // BuildCharacter runs.
            var avatar = host.AddComponent(new CharacterAvatar { Context = context, BuildOnStart = false });
            repo.ToAvatar(avatar, looks[i]);
            avatar.BuildCharacter();
            avatars.Add(avatar);
        }

        var image = window.Render(world, name, frames: 40, beforeFrames: w =>
        {
            // One step runs before the animators are looked up. An avatar that still has no
            // Animator then fails the test here.
            w.Step(WindowFixture.Frame);
            foreach (var avatar in avatars)
            {
                avatar.GetComponent<Animator>()!.SetInteger(AvatarAnimatorController.StateParameter, walking ? 1 : 0);
            }
        });

        var tops = new List<int>();
        for (var i = 0; i < looks.Length; i++)
        {
            // Only X is used: it gives the middle of a column 140 pixels wide, which is searched
            // over the full height of the picture.
            var column = camera.WorldToScreenPoint(avatars[i].Transform.Position);
            var x0 = (int)column.X - 70;
            var x1 = (int)column.X + 70;
            var shirt = ShirtOf(repo, looks[i]);
            var matching = Pixels.Count(image, x0, 0, x1, WindowFixture.Height, c => LitShadeOf(c, shirt));
            Assert.True(matching > 300, name + ": avatar " + i + " shows " + matching + " pixels of its shirt colour " + shirt.ToHex());
            tops.Add(TopRow(image, x0, x1));
        }

        for (var i = 0; i < looks.Length; i++)
        {
            for (var j = 0; j < looks.Length; j++)
            {
                // Rows count from the bottom, so a larger top row means a taller figure. Only the
                // mixed line has such pairs, four of them; the other two lines pass through
                // without a comparison.
                if (looks[i].gender == 0 && looks[j].gender == 1)
                {
                    Assert.True(tops[i] > tops[j], name + ": the man " + i + " (top row " + tops[i] + ") is taller than the woman " + j + " (" + tops[j] + ")");
                }
            }
        }
    }

    private static Camera Stage(World world)
    {
        // Ambient light keeps the sides turned away from the sun from going black, where
        // LitShadeOf could no longer tell their colour.
        world.Rendering.Settings.AmbientLight = new Color(0.42f, 0.42f, 0.45f);
        var cameraObject = world.CreatePersistentObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 1.15f, 3.4f);
        cameraObject.Transform.LookAt(new Vector3(0, 0.9f, 0));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = new Color(0.62f, 0.64f, 0.68f);
        var sun = world.CreatePersistentObject("Sun");
        // Points down and towards -Z, roughly the way the camera looks, so the light falls on the
        // sides the picture shows.
        sun.Transform.Forward = new Vector3(0.3f, -0.7f, -0.65f);
        sun.AddComponent<Light>().Color = new Color(1f, 0.96f, 0.9f);
        var floor = world.CreatePersistentObject("Floor").AddComponent<MeshRenderer>();
        floor.Mesh = MeshPrimitives.Plane(12, 12, 2);
        floor.SharedMaterial = new Material(ShaderKind.Lit) { Color = new Color(0.5f, 0.47f, 0.44f) };
        return camera;
    }

    private static Color ShirtOf(MasterAvatarRepo repo, AvatarCustomization look)
    {
        // The shirt number counts within the list of the look's own gender, so the right list must
        // be picked first.
        var shirts = look.gender == 1 ? repo.FemaleRepo.ShirtRepo : repo.MaleRepo.ShirtRepo;
        return shirts.wardropes[look.Shirt].color.ToColor();
    }

    /// <summary>The colour lit more or less brightly: the same hue and saturation, brightness within a wide band.</summary>
    private static bool LitShadeOf(Color pixel, Color colour)
    {
        var p = new Vector3(pixel.R, pixel.G, pixel.B);
        var c = new Vector3(colour.R, colour.G, colour.B);
        var pl = p.Length();
        var cl = c.Length();
        // Very dark colours have no dependable hue, and dividing by a length near zero would give
        // nonsense. A nearly black shirt therefore matches no pixel at all.
        if (pl < 0.05f || cl < 0.05f)
        {
            return false;
        }

        var ratio = pl / cl;
        // The ratio compares brightness and the dot product compares hue, as the angle between the
        // two colours. For a shirt of (0.8, 0.2, 0.2), the pixel (0.4, 0.1, 0.1) has ratio 0.5 and
        // dot 1 and matches, while the grey (0.4, 0.4, 0.4) has a dot of about 0.82 and fails.
        return ratio is > 0.35f and < 1.5f && Vector3.Dot(p / pl, c / cl) > 0.995f;
    }

    /// <summary>The highest row (from the bottom) in the columns that is not the background.</summary>
    private static int TopRow(ScreenImage image, int x0, int x1)
    {
        // Takes the background from near the top left corner, which must stay free of avatars.
        var background = image.GetPixel(2, image.Height - 3);
        for (var y = image.Height - 1; y >= 0; y--)
        {
            // The column is cut to the picture, since an avatar near the edge may have part of it
            // outside.
            for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                if (!Pixels.Near(image.GetPixel(x, y), background, 0.08f))
                {
                    return y;
                }
            }
        }

        // Lower than any real row, so an empty column counts as the shortest figure.
        return -1;
    }
}
