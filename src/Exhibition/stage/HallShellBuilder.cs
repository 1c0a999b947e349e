/*
 * Builds the fixed shell of the hall from the layout, under one "Hall" object. Build is an
 * iterator, so each stage runs only when the caller asks for the next value, and the yielded
 * fractions rise to 1 when the obstacles stand. InstallBindings has to run before the container is
 * made, because Build resolves the HallKit whose shapes and palette the later stages draw with.
 * The stages share the layout's bounds as their frame: floor and aisles lie within them, while the
 * walls stand just outside with their inner faces on the edge. The layout is taken as already
 * checked by HallLayout.Load.
 */
using System.Numerics;
using Autofac;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;

namespace Exhibition.Stage;

/// <summary>
/// The hall itself: warm light and fog, the main camera at the entrance, the tiled floor with carpeted
/// aisles, the walls with the entrance doorway, the ceiling with its light panels, and the obstacles.
/// </summary>
public sealed class HallShellBuilder(HallLayout hall) : IStageBuilder
{
    /// <summary>
    /// Walls are centred half of this outside the bounds, so thickening them takes no floor from
    /// the hall. The ceiling's overhang in Ceiling is a literal 0.8, twice this value, and has to
    /// follow a change.
    /// </summary>
    public const float WallThickness = 0.4f;
    public const float WainscotHeight = 1.2f;
    public const float MainAisleWidth = 6f;
    public const float LightPanelSpacing = 10f;

    public static readonly Color AmbientLight = new(0.66f, 0.6f, 0.53f);
    public static readonly Color SunColor = new(1f, 0.93f, 0.8f);
    /// <summary>
    /// Serves as the camera's background as well, so distant surfaces fade into the same colour
    /// that shows where nothing is drawn.
    /// </summary>
    public static readonly Color FogColor = new(0.84f, 0.8f, 0.74f);

    public void InstallBindings(ContainerBuilder builder) => HallKitBinding.Register(builder);

    public IEnumerable<float> Build(Scene scene, Transform root, ILifetimeScope container)
    {
        var kit = container.Resolve<HallKit>();
        var shell = scene.CreateObject("Hall", root).Transform;
        Lighting(scene, shell);
        Camera(scene, shell);
        yield return 0.2f;
        Floor(kit, shell);
        yield return 0.4f;
        Walls(kit, shell);
        yield return 0.6f;
        Ceiling(kit, shell);
        yield return 0.8f;
        Obstacles(kit, shell);
        yield return 1f;
    }

    /// <summary>
    /// These render settings belong to the world rather than to the shell object, so they apply to
    /// everything drawn in it.
    /// </summary>
    private static void Lighting(Scene scene, Transform shell)
    {
        var settings = scene.World.Rendering.Settings;
        settings.AmbientLight = AmbientLight;
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = FogColor;
        // Linear fog is absent up to 30, half strength at 80 and complete at 130, well before the
        // camera's far plane at 200, so nothing is seen being cut off.
        settings.FogStartDistance = 30f;
        settings.FogEndDistance = 130f;

        var sun = scene.CreateObject("Sun", shell);
        // Steep, from behind a visitor who comes in: the fronts facing the entrance and the aisles catch it.
        sun.Transform.LocalRotation = Rotations.Euler(62f, 15f, 0);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = SunColor;
        light.Intensity = 0.45f;
    }

    private void Camera(Scene scene, Transform shell)
    {
        // Relies on Load having refused a layout without start points. Only the facing is taken
        // from the point; the position comes from the entrance, 0.8 inside the south edge.
        var start = hall.startPoints[0];
        var created = scene.CreateObject("Main Camera", shell);
        // The type is written with its namespace because the bare name Camera would mean this
        // method here.
        created.Tag = Engine.Rendering.Camera.MainCameraTag;
        created.Transform.LocalPosition = new Vector3(hall.entrance.x, 3.2f, hall.bounds.min.z + 0.8f);
        created.Transform.LocalRotation = Rotations.Euler(9f, start.facing, 0);
        var camera = created.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 200f;
        camera.BackgroundColor = FogColor;
    }

