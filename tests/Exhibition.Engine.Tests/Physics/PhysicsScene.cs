/*
 * Supplies the physics tests with a world of their own and short ways to fill it. Every builder
 * goes through Object, which creates a persistent object and places it, and then adds one collider
 * or mover and sets its shape. The returned component leads back to its object and transform, so a
 * test can move, disable or destroy it later.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;

namespace Exhibition.Engine.Tests.Physics;

/// <summary>Builds colliders on persistent objects of a fresh world, which are live at once.</summary>
internal sealed class PhysicsScene
{
    public World World { get; } = new();

    public PhysicsWorld Physics => World.Physics;

    public BoxCollider Box(Vector3 position, Vector3 size, float yaw = 0, int layer = 0, bool trigger = false, string name = "box")
    {
        var box = Object(name, position, yaw, layer).AddComponent<BoxCollider>();
        // The collider is already live when its size is set, so the builders also rely on the
        // physics world noticing later changes of shape.
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(Vector3 position, float radius, int layer = 0, bool trigger = false, string name = "sphere")
    {
        var sphere = Object(name, position, 0, layer).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public CapsuleCollider Capsule(Vector3 position, float radius, float height, CapsuleDirection direction = CapsuleDirection.Y, int layer = 0, string name = "capsule")
    {
        var capsule = Object(name, position, 0, layer).AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
        return capsule;
    }

    /// <summary>A mover of radius 0.5 and height 2 whose feet are at the object's position.</summary>
    public CharacterMover Mover(Vector3 feet, string name = "mover")
    {
        var mover = Object(name, feet, 0, 0).AddComponent<CharacterMover>();
        // Half the height of 2, which puts the capsule's lower end at the object's origin.
        mover.Center = new Vector3(0, 1, 0);
        return mover;
    }

    /// <summary>A floor slab whose top is at height 0.</summary>
    public BoxCollider Floor(float size = 40) => Box(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), name: "floor");

    public SceneObject Object(string name, Vector3 position, float yaw, int layer)
    {
        var sceneObject = World.CreatePersistentObject(name);
        // Layer and placement are set before the builders add a component, so it joins with them
        // in place.
        sceneObject.Layer = layer;
        sceneObject.Transform.Position = position;
        sceneObject.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return sceneObject;
    }
}
