/*
 * Assembles the marker as one root with a disc and four ticks as children, so the scaling and
 * spinning that WalkMarker applies to the root carry them all along. The root stays inactive until
 * WalkMarker.Show places and activates it. Root and children are each put on the IgnoreRaycast
 * layer explicitly.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;

namespace Exhibition.Character;

/// <summary>The walk marker's model: a glowing disc on the floor with four ticks on its rim, so its spin shows.</summary>
public static class WalkMarkerTemplate
{
    public const float Radius = 0.35f;

    private static readonly Color DiscColor = Color.FromBytes(0x3D, 0x8B, 0xFD, 0xB0);
    private static readonly Color TickColor = Color.FromBytes(0xF2, 0xF4, 0xF8);

    /// <summary>A hidden marker, a root object of <paramref name="scene"/>.</summary>
    public static WalkMarker Create(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject("WalkMarker");
        root.Layer = Layers.IgnoreRaycast;
        root.SetActive(false);

        var disc = new SceneObject("Disc", root.Transform) { Layer = Layers.IgnoreRaycast };
        disc.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        Paint(disc, MeshPrimitives.Cylinder(Radius, 0.02f, 32), new Material(ShaderKind.UnlitTransparent, "walk marker") { Color = DiscColor });

        // One material and one mesh serve all four ticks, so changing either changes every tick.
        var tickMaterial = new Material(ShaderKind.Unlit, "walk marker tick") { Color = TickColor };
        var tickMesh = MeshPrimitives.Cube(1f);
        for (var i = 0; i < 4; i++)
        {
            var tick = new SceneObject("Tick" + i, root.Transform) { Layer = Layers.IgnoreRaycast };
            tick.Transform.LocalRotation = Rotations.Euler(0, i * 90f, 0);
            // The offset is turned by the tick's own rotation, which spaces the ticks 90 degrees
            // apart: tick 0 sits at (0, 0.04, 0.35), tick 2 at (0, 0.04, -0.35). Each tick's local
            // Z, its longest side, therefore points outward.
            tick.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0.04f, Radius), tick.Transform.LocalRotation);
            tick.Transform.LocalScale = new Vector3(0.06f, 0.03f, 0.14f);
            Paint(tick, tickMesh, tickMaterial);
        }

        return root.AddComponent<WalkMarker>();
    }

    private static void Paint(SceneObject target, Mesh mesh, Material material)
    {
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