    private void Floor(HallKit kit, Transform shell)
    {
        var b = hall.bounds;
        var size = new Vector2(b.max.x - b.min.x, b.max.z - b.min.z);
        var center = new Vector3((b.min.x + b.max.x) * 0.5f, 0, (b.min.z + b.max.z) * 0.5f);
        var floor = kit.FloorPatch(shell, "Floor", center, size, kit.Palette.Floor);
        floor.Tag = HallKit.GroundTag;
        // Repeats the pattern by the floor's size over the width of one pattern, so tiles keep
        // their size when the hall grows instead of stretching.
        floor.GetComponent<MeshRenderer>()!.Material!.TextureScale = size / (FloorPattern.TileSize * FloorPattern.TilesPerSide);

        // A slab under the floor (the patch faces up along its local −Z) that avatars stand on and taps hit.
        HallKit.Collider(floor, new Vector3(0, 0, 0.1f), new Vector3(1, 1, 0.2f));

        // The main aisle from the entrance to the elevator, with a brass edge on each side.
        var aisleStart = b.min.z;
        // The carpet stops at the shaft's near side, taken along z. With the south edge at −40 and
        // an elevator at z = 30 with depth 4, it runs from −40 to 28, a length of 68 centred on
        // −6.
        var aisleEnd = hall.elevator.position.z - (hall.elevator.size.z * 0.5f);
        // Raised 0.004 above the floor, and the edges 0.001 more, because surfaces in the same
        // plane would flicker through each other.
        var aisleCenter = new Vector3(hall.entrance.x, 0.004f, (aisleStart + aisleEnd) * 0.5f);
        kit.FloorPatch(shell, "Main aisle", aisleCenter, new Vector2(MainAisleWidth, aisleEnd - aisleStart), kit.Palette.AisleCarpet);
        foreach (var side in new[] { -1f, 1f })
        {
            // The strip is 0.2 wide and centred 0.1 beyond the carpet's side, so with a 6 wide
            // aisle it covers 3.0 to 3.2 from the middle without overlapping.
            kit.FloorPatch(shell, "Main aisle edge", aisleCenter + new Vector3(side * ((MainAisleWidth * 0.5f) + 0.1f), 0.001f, 0), new Vector2(0.2f, aisleEnd - aisleStart), kit.Palette.AisleEdge);
        }
    }

    private void Walls(HallKit kit, Transform shell)
    {
        var b = hall.bounds;
        var height = hall.ceilingHeight;
        var t = WallThickness;
        var width = b.max.x - b.min.x;
        var depth = b.max.z - b.min.z;
        var midX = (b.min.x + b.max.x) * 0.5f;
        var midZ = (b.min.z + b.max.z) * 0.5f;
        // The north wall is longer by one thickness at each end to close the corners, so the west
        // and east walls need only the depth. Each yaw turns the wall's inner face towards the
        // hall: 180 looks along −Z, 90 along +X.
        Wall(kit, shell, "North wall", new Vector3(midX, 0, b.max.z + (t * 0.5f)), width + (2 * t), 180);
        Wall(kit, shell, "West wall", new Vector3(b.min.x - (t * 0.5f), 0, midZ), depth, 90);
        Wall(kit, shell, "East wall", new Vector3(b.max.x + (t * 0.5f), 0, midZ), depth, -90);

        // The south wall in two parts around the entrance, with a lintel above the doorway.
        var door = hall.entrance;
        var southZ = b.min.z - (t * 0.5f);
        var leftEnd = door.x - (door.width * 0.5f);
        var rightStart = door.x + (door.width * 0.5f);
        // Starts at the outer corner and ends at the doorway. With the west edge at −30 and a 10
        // wide door at x = 0, it runs from −30.4 to −5: length 25.4, centred on −17.7.
        Wall(kit, shell, "South wall west", new Vector3((b.min.x - t + leftEnd) * 0.5f, 0, southZ), leftEnd - (b.min.x - t), 0);
        Wall(kit, shell, "South wall east", new Vector3((rightStart + b.max.x + t) * 0.5f, 0, southZ), b.max.x + t - rightStart, 0);
        // Fills the gap from the top of the doorway to the ceiling; with heights 4.5 and 9 it is
        // 4.5 tall, centred at 6.75.
        kit.Box(shell, "Lintel", new Vector3(door.x, (door.height + height) * 0.5f, southZ), new Vector3(door.width, height - door.height, t), kit.Palette.WallUpper);
        // The extra 0.6 of width spans the two 0.3 wide jambs, and the 0.05 offset sets the back
        // of the 0.1 deep trim against the wall's inner face.
        kit.Box(shell, "Door frame", new Vector3(door.x, door.height + 0.15f, southZ + (t * 0.5f) + 0.05f), new Vector3(door.width + 0.6f, 0.3f, 0.1f), kit.Palette.Trim);
        foreach (var side in new[] { -1f, 1f })
        {
            kit.Box(shell, "Door jamb", new Vector3(door.x + (side * ((door.width * 0.5f) + 0.15f)), door.height * 0.5f, southZ + (t * 0.5f) + 0.05f), new Vector3(0.3f, door.height, 0.1f), kit.Palette.Trim);
        }

        // Glass doors with daylight behind them.
        kit.Surface(shell, "Daylight", new Vector3(door.x, door.height * 0.5f, b.min.z - t - 0.6f), new Vector2(door.width + 1f, door.height + 0.5f), kit.Palette.Daylight, 0);
        // A 10 wide doorway gives leaves of 2.5, centred at −3.75, −1.25, 1.25 and 3.75 from its
        // middle. Each pane is 0.06 narrower than its share, and the mullion at its right edge
        // fills that gap.
        var leaf = door.width / 4f;
        for (var i = 0; i < 4; i++)
        {
            var x = door.x - (door.width * 0.5f) + (leaf * (i + 0.5f));
            kit.Box(shell, "Glass door", new Vector3(x, (door.height - 0.1f) * 0.5f, southZ), new Vector3(leaf - 0.06f, door.height - 0.1f, 0.04f), kit.Palette.Glass);
            kit.Box(shell, "Door mullion", new Vector3(x + (leaf * 0.5f), door.height * 0.5f, southZ), new Vector3(0.06f, door.height, 0.08f), kit.Palette.Trim);
        }
    }

