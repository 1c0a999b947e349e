/*
 * Checks ray casts and overlap queries of the physics world against distances worked out by hand
 * and, for many random colliders, against a plain loop over all of them. The small tests share one
 * ray along Z and build a fresh scene each, so an expected distance is the surface's z plus 10.
 * Colliders are also moved, resized, disabled and masked after they have joined, because queries
 * must reflect their current state without any explicit refresh by the caller.
 */
using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Tests.Fixtures;

namespace Exhibition.Engine.Tests.Physics;

public sealed class PhysicsWorldTests
{
    /// <summary>
    /// Starts at z = -10 at height 1, which is why most shapes below are centred at y = 1.
    /// </summary>
    private static readonly Ray AlongZ = new(new Vector3(0, 1, -10), Vector3.UnitZ);

    public enum Shape
    {
        Box,
        Sphere,
        CapsuleY,
        CapsuleX,
        ScaledBox,
    }

    /// <summary>
    /// A surface at z = -1 is 9 away and one at z = -0.5 is 9.5 away. The capsule lying along X
    /// still shows the ray only its radius of 0.5. The scaled box is 2 × 2 = 4 deep, so its face is
    /// at z = -2, 8 away.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, 9f)]
    [InlineData(Shape.Sphere, 9f)]
    [InlineData(Shape.CapsuleY, 9.5f)]
    [InlineData(Shape.CapsuleX, 9.5f)]
    [InlineData(Shape.ScaledBox, 8f)]
    public void A_ray_stops_at_the_surface_facing_it(Shape shape, float distance)
    {
        var scene = new PhysicsScene();
        var at = new Vector3(0, 1, 0);
        Collider collider = shape switch
        {
            Shape.Box => scene.Box(at, new Vector3(2, 2, 2)),
            Shape.Sphere => scene.Sphere(at, 1),
            Shape.CapsuleY => scene.Capsule(at, 0.5f, 3),
            Shape.CapsuleX => scene.Capsule(at, 0.5f, 3, CapsuleDirection.X),
            _ => scene.Box(at, new Vector3(2, 2, 2)),
        };
        if (shape == Shape.ScaledBox)
        {
            // The scale is applied after the collider was added, so the query has to use the
            // transform as it is now.
            collider.Transform.LocalScale = new Vector3(1, 1, 2);
        }

        Assert.True(scene.Physics.Raycast(AlongZ, out var hit));

        Assert.Same(collider, hit.Collider);
        Approx.Equal(distance, hit.Distance);
        Approx.Equal(new Vector3(0, 1, -10 + distance), hit.Point);
        Approx.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void A_turned_box_is_hit_on_its_turned_face_and_missed_beside_its_corners()
    {
        var scene = new PhysicsScene();
        var box = scene.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), yaw: 45);

        // Its face towards (-1, 0, -1) lies √2 / 2 from the centre.
        Assert.True(scene.Physics.Raycast(new Ray(new Vector3(-5, 1, -5), new Vector3(1, 0, 1)), out var hit));
        // The centre is 5√2 ≈ 7.07 away and the half size of 1 is taken off, leaving about 6.07.
        // The direction given has length √2, so this also shows that distances are in world units
        // and not in multiples of the direction.
        Approx.Equal(MathF.Sqrt(2) * (5 - (MathF.Sqrt(2) / 2)), hit.Distance);
        Approx.Equal(Vector3.Normalize(new Vector3(-1, 0, -1)), hit.Normal);

