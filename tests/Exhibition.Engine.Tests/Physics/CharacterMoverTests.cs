/*
 * Drives a capsule-shaped character mover through small collider scenes and checks where it ends
 * up and which contacts it reports. Each test builds its own scene, calls Move once or once per
 * simulated frame, then reads the final position, the grounded state or the collision flags.
 * Gravity is not applied by the mover here: the tests that need it keep a fall speed themselves
 * and pass the resulting displacement to Move. Expected positions follow from the mover's radius
 * of 0.5 and its feet being at the object's position.
 */
using System.Numerics;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Tests.Fixtures;

namespace Exhibition.Engine.Tests.Physics;

public sealed class CharacterMoverTests
{
    private const float Frame = 1f / 60f;
    private const float Gravity = -9.81f;

    [Fact]
    public void A_move_into_a_wall_slides_along_it()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        scene.Box(new Vector3(0, 1.5f, 2), new Vector3(20, 3, 0.4f), name: "wall");
        var mover = scene.Mover(Vector3.Zero);

        var flags = CollisionFlags.None;
        // Each move adds 0.05 along both axes, so a free path would end at x = 3, z = 3. The flags
        // are gathered over all the moves because Move returns them per call.
        for (var i = 0; i < 60; i++)
        {
            flags |= mover.Move(new Vector3(0.05f, 0, 0.05f));
        }

