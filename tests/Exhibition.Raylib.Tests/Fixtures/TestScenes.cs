/*
 * Puts together the small scenes that window tests draw: a camera, cubes, and canvases with images
 * and labels on them. The camera, box and canvas helpers create a persistent object in the given
 * world, while the UI helpers hang a child under a parent, such as the object of a canvas from
 * Overlay. Image and Label both get their placement from Rect. No state is kept here, so what is
 * created belongs to the world or parent passed in.
 */
using System.Numerics;
using Exhibition.Engine;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Raylib.Tests.Fixtures;

/// <summary>Building blocks of the test scenes: a camera at (0, 0, -6) looking along +Z, unlit boxes, overlay boxes.</summary>
public static class TestScenes
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Leaves the rotation as a new object has it. A null background becomes Grey, so a test that
    /// checks background pixels knows their colour without setting one.
    /// </summary>
    public static Camera Camera(World world, Color? background = null, string name = "Camera", float depth = 0)
    {
        var sceneObject = world.CreatePersistentObject(name);
        sceneObject.Transform.Position = new Vector3(0, 0, -6);
        var camera = sceneObject.AddComponent<Camera>();
        camera.BackgroundColor = background ?? Grey;
        camera.Depth = depth;
        return camera;
    }

    public static MeshRenderer Box(World world, Vector3 position, Color color, float size = 1.5f, ShaderKind shader = ShaderKind.Unlit, int layer = 0)
    {
        var sceneObject = world.CreatePersistentObject("Box");
        sceneObject.Layer = layer;
        sceneObject.Transform.Position = position;
        var renderer = sceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshPrimitives.Cube(size);
        // A material of its own for each box, so recolouring one box leaves the others alone.
        renderer.SharedMaterial = new Material(shader) { Color = color };
        return renderer;
    }

    public static Canvas Overlay(World world, int sortingOrder = 0)
    {
        var canvas = world.CreatePersistentObject("Overlay " + sortingOrder).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A UI object whose lower-left corner is at (x, y) of its parent's lower-left corner.</summary>
    public static SceneObject Rect(SceneObject parent, float x, float y, float width, float height, string name = "Rect")
    {
        var created = parent.CreateChild(name);
        // The zero vectors tie the rectangle to the lower-left corner: x 100, y 50, width 200 and
        // height 40 cover 100 to 300 across and 50 to 90 up.
        created.GetRectTransform()!.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return created;
    }

    public static Image Image(SceneObject parent, float x, float y, float width, float height, Color color)
    {
        var image = Rect(parent, x, y, width, height, "Image").AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(SceneObject parent, float x, float y, float width, float height, string content, int size, Color color)
    {
        var text = Rect(parent, x, y, width, height, "Text").AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        return text;
    }
}
