/*
 * Registers what the elevator needs on a server or a client, then assembles it from HallKit pieces
 * around an origin at floor level, with its front towards local +z. One Build overload makes the
 * geometry and returns ElevatorParts; Behaviour copies those transforms onto an Elevator; the
 * other overload joins the two and adds the network identity. Cabin and door slides are markers of
 * their own, because Elevator.Start reads their local positions as the resting state and PlayRide
 * animates them. Moving them here therefore changes the ride too.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Networking.Core;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// The elevator at the back of the hall: a steel shaft, a lit cabin inside, two sliding doors and its sign, as a
/// networked object of the stage. It binds the elevator's behaviour, the server's queue and the visitor's dialogs.
/// </summary>
public sealed class ElevatorBuilder(HallLayout hall, Constants constants) : IStageBuilder
{
    public const string SignCaption = "Elevator";
    /// <summary>
    /// Sets the gap between the front walls as well as the door leaves, which are half of it (1.2)
    /// each.
    /// </summary>
    public const float DoorwayWidth = 2.4f;
    public const float DoorwayHeight = 2.8f;
    public const float ShaftWall = 0.3f;

    /// <summary>Height from which the shaft's front is glass.</summary>
    public const float GlassFrom = 4.4f;

    public void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        HallKitBinding.Register(builder);
        builder.RegisterType<Elevator>();
        // Elevator takes both the queue and the dialogs as optional constructor arguments. A
        // server registers the queue and returns before the dialogs, so Interact does nothing
        // there; a client has no queue, so Schedule and Cancel do nothing.
        if (constants.buildType == BuildType.Server)
        {
            // One queue for each elevator that asks for one.
            builder.RegisterType<ElevatorScheduler>().InstancePerDependency();
            return;
        }

        builder.Register(c => ElevatorViewTemplate.Build(c.Resolve<Scene>(), c.Resolve<UiFactory>())).SingleInstance();
        builder.RegisterComponentOnNewObject<ElevatorViewController>().As<ITeleportGuard>().As<IElevatorOffer>();
        builder.RegisterComponentOnNewObject<FloorLineController>();
        builder.RegisterComponentOnNewObject<TravelArrival>();
    }

    /// <summary>
    /// An iterator: the elevator is not built until the caller enumerates the result.
    /// </summary>
    public IEnumerable<float> Build(Scene scene, Transform root, ILifetimeScope container)
    {
        var parts = Build(container.Resolve<HallKit>(), root);
        // The id is a fixed constant so that server and clients, which build their own copies,
        // agree on which object this is. A second elevator built this way would carry the same id.
        var identity = parts.SceneObject.AddComponent(new NetworkIdentity { SceneId = Elevator.ElevatorSceneId });
        _ = identity;
        // Behaviour runs before AddComponent, so the transforms are already in place when Start
        // records the open door's x and the cabin's resting y.
        parts.SceneObject.AddComponent(Behaviour(parts, container.Resolve<Elevator>()));
        yield return 1f;
    }

    /// <summary>The elevator's behaviour on the built parts.</summary>
    public static Elevator Behaviour(ElevatorParts parts, Elevator elevator)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(elevator);
        elevator.standPoint = parts.standPoint;
        elevator.leftDoor = parts.leftDoor;
        elevator.rightDoor = parts.rightDoor;
        elevator.room = parts.room;
        elevator.signs = parts.signs;
        return elevator;
    }

    public ElevatorParts Build(HallKit kit, Transform root)
    {
        var place = hall.elevator;
        var elevator = kit.Marker(root, "Elevator", place.Position, place.facing);

        // Tapping the elevator selects it: its own collider, in front of the doors, lies on the interactive layer.
        elevator.Layer = Layers.Intractable;
        var t = elevator.Transform;
        var size = place.size.ToVector3();
        var halfW = size.X * 0.5f;
        var halfD = size.Z * 0.5f;
        var wall = ShaftWall;
        // Boxes are placed by their centre, so half a wall's thickness is taken off to keep the
        // outer face at halfD.
        var front = halfD - (wall * 0.5f);

        kit.Box(t, "Shaft back", new Vector3(0, size.Y * 0.5f, -halfD + (wall * 0.5f)), new Vector3(size.X, size.Y, wall), kit.Palette.Metal);
        kit.Box(t, "Shaft left", new Vector3(-halfW + (wall * 0.5f), size.Y * 0.5f, 0), new Vector3(wall, size.Y, size.Z), kit.Palette.Metal);
        kit.Box(t, "Shaft right", new Vector3(halfW - (wall * 0.5f), size.Y * 0.5f, 0), new Vector3(wall, size.Y, size.Z), kit.Palette.Metal);
        // Width of the wall on either side of the doorway: a shaft 6 wide gives 3 - 1.2 = 1.8.
        // Open leaves reach 2.4 from the middle and the side walls start at halfW - 0.3, so the
        // leaves need a shaft at least 5.4 wide to stay between them.
        var side = halfW - (DoorwayWidth * 0.5f);
        kit.Box(t, "Shaft front", new Vector3(-halfW + (side * 0.5f), size.Y * 0.5f, front), new Vector3(side, size.Y, wall), kit.Palette.Steel);
        kit.Box(t, "Shaft front", new Vector3(halfW - (side * 0.5f), size.Y * 0.5f, front), new Vector3(side, size.Y, wall), kit.Palette.Steel);
        // Steel over the doors up to the sign, glass above it: the hall sees the lit cabin go up and come back.
        kit.Box(t, "Shaft front", new Vector3(0, (DoorwayHeight + GlassFrom) * 0.5f, front), new Vector3(DoorwayWidth, GlassFrom - DoorwayHeight, wall), kit.Palette.Steel);
        // Fills the doorway's width from GlassFrom to the top, so the shaft must be higher than
        // 4.4 for the pane to have a height.
        kit.Box(t, "Shaft window", new Vector3(0, (GlassFrom + size.Y) * 0.5f, front), new Vector3(DoorwayWidth, size.Y - GlassFrom, wall * 0.3f), kit.Palette.Glass);
        kit.Box(t, "Portal", new Vector3(0, DoorwayHeight + 0.1f, halfD + 0.03f), new Vector3(DoorwayWidth + 0.5f, 0.2f, 0.06f), kit.Palette.Trim);
        foreach (var s in new[] { -1f, 1f })
        {
            kit.Box(t, "Portal", new Vector3(s * ((DoorwayWidth * 0.5f) + 0.15f), DoorwayHeight * 0.5f, halfD + 0.03f), new Vector3(0.3f, DoorwayHeight, 0.06f), kit.Palette.Trim);
        }

        foreach (var s in new[] { -1f, 1f })
        {
            kit.Box(t, "Shaft edge", new Vector3(s * (halfW - 0.05f), size.Y * 0.5f, halfD + 0.02f), new Vector3(0.3f, size.Y, 0.08f), kit.Palette.Trim);
        }

        kit.Box(t, "Shaft band", new Vector3(0, GlassFrom - 0.15f, halfD + 0.02f), new Vector3(size.X, 0.25f, 0.08f), kit.Palette.Trim);
        // The elevator's own collider across its front: it takes the taps and closes the doorway; a rider's
        // client switches it off to walk in.
        HallKit.Collider(elevator, new Vector3(0, 2f, halfD + 0.06f), new Vector3(size.X, 4f, 0.12f));
        // Added to the elevator's own object, so identity, behaviour and collider end up together.
        // Elevator.DoorwayCollider takes the first collider there that is not a trigger; another
        // one added earlier would be switched off in place of the doorway's.
        var parts = elevator.AddComponent<ElevatorParts>();
        parts.room = Cabin(kit, t, size, out var standPoint);
        parts.standPoint = standPoint;
        // The wall's inner face is at front - 0.15 and a leaf, 0.06 thick, has its face at front -
        // 0.19, so the doors slide behind the wall without touching it.
        parts.leftDoor = Door(kit, t, "Left door", -1, front - 0.22f);
        parts.rightDoor = Door(kit, t, "Right door", 1, front - 0.22f);
        parts.signs = Signs(kit, t, halfD);
        return parts;
    }

    private static Transform Cabin(HallKit kit, Transform shaft, Vector3 shaftSize, out Transform standPoint)
    {
        var cabin = kit.Marker(shaft, "Cabin", Vector3.Zero).Transform;
        // Leaves 0.15 between cabin and shaft on the left and right. In depth the 0.5 is split by
        // the -0.1 shift of the pieces: 0.15 at the back and 0.35 at the front, where the doors
        // run.
        var width = shaftSize.X - (2 * ShaftWall) - 0.3f;
        var depth = shaftSize.Z - (2 * ShaftWall) - 0.5f;
        const float height = 3.2f;
        kit.Box(cabin, "Cabin floor", new Vector3(0, 0.05f, -0.1f), new Vector3(width, 0.1f, depth), kit.Palette.Wood);
        kit.Box(cabin, "Cabin back", new Vector3(0, height * 0.5f, -0.1f - (depth * 0.5f) + 0.04f), new Vector3(width, height, 0.08f), kit.Palette.Steel);
        kit.Box(cabin, "Cabin left", new Vector3((-width * 0.5f) + 0.04f, height * 0.5f, -0.1f), new Vector3(0.08f, height, depth), kit.Palette.Steel);
        kit.Box(cabin, "Cabin right", new Vector3((width * 0.5f) - 0.04f, height * 0.5f, -0.1f), new Vector3(0.08f, height, depth), kit.Palette.Steel);
        kit.Box(cabin, "Cabin roof", new Vector3(0, height, -0.1f), new Vector3(width, 0.08f, depth), kit.Palette.Metal);
        // Lies flat at 3.15, just under the roof's lower face at 3.16; any higher and the roof
        // would swallow it.
        kit.Shape(cabin, "Cabin light", kit.Quad, new Vector3(0, height - 0.05f, -0.1f), new Vector3(width * 0.6f, depth * 0.6f, 1), kit.Palette.CabinLight, Rotations.Euler(-90, 0, 0));
        kit.Box(cabin, "Handrail", new Vector3(0, 0.95f, -0.1f - (depth * 0.5f) + 0.15f), new Vector3(width * 0.8f, 0.05f, 0.05f), kit.Palette.Trim);
        // On top of the floor (0.1) and a child of the cabin, so it rises with it.
        standPoint = kit.Marker(cabin, "StandPoint", new Vector3(0, 0.1f, -0.4f), 0).Transform;
        return cabin;
    }

    /// <summary>A door on its slide: the slide's local x is 0 when closed; built open.</summary>
    private static Transform Door(HallKit kit, Transform shaft, string name, float side, float z)
    {
        // The left slide starts at x = -1.2 with its leaf covering -2.4 to -1.2; moved to 0, the
        // leaf covers -1.2 to 0 and meets the right one in the middle. PlayRide reopens the right
        // door at the negated x of the left, so the two must stay mirror images.
        var leaf = DoorwayWidth * 0.5f;
        var slide = kit.Marker(shaft, name, new Vector3(side * leaf, 0, z)).Transform;
        kit.Box(slide, "Leaf", new Vector3(side * leaf * 0.5f, DoorwayHeight * 0.5f, 0), new Vector3(leaf, DoorwayHeight, 0.06f), kit.Palette.Steel);
        kit.Box(slide, "Edge", new Vector3(side * 0.02f, DoorwayHeight * 0.5f, 0.035f), new Vector3(0.03f, DoorwayHeight, 0.01f), kit.Palette.Trim);
        return slide;
    }

    private static Transform Signs(HallKit kit, Transform shaft, float halfD)
    {
        // Hangs on the shaft, so it stays put while the cabin rises. HideSign deactivates this
        // marker, which takes panel, lights and caption with it.
        var signs = kit.Marker(shaft, "Signs", new Vector3(0, DoorwayHeight + 0.75f, halfD + 0.05f)).Transform;
        kit.Box(signs, "Sign panel", Vector3.Zero, new Vector3(2.6f, 0.8f, 0.06f), kit.Palette.SignPanel);
        kit.Box(signs, "Up light", new Vector3(1.0f, 0.15f, 0.04f), new Vector3(0.2f, 0.2f, 0.03f), kit.Palette.Indicator);
        kit.Box(signs, "Down light", new Vector3(1.0f, -0.15f, 0.04f), new Vector3(0.2f, 0.2f, 0.03f), kit.Palette.Indicator);
        // Shifted left to span -1.15 to 0.75, clear of the lights that begin at 0.9, and set 0.01
        // in front of the panel's face.
        var canvas = kit.SignCanvas(signs, "Sign", new Vector3(-0.2f, 0, 0.04f), new Vector2(1.9f, 0.7f), 0);
        kit.Label(canvas, "Caption", SignCaption, 48, HallPalette.SignGold, FontStyle.Bold);
        return signs;
    }
}