        var end = mover.Transform.Position;
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        // The wall's near face is at 2 - 0.2 = 1.8, and the capsule's radius keeps its centre 0.5
        // before that, at z = 1.3.
        Approx.Equal(2 - 0.2f - 0.5f, end.Z, 1e-3f);
        Assert.InRange(end.X, 2.9f, 3.0001f);
        Approx.Equal(0, end.Y, 1e-3f);
    }

    [Fact]
    public void A_long_move_does_not_pass_through_a_thin_wall()
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, 1, 1), new Vector3(4, 2, 0.05f), name: "wall");
        var mover = scene.Mover(Vector3.Zero);

        mover.Move(new Vector3(0, 0, 5));

        // The near face is at 0.975, so the centre may get no further than 0.475. A test of the
        // end position alone would miss the wall, since z = 5 lies well beyond it.
        Assert.True(mover.Transform.Position.Z <= 1 - 0.025f - 0.5f + 1e-3f, mover.Transform.Position.ToString());
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.45f, false)]
    [InlineData(1f, false)]
    public void Walking_with_gravity_climbs_steps_up_to_the_step_offset(float stepHeight, bool climbs)
    {
        var scene = new PhysicsScene();
        scene.Floor();
        // The step is centred at half its height so that it stands on the floor, and it covers z =
        // 1 to 5.
        scene.Box(new Vector3(0, stepHeight / 2, 3), new Vector3(4, stepHeight, 4), name: "step");
        var mover = scene.Mover(Vector3.Zero);
        var fall = 0f;

        for (var i = 0; i < 120; i++)
        {
            // On the ground the fall speed restarts at one frame of gravity, a small push down
            // that keeps contact with the floor. In the air it adds up frame by frame.
            fall = mover.IsGrounded ? Gravity * Frame : fall + (Gravity * Frame);
            mover.Move(new Vector3(0, fall * Frame, 2 * Frame));
        }

        var end = mover.Transform.Position;
        Assert.True(mover.IsGrounded);
        if (climbs)
        {
            Approx.Equal(stepHeight, end.Y, 2e-3f);
            // 120 frames at 2 units per second cover 4 units, so a mover that climbed is well onto
            // the step.
            Assert.True(end.Z > 3, end.ToString());
        }
        else
        {
            // Stopped by the step's face or, for a step below the capsule's round bottom, by its edge.
            Approx.Equal(0, end.Y, 2e-3f);
            // A face at z = 1 stops the centre at 0.5. With a step of 0.45 the edge meets the
            // round bottom slightly below its centre, which gives about 0.502.
            Assert.InRange(end.Z, 0.49f, 0.51f);
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void Slopes_above_the_limit_are_not_climbed(float angle, bool climbs)
    {
        var scene = new PhysicsScene();
        scene.Floor();

        // A ramp rising towards +Z whose foot lies at z = 1.
        var ramp = scene.Box(Vector3.Zero, new Vector3(4, 0.2f, 12), name: "ramp");
        var radians = angle * MathF.PI / 180f;
        ramp.Transform.EulerAngles = new Vector3(-angle, 0, 0);
        // Raises the centre by the half length times the sine and lowers it by the half thickness
        // times the cosine, so the low end of the top surface comes out at height 0, level with
        // the floor.
        ramp.Transform.Position = new Vector3(0, (6 * MathF.Sin(radians)) - (0.1f * MathF.Cos(radians)), 1 + (6 * MathF.Cos(radians)));
        var mover = scene.Mover(Vector3.Zero);
        var fall = 0f;

        for (var i = 0; i < 90; i++)
        {
            fall = mover.IsGrounded ? Gravity * Frame : fall + (Gravity * Frame);
            mover.Move(new Vector3(0, fall * Frame, 2 * Frame));
        }

        var end = mover.Transform.Position;
        if (climbs)
        {
            Assert.True(end.Z > 2.5f && end.Y > 0.4f, end.ToString());
            Assert.True(mover.IsGrounded);
        }
        else
        {
            // Some climb onto the foot of the ramp is tolerated; 90 free frames would have carried
            // the mover to z = 3.
            Assert.True(end.Y < 0.35f && end.Z < 1.2f, end.ToString());
        }
    }

    [Fact]
    public void Gravity_brings_it_down_onto_the_floor_and_it_reports_standing()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var mover = scene.Mover(new Vector3(0, 2, 0));
        var fall = 0f;

        mover.Move(new Vector3(0, -0.01f, 0));
        Assert.False(mover.IsGrounded);
        for (var i = 0; i < 60; i++)
        {
            // The speed adds up over 60 frames to a drop of nearly 5 units, more than the 2 units
            // to the floor, so the last moves all press against it.
            fall += Gravity * Frame;
            mover.Move(new Vector3(0, fall * Frame, 0));
        }

        Assert.True(mover.IsGrounded);
        Assert.Equal(CollisionFlags.Below, mover.CollisionFlags);
        Approx.Equal(0, mover.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void Other_characters_block_but_its_own_object_and_triggers_do_not()
    {
        var scene = new PhysicsScene();
        var mover = scene.Mover(Vector3.Zero);
        mover.SceneObject.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        // This trigger fills z = 1 to 2, right across the path, and the capsule added above sits
        // on the mover itself. Either would stop the move early if it counted.
        scene.Box(new Vector3(0, 1, 1.5f), new Vector3(2, 2, 1), trigger: true, name: "area");
        scene.Mover(new Vector3(0, 0, 3), "other");

        mover.Move(new Vector3(0, 0, 4));

        // Two radii of 0.5 separate the centres, so the mover stops at 3 - 1 = 2.
        Approx.Equal(2, mover.Transform.Position.Z, 1e-3f);
    }

    [Fact]
    public void The_collision_mask_picks_what_blocks()
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, 1, 2), new Vector3(4, 2, 0.4f), layer: Layers.Avatar, name: "wall");
        var mover = scene.Mover(Vector3.Zero);
        mover.CollisionMask = ~(1 << Layers.Avatar);

        mover.Move(new Vector3(0, 0, 4));

        Approx.Equal(4, mover.Transform.Position.Z, 1e-4f);
    }

    [Fact]
    public void A_disabled_mover_does_not_move()
    {
        var scene = new PhysicsScene();
        var mover = scene.Mover(Vector3.Zero);
        mover.Enabled = false;

        Assert.Equal(CollisionFlags.None, mover.Move(new Vector3(1, 0, 0)));
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
    }
}