    /// <summary>A wall of the hall whose inner face looks along <paramref name="yaw"/>: a wooden wainscot below, paint above.</summary>
    private void Wall(HallKit kit, Transform shell, string name, Vector3 floorCenter, float length, float yaw)
    {
        var height = hall.ceilingHeight;
        // The direction from the wall into the hall; wainscot and rail are pushed along it so they
        // sit on the inner face whatever the yaw.
        var inward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, yaw, 0));
        kit.Box(shell, name, floorCenter + new Vector3(0, height * 0.5f, 0), new Vector3(length, height, WallThickness), kit.Palette.WallUpper, yaw);
        kit.Box(shell, name + " wainscot", floorCenter + new Vector3(0, WainscotHeight * 0.5f, 0) + (inward * ((WallThickness * 0.5f) + 0.02f)), new Vector3(length, WainscotHeight, 0.04f), kit.Palette.WallLower, yaw);
        // Centred on the wainscot's top edge to hide the joint, and standing 0.03 further into the
        // hall than the wainscot.
        kit.Box(shell, name + " rail", floorCenter + new Vector3(0, WainscotHeight, 0) + (inward * ((WallThickness * 0.5f) + 0.04f)), new Vector3(length, 0.08f, 0.06f), kit.Palette.Trim, yaw);
    }

    private void Ceiling(HallKit kit, Transform shell)
    {
        var b = hall.bounds;
        var height = hall.ceilingHeight;
        // The slab is 0.2 thick, so raising its centre by 0.1 puts its underside exactly at the
        // ceiling height.
        var center = new Vector3((b.min.x + b.max.x) * 0.5f, height + 0.1f, (b.min.z + b.max.z) * 0.5f);
        kit.Box(shell, "Ceiling", center, new Vector3(b.max.x - b.min.x + 0.8f, 0.2f, b.max.z - b.min.z + 0.8f), kit.Palette.Ceiling);

        // Self-lit panels in a regular grid, seen from below.
        var lights = kit.Marker(shell, "Ceiling lights", Vector3.Zero).Transform;
        // Starts half a spacing in, so a hall from −30 to 30 gets columns at −25, −15 and so on to
        // 25. When the size is no multiple of the spacing, the remainder falls on the far side.
        for (var x = b.min.x + (LightPanelSpacing * 0.5f); x < b.max.x; x += LightPanelSpacing)
        {
            for (var z = b.min.z + (LightPanelSpacing * 0.5f); z < b.max.z; z += LightPanelSpacing)
            {
                // Hung 0.01 below the slab's underside, since at the same height the two surfaces
                // would flicker.
                kit.Shape(lights, "Light panel", kit.Quad, new Vector3(x, height - 0.01f, z), new Vector3(3.2f, 3.2f, 1), kit.Palette.LightPanel, Rotations.Euler(-90, 0, 0));
            }
        }
    }

    private void Obstacles(HallKit kit, Transform shell)
    {
        var group = kit.Marker(shell, "Obstacles", Vector3.Zero).Transform;
        foreach (var obstacle in hall.obstacles)
        {
            var size = obstacle.size.ToVector3();
            // The marker carries position and facing, so the parts below are placed in the
            // obstacle's own unturned space, with y = 0 at its base.
            var place = kit.Marker(group, obstacle.kind, obstacle.position.ToVector3(), obstacle.facing).Transform;
            if (obstacle.kind == "planter")
            {
                kit.SoftBox(place, "Planter box", new Vector3(0, size.Y * 0.5f, 0), size, kit.Palette.Planter);
                kit.Shape(place, "Plant", kit.Sphere, new Vector3(0, size.Y + (size.X * 0.45f), 0), new Vector3(size.X * 1.1f, size.X * 1.3f, size.Z * 1.1f), kit.Palette.Leaves, Quaternion.Identity);
            }
            else
            {
                // The seat is 0.12 thick with its top at the obstacle's full height. A bench 0.45
                // high has its seat centred at 0.39 and legs of 0.33 that reach its underside.
                kit.SoftBox(place, "Seat", new Vector3(0, size.Y - 0.06f, 0), new Vector3(size.X, 0.12f, size.Z), kit.Palette.Cushion);
                foreach (var side in new[] { -1f, 1f })
                {
                    kit.Box(place, "Leg", new Vector3(side * ((size.X * 0.5f) - 0.15f), (size.Y - 0.12f) * 0.5f, 0), new Vector3(0.12f, size.Y - 0.12f, size.Z * 0.9f), kit.Palette.Wood);
                }
            }
        }
    }
}
