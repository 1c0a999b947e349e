/*
 * Lays out a hall as scene objects with colliders and returns how many colliders it made, so a
 * caller can compare that with the physics world. Build places the floor and outer walls, then
 * whole booths row by row, then single props until the requested number is reached. Booth and Box
 * return what they added, and Build keeps the sum. One seeded Random runs through all of it, so
 * adding, removing or reordering a draw changes what is placed after it.
 */
using System.Numerics;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;

namespace Exhibition.Engine.Bench;

/// <summary>
/// A hall of 120 × 80 m with rows of booths (walls, picture frames on the interactive layer, product stands,
/// shelves, plants, a chat-area trigger each), pillars and benches, built from a fixed seed: about 2,000 colliders.
/// </summary>
internal static class BenchHall
{
    public const float HalfWidth = 60;
    public const float HalfDepth = 40;

    /// <summary>
    /// The area ends at x = ±59.5 and z = ±39.5; the walls, 0.5 m thick and centred on ±60 and ±40,
    /// begin 0.25 m further out.
    /// </summary>
    public static readonly NavBakeSettings NavSettings = new()
    {
        Floors = [new NavFloorArea(-HalfWidth + 0.5f, -HalfDepth + 0.5f, HalfWidth - 0.5f, HalfDepth - 0.5f, 0)],
        CellSize = 0.25f,
        AgentRadius = 0.35f,
    };

    public static int Build(World world, int colliders)
    {
        var random = new Random(11);
        var root = world.CreatePersistentObject("hall");
        Box(root, new Vector3(0, -0.5f, 0), new Vector3(HalfWidth * 2, 1, HalfDepth * 2), 0);
        Box(root, new Vector3(0, 3, HalfDepth), new Vector3(HalfWidth * 2, 6, 0.5f), 0);
        Box(root, new Vector3(0, 3, -HalfDepth), new Vector3(HalfWidth * 2, 6, 0.5f), 0);
        Box(root, new Vector3(HalfWidth, 3, 0), new Vector3(0.5f, 6, HalfDepth * 2), 0);
        Box(root, new Vector3(-HalfWidth, 3, 0), new Vector3(0.5f, 6, HalfDepth * 2), 0);
        // Stands for the five boxes above, whose return values are not summed. It is also the
        // smallest count Build can return.
        var count = 5;

        // Booths of 6 × 5 m in rows, with 6 m aisles.
        for (var row = -2; row <= 2 && count < colliders; row++)
        {
            // The count is tested only between booths and a booth adds 29, so a small request is
            // overshot: for 10, one booth takes the count from 5 to 34. All 45 booths reach 5 + 45
            // * 29 = 1310, which leaves 690 props for a request of 2,000.
            for (var column = -4; column <= 4 && count < colliders; column++)
            {
                var booth = new SceneObject("booth", root.Transform);
                booth.Transform.Position = new Vector3(column * 12, 0, row * 14);
                booth.Transform.EulerAngles = new Vector3(0, random.Next(4) * 90, 0);
                count += Booth(booth, random);
            }
        }

        while (count < colliders)
        {
            var at = new Vector3(Next(random, -HalfWidth + 2, HalfWidth - 2), 0, Next(random, -HalfDepth + 2, HalfDepth - 2));
            var item = new SceneObject("prop", root.Transform);
            item.Transform.Position = at;
            // The count rises by one per prop, so the three shapes take turns. After all the
            // booths 1310 % 3 = 2, and a capsule comes first.
            switch (count % 3)
            {
                case 0:
                    Box(item, new Vector3(0, 2.5f, 0), new Vector3(0.6f, 5, 0.6f), 0);
                    break;
                case 1:
                    var sphere = item.AddComponent<SphereCollider>();
                    sphere.Center = new Vector3(0, 0.4f, 0);
                    sphere.Radius = 0.4f;
                    break;
                default:
                    var capsule = item.AddComponent<CapsuleCollider>();
                    capsule.Center = new Vector3(0, 0.9f, 0);
                    capsule.Radius = 0.3f;
                    capsule.Height = 1.8f;
                    break;
            }

            count++;
        }

        return count;
    }

    /// <summary>A random point of the floor at eye height.</summary>
    public static Vector3 EyePoint(Random random) =>
        new(Next(random, -HalfWidth + 1, HalfWidth - 1), 1.6f, Next(random, -HalfDepth + 1, HalfDepth - 1));

    public static float Next(Random random, float min, float max) => min + (random.NextSingle() * (max - min));

    private static int Booth(SceneObject booth, Random random)
    {
        var count = 0;
        count += Box(booth, new Vector3(0, 1.5f, 2.5f), new Vector3(6, 3, 0.2f), 0);
        count += Box(booth, new Vector3(-3, 1.5f, 0), new Vector3(0.2f, 3, 5), 0);
        count += Box(booth, new Vector3(3, 1.5f, 0), new Vector3(0.2f, 3, 5), 0);
        for (var i = 0; i < 10; i++)
        {
            // Frames sit 0.55 apart and alternate between heights 1.2 and 2.1. Their backs are at
            // z = 2.375 and the wall's face at 2.4, so a ray from inside the booth meets the frame
            // before the wall.
            count += Box(booth, new Vector3(-2.5f + (i * 0.55f), 1.2f + (i % 2 * 0.9f), 2.35f), new Vector3(0.5f, 0.7f, 0.05f), Layers.Intractable);
        }

        for (var i = 0; i < 4; i++)
        {
            var x = -1.8f + (i * 1.2f);
            count += Box(booth, new Vector3(x, 0.5f, 0.8f), new Vector3(0.8f, 1, 0.8f), Layers.Intractable);
            // The stand's top is at 1.0; this box fills 1.0 to 1.2 above it and the next one 1.25
            // to 1.55.
            count += Box(booth, new Vector3(x, 1.1f, 0.8f), new Vector3(0.3f, 0.2f, 0.3f), 0);
            count += Box(booth, new Vector3(x, 1.4f, 0.8f), new Vector3(0.25f, 0.3f, 0.1f), 0);
        }

        for (var i = 0; i < 3; i++)
        {
            var plant = new SceneObject("plant", booth.Transform);
            plant.Transform.LocalPosition = new Vector3(-2.6f + (i * 2.6f), 0, -2.2f);
            var capsule = plant.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0, 0.6f, 0);
            capsule.Radius = 0.25f + (random.NextSingle() * 0.1f);
            capsule.Height = 1.2f;
            count++;
        }

        var area = new SceneObject("chat area", booth.Transform);
        var trigger = area.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0, 1, 0);
        trigger.Size = new Vector3(6, 2, 5);
        trigger.IsTrigger = true;
        // The trigger counts as a collider too: 3 walls, 10 frames, 4 * 3 stand boxes, 3 plants
        // and this one make 29.
        return count + 1;
    }

    private static int Box(SceneObject parent, Vector3 localCentre, Vector3 size, int layer)
    {
        var item = new SceneObject("box", parent.Transform) { Layer = layer };
        item.Transform.LocalPosition = localCentre;
        item.AddComponent<BoxCollider>().Size = size;
        return 1;
    }
}
