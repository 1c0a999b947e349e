/*
 * Assertions for floats, vectors and rotations that pass when the difference is at most an
 * absolute tolerance. A NaN on either side fails, because its comparison is false.
 */
using System.Numerics;

namespace Exhibition.Engine.Tests.Fixtures;

internal static class Approx
{
    /// <summary>
    /// The tolerance bounds the straight-line distance, not each axis separately.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation: q and -q are one rotation.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(1f - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}
