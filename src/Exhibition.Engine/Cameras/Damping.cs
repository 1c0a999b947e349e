/*
 * Moves a value towards a target by one spring step per call, for a float, a vector or an angle.
 * The vector and angle overloads both reduce to the float one, which holds the maths. No state
 * lives here: the caller keeps the velocity and passes the same variable by ref on the next step.
 */
using System.Numerics;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Cameras;

/// <summary>Critically damped springs (the usual smooth-damp): no overshoot, frame-rate independent.</summary>
internal static class Damping
{
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // A zero step must hold the value still, while a near-zero smooth time jumps to the target
        // and would otherwise divide by zero.
        if (smoothTime <= 1e-4f || deltaTime <= 0)
        {
            velocity = 0;
            return deltaTime <= 0 ? current : target;
        }

        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var result = target + ((change + temp) * decay);

        // Never pass the target.
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }

        return result;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        var vx = velocity.X;
        var vy = velocity.Y;
        var vz = velocity.Z;
        var result = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary>
    /// Rebasing the target onto current lets the float spring run without a jump at the wrap; the
    /// result is not wrapped back into a range.
    /// </summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, current + Rotations.DeltaAngle(current, target), ref velocity, smoothTime, deltaTime);
}
