/*
 * Renders small scenes in the window and checks the picture's pixels against what the scene should
 * look like: orientation, culling, camera order, render textures, lighting, blending and mesh
 * updates. Each test builds a fresh world with the shared Camera and Box helpers, passes it to
 * window.Render, and samples the returned image, mostly at its centre, where the object under test
 * stands. Image coordinates start at the bottom left, so a larger y is higher up. Bounds and
 * RowsWithRed serve the first test, which has to recognize the shape of a letter.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
using Exhibition.Raylib.Tests.Fixtures;
using Exhibition.Raylib.Windowing;
using static Exhibition.Raylib.Tests.Fixtures.TestScenes;

namespace Exhibition.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class SceneRendererTests(WindowFixture window)
{
    private const int W = WindowFixture.Width;
    private const int H = WindowFixture.Height;

    [WindowFact]
    public void The_world_is_not_mirrored_and_a_sign_on_the_right_reads_correctly()
    {
        var world = WindowFixture.NewWorld();
        Camera(world);
        Box(world, new Vector3(-2.5f, 0, 0), Color.Blue);
        Box(world, new Vector3(0, 2.2f, 0), Color.Green, size: 0.8f);
        var canvasObject = world.CreatePersistentObject("Sign");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(200, 200);
        // 200 canvas units at a scale of 0.01 make a sign 2 world units wide. Centred on x = 2.5
        // it spans 1.5 to 3.5, wholly in the right half of the view.
        canvas.RectTransform.LocalScale = new Vector3(0.01f);
        canvas.RectTransform.Position = new Vector3(2.5f, 0, 0);
        var board = canvasObject.CreateChild("Board");
        board.GetRectTransform()!.Stretch();
        board.AddComponent<Image>().Color = Color.White;
        // The letter follows the board among the canvas's children and has to be drawn over it, or
        // no red would be found.
        var letter = canvasObject.CreateChild("Letter");
        letter.GetRectTransform()!.Stretch();
        var text = letter.AddComponent<Text>();
        text.Content = "R";
        text.FontSize = 160;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.Red;

        var image = window.Render(world, "scene-sign-on-the-right");

        Assert.True(Pixels.Count(image, 0, 0, W / 2, H, Pixels.IsBlue) > 1000, "the blue box at -X is on the left");
        // The zero counts matter as much as the large ones: a mirrored picture would swap the
        // halves and fail both.
        Assert.Equal(0, Pixels.Count(image, W / 2, 0, W, H, Pixels.IsBlue));
        Assert.True(Pixels.Count(image, W / 2, 0, W, H, Pixels.IsRed) > 1000, "the sign at +X is on the right");
        Assert.Equal(0, Pixels.Count(image, 0, 0, W / 2, H, Pixels.IsRed));
        Assert.True(Pixels.Count(image, 0, H / 2 + 60, W, H, c => c.G > 0.6f && c.R < 0.3f) > 500, "the green box at +Y is at the top");

        // An R read the right way has its straight stem on the left: red in nearly every row there, not on the right.
        var (x0, y0, x1, y1) = Bounds(image, Pixels.IsRed, W / 2);
        // A strip one seventh of the letter's width, and at least 2 pixels: a letter 70 pixels
        // wide gives strips of 10.
        var band = Math.Max(2, (x1 - x0) / 7);
        // In a mirrored R the stem would be on the right, so this share would drop and the one
        // below would rise.
        Assert.True(RowsWithRed(image, x0, x0 + band, y0, y1) > 0.9, "the stem of the R is on its left");
        Assert.True(RowsWithRed(image, x1 - band, x1, y0, y1) < 0.75, "the right side of the R is open between bowl and leg");
    }

    /// <summary>
    /// At yaw 0 the quad turns its front to the camera. At 180 it shows its back, which must be
    /// left out, so the centre keeps the background.
    /// </summary>
    [WindowTheory]
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    public void Quads_show_their_front_and_hide_their_back(float yaw, bool drawn)
    {
        var world = WindowFixture.NewWorld();
        Camera(world);
        var quad = world.CreatePersistentObject("Quad");
        quad.Transform.LocalRotation = Rotations.Euler(0, yaw, 0);
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshPrimitives.Quad(3, 3);
        renderer.SharedMaterial = new Material(ShaderKind.Unlit) { Color = Color.Red };

        var image = window.Render(world, "scene-quad-yaw-" + yaw);

        Assert.Equal(drawn, Pixels.IsRed(image.GetPixel(W / 2, H / 2)));
    }

    /// <summary>
    /// The second camera covers the right half. With SolidColor it paints that half red; with Depth
    /// or Nothing it leaves the colour already there, which is the first camera's green.
    /// </summary>
    [WindowTheory]
    [InlineData(CameraClearFlags.SolidColor, 1f, 0f, 0f)]
    [InlineData(CameraClearFlags.Depth, 0f, 1f, 0f)]
    [InlineData(CameraClearFlags.Nothing, 0f, 1f, 0f)]
    public void Cameras_draw_in_depth_order_into_their_viewports_as_their_clear_flags_say(CameraClearFlags flags, float r, float g, float b)
    {
        var world = WindowFixture.NewWorld();
        // Created first but with the higher depth, so the test fails if cameras are drawn in order
        // of creation.
        var second = Camera(world, Color.Red, "Second", depth: 1);
        // The viewport is given in fractions of the screen: x from 0.5 to 1, over the full height.
        second.ViewportRect = new Engine.Geometry.Rect(0.5f, 0, 0.5f, 1);
        second.ClearFlags = flags;
        Camera(world, Color.Green, "First", depth: 0);

        var image = window.Render(world, "scene-clear-" + flags);

        Pixels.AssertNear(Color.Green, image.GetPixel(W / 4, H / 2), where: "left half, first camera only");
        Pixels.AssertNear(new Color(r, g, b), image.GetPixel(3 * W / 4, H / 2), where: "right half, second camera's viewport");
    }

    /// <summary>
    /// A mask of -1 has every layer bit set, so layer 8 is drawn; ~(1 &lt;&lt; 8) clears just that
    /// bit. In the third case the mask allows the box, but at z = -12 it is outside the camera's
    /// view.
    /// </summary>
    [WindowTheory]
    [InlineData(0f, 8, -1, true)]
    [InlineData(0f, 8, ~(1 << 8), false)]
    [InlineData(-12f, 0, -1, false)]
    public void Renderers_are_drawn_and_marked_visible_only_on_the_camera_layers_and_in_its_view(float z, int layer, int cullingMask, bool drawn)
    {
        var world = WindowFixture.NewWorld();
        Camera(world).CullingMask = cullingMask;
        var box = Box(world, new Vector3(0, 0, z), Color.Red, layer: layer);

        var image = window.Render(world, "scene-culling-" + z + "-" + layer + "-" + cullingMask);

        Assert.Equal(drawn, Pixels.IsRed(image.GetPixel(W / 2, H / 2)));
        // Visibility is read after rendering and must agree with what was drawn.
        Assert.Equal(drawn, box.IsVisible);
    }

    [WindowFact]
    public void A_camera_draws_into_its_render_texture_which_a_raw_image_shows()
    {
        var world = WindowFixture.NewWorld();
        // Leaves layer 9 to the map camera, which in turn draws nothing else.
        Camera(world).CullingMask = ~(1 << 9);
        // The lower depth puts this camera before the main one, so the texture is filled before
        // the raw image shows it.
        var mapCamera = Camera(world, new Color(1, 0, 1), "Map", depth: -1);
        mapCamera.TargetTexture = new RenderTexture(128, 128, 16);
        mapCamera.CullingMask = 1 << 9;
        Box(world, Vector3.Zero, new Color(1, 1, 0), size: 1f, layer: 9);
        var overlay = Overlay(world);
        // The 128-pixel texture is shown at 256 by 256 in the corner: (10, 10) falls on its
        // background and (128, 128) on its centre, where the box is.
        var picture = Rect(overlay.SceneObject, 0, 0, 256, 256).AddComponent<RawImage>();
        picture.Texture = mapCamera.TargetTexture;

        var image = window.Render(world, "scene-render-texture");

        Pixels.AssertNear(new Color(1, 0, 1), image.GetPixel(10, 10), where: "the render texture's background");
        Pixels.AssertNear(new Color(1, 1, 0), image.GetPixel(128, 128), where: "the box seen by the map camera");
        // The box stands at the world's centre too, so grey here shows that the main camera
        // skipped it.
        Pixels.AssertNear(Grey, image.GetPixel(W / 2, H / 2), where: "the main camera does not draw layer 9");
    }

    /// <summary>
    /// Ambient light of 0.2 plus a sun of 0.75 gives 0.95 on the face turned to the camera. With
    /// the sun turned round that face keeps the ambient 0.2, and in full fog it takes the fog's
    /// blue.
    /// </summary>
    [WindowTheory]
    [InlineData("facing the light", 0f, false, 0.95f, 0.95f, 0.95f)]
    [InlineData("lit from behind", 180f, false, 0.2f, 0.2f, 0.2f)]
    [InlineData("in the fog", 0f, true, 0f, 0f, 1f)]
    public void The_lit_shader_takes_the_sun_ambient_light_and_fog(string name, float lightYaw, bool fog, float r, float g, float b)
    {
        var world = WindowFixture.NewWorld();
        Camera(world);
        var settings = world.Rendering.Settings;
        settings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        settings.Fog = fog;
        settings.FogColor = Color.Blue;
        settings.FogStartDistance = 1;
        // Fog is complete from 3 units on, and the box's face is farther from the camera than
        // that, so nothing of its own colour is left.
        settings.FogEndDistance = 3;
        var sun = world.CreatePersistentObject("Sun");
        sun.Transform.LocalRotation = Rotations.Euler(0, lightYaw, 0);
        sun.AddComponent<Light>().Intensity = 0.75f;
        Box(world, Vector3.Zero, Color.White, size: 3, shader: ShaderKind.Lit);

        var image = window.Render(world, "scene-lit-" + name.Replace(' ', '-'));

        Pixels.AssertNear(new Color(r, g, b), image.GetPixel(W / 2, H / 2), 0.07f, name);
    }

    [WindowFact]
    public void Transparent_renderers_blend_back_to_front()
    {
        var world = WindowFixture.NewWorld();
        Camera(world);
        Box(world, new Vector3(0, 0, 4), Color.Blue, size: 3);
        // The nearest box is created before the middle one, so the renderer has to sort by
        // distance. Blue (0, 0, 1) under half green gives (0, 0.5, 0.5), and half red over that
        // gives (0.5, 0.25, 0.25).
        Box(world, new Vector3(0, 0, 0), new Color(1, 0, 0, 0.5f), size: 1.5f, shader: ShaderKind.UnlitTransparent);
        Box(world, new Vector3(0, 0, 2), new Color(0, 1, 0, 0.5f), size: 2f, shader: ShaderKind.UnlitTransparent);

        var image = window.Render(world, "scene-transparency");

        // Green over blue, then red over that; the other order would give (0.25, 0.5, 0.25).
        Pixels.AssertNear(new Color(0.5f, 0.25f, 0.25f), image.GetPixel(W / 2, H / 2), 0.05f);
    }

    [WindowFact]
    public void A_changed_mesh_is_uploaded_again()
    {
        var world = WindowFixture.NewWorld();
        Camera(world);
        var box = Box(world, Vector3.Zero, Color.White);
        var mesh = box.Mesh!;
        // One colour for each vertex; the box's material is white, so the vertex colours show
        // unchanged.
        mesh.Colors = Enumerable.Repeat(Color.Red, mesh.VertexCount).ToArray();
        var before = window.Render(world, "scene-mesh-before");

        // The same mesh object gets new colours after it has been drawn once. A renderer that kept
        // its first upload would still show red.
        mesh.Colors = Enumerable.Repeat(Color.Blue, mesh.VertexCount).ToArray();
        var after = window.Render(world, "scene-mesh-after");

        Assert.True(Pixels.IsRed(before.GetPixel(W / 2, H / 2)));
        Assert.True(Pixels.IsBlue(after.GetPixel(W / 2, H / 2)));
    }

    /// <summary>
    /// Finds the smallest box around the matching pixels from column fromX on. The upper edges are
    /// exclusive: matches in columns 500 to 519 give X0 = 500 and X1 = 520, so a width is a plain
    /// difference.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) Bounds(ScreenImage image, Func<Color, bool> test, int fromX)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = fromX; x < image.Width; x++)
            {
                if (test(image.GetPixel(x, y)))
                {
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                }
            }
        }

        // Fails when nothing matched, and also when the matches fill a single row or column. This
        // keeps the height that RowsWithRed divides by above zero.
        Assert.True(x1 > x0 && y1 > y0, "no red pixels found");
        return (x0, y0, x1 + 1, y1 + 1);
    }

    /// <summary>
    /// The share of rows with at least one red pixel between x0 and x1: 95 such rows out of 100
    /// give 0.95. y1 must be greater than y0.
    /// </summary>
    private static double RowsWithRed(ScreenImage image, int x0, int x1, int y0, int y1)
    {
        var rows = 0;
        for (var y = y0; y < y1; y++)
        {
            if (Pixels.Count(image, x0, y, x1, y + 1, Pixels.IsRed) > 0)
            {
                rows++;
            }
        }

        return rows / (double)(y1 - y0);
    }
}