        // This ray crosses the box's world bounds but passes outside the diamond the turned box makes.
        var beside = new Ray(new Vector3(-3.8f, 1, 6.2f), new Vector3(1, 0, -1));
        Assert.True(box.Bounds.IntersectRay(beside, out _));
        Assert.False(scene.Physics.Raycast(beside, out _));
    }

    [Theory]
    [InlineData(LayerMask.Everything, "near")]
    [InlineData(1 << Layers.Intractable, "far")]
    [InlineData(1 << Layers.Default, "near")]
    [InlineData(1 << Layers.Avatar, null)]
    public void The_mask_chooses_which_layers_a_ray_sees(int mask, string? expected)
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, 1, 0), Vector3.One, name: "near");
        scene.Box(new Vector3(0, 1, 5), Vector3.One, layer: Layers.Intractable, name: "far");

        var hit = scene.Physics.Raycast(AlongZ, out var found, 100, mask);

        Assert.Equal(expected is not null, hit);
        // After a miss the hit has no scene object, so the name comes out null and matches the
        // null case.
        Assert.Equal(expected, found.SceneObject?.Name);
    }

    [Fact]
    public void The_default_mask_skips_the_ignore_raycast_layer()
    {
        var scene = new PhysicsScene();
        // The ignored box is the nearer one, so it would win if the default mask included its
        // layer.
        scene.Box(new Vector3(0, 1, 0), Vector3.One, layer: Layers.IgnoreRaycast, name: "ignored");
        scene.Box(new Vector3(0, 1, 5), Vector3.One, name: "seen");

        Assert.True(scene.Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("seen", hit.SceneObject!.Name);
    }

    [Fact]
    public void Triggers_are_never_hit_and_every_hit_comes_nearest_first()
    {
        var scene = new PhysicsScene();
        // Added out of order on purpose of the check: the hits must be sorted by distance, not by
        // when the colliders joined.
        scene.Box(new Vector3(0, 1, 6), Vector3.One, name: "third");
        scene.Box(new Vector3(0, 1, -2), new Vector3(3, 3, 3), trigger: true, name: "trigger");
        scene.Sphere(new Vector3(0, 1, 0), 0.5f, name: "first");
        scene.Capsule(new Vector3(0, 1, 3), 0.5f, 2, name: "second");
        var hits = new List<RaycastHit>();

        var count = scene.Physics.RaycastAll(AlongZ, hits, 100);

        Assert.Equal(3, count);
        Assert.Equal(["first", "second", "third"], hits.Select(h => h.SceneObject!.Name));
        Assert.True(scene.Physics.Raycast(AlongZ, out var nearest));
        Assert.Equal("first", nearest.SceneObject!.Name);
        // The surfaces are 9.5, 12.5 and 15.5 away, so a length of 12.6 just includes the second.
        Assert.Equal(2, scene.Physics.RaycastAll(AlongZ, hits, 12.6f));
    }

    [Fact]
    public void A_ray_ignores_what_lies_beyond_its_length_and_what_contains_its_origin()
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, 1, -10), new Vector3(2, 2, 2), name: "around the origin");
        scene.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), name: "ahead");

        // The box ahead begins at z = -1, 9 away, so the two lengths lie just short of it and just
        // past it. The box around the origin must not count in either case.
        Assert.False(scene.Physics.Raycast(AlongZ, out _, 8.9f));
        Assert.True(scene.Physics.Raycast(AlongZ, out var hit, 9.1f));
        Assert.Equal("ahead", hit.SceneObject!.Name);
    }

    [Fact]
    public void Colliders_follow_their_transforms_and_leave_when_disabled()
    {
        var scene = new PhysicsScene();
        var parent = scene.Object("parent", Vector3.Zero, 0, 0);
        var child = scene.World.CreatePersistentObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var box = child.AddComponent<BoxCollider>();

        Assert.True(scene.Physics.Raycast(AlongZ, out var before));
        Approx.Equal(9.5f, before.Distance);

        // Only the parent moves; the child's collider must follow, with its near face going from z
        // = -0.5 to 3.5.
        parent.Transform.Position = new Vector3(0, 0, 4);
        Assert.True(scene.Physics.Raycast(AlongZ, out var moved));
        Approx.Equal(13.5f, moved.Distance);

        parent.Transform.Position = new Vector3(0, 0, 5);
        // Move and resize cancel out: the centre goes 1 further away and the half depth grows from
        // 0.5 to 1.5, so the distance stays 13.5. Missing the move would give 12.5 and missing the
        // resize 14.5.
        box.Size = new Vector3(1, 1, 3);
        Assert.True(scene.Physics.Raycast(AlongZ, out var resized));
        Approx.Equal(13.5f, resized.Distance);

        box.Enabled = false;
        Assert.False(scene.Physics.Raycast(AlongZ, out _));
        box.Enabled = true;
        Assert.True(scene.Physics.Raycast(AlongZ, out _));
        // Deactivating the parent must also take the child's collider out of the physics world.
        parent.SetActive(false);
        Assert.False(scene.Physics.Raycast(AlongZ, out _));
        Assert.Equal(0, scene.Physics.ColliderCount);
    }

    public enum Query
    {
        Sphere,
        Box,
        TurnedBox,
        Capsule,
    }

    // Scene: box "b" (1 × 1 × 1) at x = 0, sphere "s" (r 0.5) at x = 3, capsule "c" (r 0.5, along Y) at x = 6,
    // trigger "t" at x = 9; all at y = 0.
    [Theory]
    [InlineData(Query.Sphere, 1.5f, 1.05f, false, "b,s")]
    [InlineData(Query.Sphere, 1.5f, 0.95f, false, "")]
    [InlineData(Query.Sphere, 4.5f, 1.05f, false, "s,c")]
    [InlineData(Query.Sphere, 9f, 0.2f, false, "")]
    [InlineData(Query.Sphere, 9f, 0.2f, true, "t")]
    [InlineData(Query.Box, 1.5f, 1.05f, false, "b,s")]
    [InlineData(Query.Box, 1.5f, 0.75f, false, "")]
    [InlineData(Query.TurnedBox, 1.5f, 0.55f, false, "")]
    [InlineData(Query.TurnedBox, 1.5f, 0.75f, false, "b,s")]
    [InlineData(Query.Capsule, 4.5f, 1.05f, false, "s,c")]
    [InlineData(Query.Capsule, 4.5f, 0.95f, false, "")]
    public void Overlap_queries_report_touching_colliders_in_joining_order(Query query, float x, float size, bool includeTriggers, string expected)
    {
        var scene = new PhysicsScene();
        scene.Box(Vector3.Zero, Vector3.One, name: "b");
        scene.Sphere(new Vector3(3, 0, 0), 0.5f, name: "s");
        scene.Capsule(new Vector3(6, 0, 0), 0.5f, 3, name: "c");
        scene.Box(new Vector3(9, 0, 0), Vector3.One, trigger: true, name: "t");
        var results = new List<Collider>();
        var centre = new Vector3(x, 0, 0);
        var turned = Rotations.Euler(0, 45, 0);

        var count = query switch
        {
            Query.Sphere => scene.Physics.OverlapSphere(centre, size, results, includeTriggers: includeTriggers),
            Query.Box => scene.Physics.OverlapBox(centre, new Vector3(size), Quaternion.Identity, results, includeTriggers: includeTriggers),
            Query.TurnedBox => scene.Physics.OverlapBox(centre, new Vector3(size), turned, results, includeTriggers: includeTriggers),
            _ => scene.Physics.OverlapCapsule(centre - new Vector3(0, 2, 0), centre + new Vector3(0, 2, 0), size, results, includeTriggers: includeTriggers),
        };

        Assert.Equal(expected, string.Join(",", results.Select(r => r.SceneObject.Name)));
        Assert.Equal(results.Count, count);
        // The yes-or-no variants must agree with the listing ones for the same shape and trigger
        // setting.
        var any = query switch
        {
            Query.Sphere => scene.Physics.CheckSphere(centre, size, includeTriggers: includeTriggers),
            Query.Box => scene.Physics.CheckBox(centre, new Vector3(size), Quaternion.Identity, includeTriggers: includeTriggers),
            Query.TurnedBox => scene.Physics.CheckBox(centre, new Vector3(size), turned, includeTriggers: includeTriggers),
            _ => scene.Physics.CheckCapsule(centre - new Vector3(0, 2, 0), centre + new Vector3(0, 2, 0), size, includeTriggers: includeTriggers),
        };
        Assert.Equal(count > 0, any);
    }

    [Fact]
    public void Overlaps_respect_the_layer_mask()
    {
        var scene = new PhysicsScene();
        scene.Box(Vector3.Zero, Vector3.One, layer: Layers.Avatar);
        var results = new List<Collider>();

        // The same sphere is asked for twice, once with every layer but the box's and once with
        // that layer alone, so only the mask can make the difference.
        Assert.Equal(0, scene.Physics.OverlapSphere(Vector3.Zero, 1, results, ~(1 << Layers.Avatar)));
        Assert.Equal(1, scene.Physics.OverlapSphere(Vector3.Zero, 1, results, 1 << Layers.Avatar));
    }

    /// <summary>The broad phase must give exactly what testing every collider gives, also after many moves.</summary>
    [Fact]
    public void The_broad_phase_agrees_with_testing_every_collider()
    {
        var scene = new PhysicsScene();
        // A fixed seed makes each run repeat the same scene and queries. Adding or reordering a
        // draw changes all the values after it.
        var random = new Random(7);
        var colliders = new List<Collider>();
        for (var i = 0; i < 600; i++)
        {
            var at = new Vector3(Next(random, -50, 50), Next(random, 0, 6), Next(random, -50, 50));
            var yaw = Next(random, 0, 360);
            Collider collider = (i % 3) switch
            {
                0 => scene.Box(at, new Vector3(Next(random, 0.2f, 4), Next(random, 0.2f, 4), Next(random, 0.2f, 4)), yaw),
                1 => scene.Sphere(at, Next(random, 0.1f, 2)),
                _ => scene.Capsule(at, Next(random, 0.1f, 1), Next(random, 0.5f, 4), (CapsuleDirection)(i % 3)),
            };
            collider.Transform.EulerAngles = new Vector3(Next(random, 0, 90), yaw, 0);
            // Every fourth collider, 150 of 600, goes on the second layer, again after joining, so
            // masked rays must skip nearer colliders of the other layer.
            collider.SceneObject.Layer = i % 4 == 0 ? Layers.Intractable : Layers.Default;
            colliders.Add(collider);
        }

        // Each round queries first and then changes the scene, so the second and third rounds test
        // the broad phase after moves and a removal.
        for (var round = 0; round < 3; round++)
        {
            scene.Physics.ValidateBroadPhase();
            for (var r = 0; r < 300; r++)
            {
                // Origins reach 10 beyond the field of colliders, so rays also start outside it
                // and some find nothing.
                var origin = new Vector3(Next(random, -60, 60), Next(random, 0, 6), Next(random, -60, 60));
                var direction = new Vector3(Next(random, -1, 1), Next(random, -0.2f, 0.2f), Next(random, -1, 1));
                var ray = new Ray(origin, direction);
                var mask = r % 2 == 0 ? LayerMask.Everything : 1 << Layers.Intractable;
                var expected = BruteForceNearest(colliders, ray, 80, mask);
                var found = scene.Physics.Raycast(ray, out var hit, 80, mask);
                // Compares the collider itself, with null on both sides for a miss.
                Assert.Equal(expected?.Collider, found ? hit.Collider : null);
                if (found)
                {
                    Approx.Equal(expected!.Value.Distance, hit.Distance);
                }

                var results = new List<Collider>();
                scene.Physics.OverlapSphere(origin, 3, results);
                // A collider overlaps the sphere when its closest point is within the radius; the
                // small margin absorbs rounding. The list is in joining order, so comparing the
                // sequences checks the order of the results too.
                var brute = colliders.Where(c => c.IsActiveAndEnabled && Vector3.Distance(c.ClosestPoint(origin), origin) <= 3f + 1e-4f).ToList();
                Assert.Equal(brute, results);
            }

            // Moves the colliders with even indices after the first round and those with odd ones
            // after the second, so moved and resting ones are mixed.
            foreach (var collider in colliders.Where((_, i) => i % 2 == round % 2))
            {
                collider.Transform.Position += new Vector3(Next(random, -5, 5), 0, Next(random, -5, 5));
            }

            colliders[round].Enabled = false;
        }
    }

    /// <summary>
    /// Gives the reference answer by asking every collider directly, without the broad phase. It
    /// applies the enabled state and the layer mask itself, and returns null when nothing is hit
    /// within the distance.
    /// </summary>
    private static RaycastHit? BruteForceNearest(List<Collider> colliders, Ray ray, float maxDistance, int mask)
    {
        RaycastHit? best = null;
        foreach (var collider in colliders)
        {
            if (!collider.IsActiveAndEnabled || (mask & (1 << collider.SceneObject.Layer)) == 0)
            {
                continue;
            }

            // The strict comparison keeps the earlier collider when two hits are equally far.
            if (collider.Raycast(ray, out var hit, maxDistance) && (best is null || hit.Distance < best.Value.Distance))
            {
                best = hit;
            }
        }

        return best;
    }

    /// <summary>
    /// Scales a draw from 0 to 1 onto the range: 0.25 with -50 and 50 gives -25.
    /// </summary>
    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
