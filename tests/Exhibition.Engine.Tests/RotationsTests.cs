/*
 * Checks the rotation helpers, in degrees: Euler conversion, look rotations, yaw, signed angle
 * differences and stepping towards a target. Where several angle triples describe one rotation,
 * the tests compare the rotations themselves instead of the angles. Approx supplies the tolerant
 * comparisons.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tests.Fixtures;

namespace Exhibition.Engine.Tests;

public sealed class RotationsTests
{
    /// <summary>
    /// The pitches stay clear of 90 and 270, where yaw and roll turn about the same axis; only then
    /// can the same three angles be expected back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 270f, 0f)]
    [InlineData(300f, 90f, 180f)]
    [InlineData(0f, 359f, 1f)]
    [InlineData(80f, 135f, 350f)]
    [InlineData(280f, 200f, 45f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var angles = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Approx.Equal(new Vector3(x, y, z), angles, 1e-2f);
    }

    /// <summary>
    /// At a pitch of 90 or 270 many triples give the same rotation, so only the rotation is
    /// compared. In the last row −450 is the same pitch as 270.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 30f, 60f)]
    [InlineData(90f, 0f, 45f)]
    [InlineData(-450f, 720f, -30f)]
    public void Euler_angles_of_any_rotation_give_that_rotation_back(float x, float y, float z)
    {
        var rotation = Rotations.Euler(x, y, z);
        var angles = Rotations.ToEuler(rotation);
        Assert.All([angles.X, angles.Y, angles.Z], a => Assert.InRange(a, 0f, 360f));
        Approx.SameRotation(rotation, Rotations.Euler(angles));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-3f, 2f, -1f)]
    [InlineData(0f, -5f, 0.001f)]
    public void LookRotation_turns_forward_onto_the_direction_and_keeps_up_upright(float x, float y, float z)
    {
        var direction = new Vector3(x, y, z);
        var rotation = Rotations.LookRotation(direction, Vector3.UnitY);

        Approx.Equal(Vector3.Normalize(direction), Vector3.Transform(Vector3.UnitZ, rotation));
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        // A level right axis means the rotation adds no roll.
        Approx.Equal(0f, right.Y);
        // Looking almost straight down leaves up nearly horizontal, so a little rounding below
        // zero is allowed.
        Assert.True(Vector3.Transform(Vector3.UnitY, rotation).Y >= -1e-4f);
    }

    /// <summary>
    /// Direction and up are parallel here, so their cross product is zero and normalising it would
    /// give NaN; LookRotation needs another way to choose a right axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    public void LookRotation_along_the_up_axis_is_still_a_rotation_onto_the_direction(float x, float y, float z, float ux, float uy, float uz)
    {
        var direction = new Vector3(x, y, z);
        var rotation = Rotations.LookRotation(direction, new Vector3(ux, uy, uz));

        Assert.False(float.IsNaN(rotation.X) || float.IsNaN(rotation.W), "the rotation is NaN");
        Approx.Equal(direction, Vector3.Transform(Vector3.UnitZ, rotation));
    }

    [Fact]
    public void Looking_straight_up_or_down_is_a_pure_pitch()
    {
        // Positive pitch looks down, so straight up is −90.
        Approx.SameRotation(Rotations.Euler(-90, 0, 0), Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY));
        Approx.SameRotation(Rotations.Euler(90, 0, 0), Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitY));
    }

    /// <summary>
    /// The pitch of 20 must not leak into the yaw, and results are wrapped into a full turn: −90
    /// becomes 270.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(-90f, 270f)]
    [InlineData(450f, 90f)]
    public void Yaw_is_the_turn_about_the_vertical(float yaw, float expected) =>
        Approx.Equal(expected, Rotations.Yaw(Rotations.Euler(20, yaw, 0)), 1e-2f);

    /// <summary>
    /// The difference is wrapped to the short way round: 350 − 10 = 340 becomes −20. A half turn
    /// comes out as +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float from, float to, float expected) =>
        Approx.Equal(expected, Rotations.DeltaAngle(from, to));

    [Fact]
    public void RotateTowards_stops_after_the_step_or_at_the_target()
    {
        var from = Quaternion.Identity;
        var to = Rotations.Euler(0, 90, 0);
        Approx.Equal(30f, Rotations.Angle(from, Rotations.RotateTowards(from, to, 30f)), 1e-2f);
        // A step of 500° exceeds the 90° that remain, so the result must stop at the target and
        // not overshoot.
        Approx.SameRotation(to, Rotations.RotateTowards(from, to, 500f));
    }
}
