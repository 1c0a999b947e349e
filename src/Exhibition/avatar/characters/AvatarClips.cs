/*
 * Computes the avatar's poses from sines and smooth envelopes instead of stored keyframes. Each
 * clip pairs a name, a length in seconds and a loop flag with a function that writes bone
 * rotations and pelvis offsets into a Pose for a given time. The looping clips use waves that fit
 * a whole number of times into their length, so the end meets the start. The gestures scale their
 * movement by Envelope, which is 0 at both ends. Gesture samplers read their own clip's Length, so
 * they can run only after that static field is set.
 */
using System.Numerics;
using Exhibition.Engine.Animation;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// The avatar's clips as functions of time. Angles are degrees in each bone's rest frame: +X tips a bone that
/// points down backward (so a leg or arm swings forward with -X) and tips the trunk and head forward; +Y turns
/// to the body's right; +Z swings the right arm out and up (the left arm with -Z).
/// </summary>
public static class AvatarClips
{
    public static readonly AnimationClip Idle = new("idle", 8f, true, SampleIdle);
    /// <summary>
    /// The divisor equals the clip length, so the phase runs from 0 to 1 once per loop; change both
    /// together or the loop jumps.
    /// </summary>
    public static readonly AnimationClip Forward = new("forward", 1.1f, true, (t, pose) => Walk(t / 1.1f, pose, 1f, 3f));
    /// <summary>
    /// The phase runs from 1 down to 0, which plays the same stride in reverse: at 0.3 s it is
    /// 0.75. The stride is shorter and the trunk leans 2 degrees back.
    /// </summary>
    public static readonly AnimationClip Backward = new("backward", 1.2f, true, (t, pose) => Walk(1f - (t / 1.2f), pose, 0.75f, -2f));
    public static readonly AnimationClip TurnLeft = new("left", 0.9f, true, (t, pose) => Turn(t / 0.9f, pose, -1f));
    public static readonly AnimationClip TurnRight = new("right", 0.9f, true, (t, pose) => Turn(t / 0.9f, pose, 1f));
    public static readonly AnimationClip Wave = new("wave", 2.6f, false, SampleWave);
    public static readonly AnimationClip Clap = new("clap", 2.4f, false, SampleClap);
    public static readonly AnimationClip Point = new("point", 2.2f, false, SamplePoint);
    public static readonly AnimationClip Bow = new("bow", 2.4f, false, SampleBow);

    private static void SampleIdle(float t, Pose pose)
    {
        // In the 8 second loop breath runs twice, shift once and look three times. Keep these
        // counts whole when retiming, or the pose snaps at the loop point.
        var breath = Wave01(t / 4f);
        var shift = MathF.Sin(t / 8f * MathF.Tau);
        var look = MathF.Sin((t / 8f * 3f * MathF.Tau) + 0.7f);

        pose.SetPosition(HumanBone.Pelvis, new Vector3(0.012f * shift, -0.004f * MathF.Abs(shift), 0));
        pose.SetRotation(HumanBone.Pelvis, 0, 1.5f * shift, 2.2f * shift);
        // The legs hang from the pelvis, so their -2.2 roll takes back its +2.2 and they stay
        // nearly upright while the hips tilt.
        pose.SetRotation(HumanBone.LeftUpperLeg, -1f * MathF.Max(0f, -shift), 0, -2.2f * shift);
        pose.SetRotation(HumanBone.RightUpperLeg, -1f * MathF.Max(0f, shift), 0, -2.2f * shift);
        pose.SetRotation(HumanBone.LeftLowerLeg, 5f * MathF.Max(0f, -shift), 0, 0);
        pose.SetRotation(HumanBone.RightLowerLeg, 5f * MathF.Max(0f, shift), 0, 0);
        // Spine and chest each take back 1 degree of the pelvis's 2.2 degree roll, leaving the
        // shoulders almost level.
        pose.SetRotation(HumanBone.Spine, 0.6f * breath, 0, -1f * shift);
        pose.SetRotation(HumanBone.Chest, -1.4f * breath, 0, -1f * shift);
        pose.SetRotation(HumanBone.Neck, 0.6f * breath, 0, 0);
        pose.SetRotation(HumanBone.Head, 1.5f * MathF.Sin(t / 8f * 2f * MathF.Tau), 5f * look, 1.2f * shift);

        var sway = MathF.Sin((t / 8f * MathF.Tau) + 1f);
        pose.SetRotation(HumanBone.LeftUpperArm, 2f * sway, 0, -1.2f * breath);
        pose.SetRotation(HumanBone.RightUpperArm, -2f * sway, 0, 1.2f * breath);
        pose.SetRotation(HumanBone.LeftLowerArm, -7f, 0, 0);
        pose.SetRotation(HumanBone.RightLowerArm, -7f, 0, 0);
    }

    /// <summary>One stride cycle at phase <paramref name="p"/> (0 .. 1): the left leg is furthest forward at 0.25.</summary>
    private static void Walk(float p, Pose pose, float stride, float lean)
    {
        // The sine s gives the leg's position and the cosine c its direction of travel: c is
        // positive while the left leg moves from back to front as the phase rises.
        var a = p * MathF.Tau;
        var s = MathF.Sin(a);
        var c = MathF.Cos(a);
        var swing = 26f * stride;

        pose.SetRotation(HumanBone.LeftUpperLeg, -swing * s, 0, 0);
        pose.SetRotation(HumanBone.RightUpperLeg, swing * s, 0, 0);
        // Only the leg being carried through bends far: at p = 0 the left knee is at 6 + 42 = 48
        // degrees and the right at 6, for stride 1. The Max is also needed by Pow, which gives NaN
        // for a negative base with a fractional exponent.
        pose.SetRotation(HumanBone.LeftLowerLeg, 6f + (42f * stride * Pow(MathF.Max(0f, c), 1.4f)), 0, 0);
        pose.SetRotation(HumanBone.RightLowerLeg, 6f + (42f * stride * Pow(MathF.Max(0f, -c), 1.4f)), 0, 0);
        pose.SetRotation(HumanBone.LeftFoot, -10f * s, 0, 0);
        pose.SetRotation(HumanBone.RightFoot, 10f * s, 0, 0);

        // The body is highest as the legs pass (s = 0, up 1 cm) and lowest at full stride (s = 1
        // or -1, down 1.2 cm), so it bobs twice per cycle.
        pose.SetPosition(HumanBone.Pelvis, new Vector3(0.008f * MathF.Sin(a * 0.5f * 2f), (0.022f * (1f - MathF.Abs(s))) - 0.012f, 0));
        pose.SetRotation(HumanBone.Pelvis, 0, 7f * s, 2.5f * MathF.Cos(a * 2f) * 0.5f);
        // Spine and chest twist against the pelvis. With the left leg forward, 7 - 3 - 6 leaves
        // the shoulders at -2 degrees, and the head's 2.5 brings the face back to 0.5.
        pose.SetRotation(HumanBone.Spine, lean, -3f * s, 0);
        pose.SetRotation(HumanBone.Chest, 1f, -6f * s, 0);
        pose.SetRotation(HumanBone.Head, -1f, 2.5f * s, 0);

        var arm = 20f * stride;
        // Each arm swings against the leg on its own side, and its elbow bends further, from 12 to
        // 26 degrees, while the arm is in front.
        pose.SetRotation(HumanBone.LeftUpperArm, arm * s, 0, 0);
        pose.SetRotation(HumanBone.RightUpperArm, -arm * s, 0, 0);
        pose.SetRotation(HumanBone.LeftLowerArm, -12f - (14f * MathF.Max(0f, -s)), 0, 0);
        pose.SetRotation(HumanBone.RightLowerArm, -12f - (14f * MathF.Max(0f, s)), 0, 0);
    }

    /// <summary>Stepping on the spot while turning: <paramref name="direction"/> -1 turns left, 1 right.</summary>
    private static void Turn(float p, Pose pose, float direction)
    {
        // The sine's positive half lifts the left leg and its negative half the right, so one foot
        // steps at a time: at p = 0.25 the left knee is at 30 degrees and the right at 0.
        var s = MathF.Sin(p * MathF.Tau);
        var left = MathF.Max(0f, s);
        var right = MathF.Max(0f, -s);
        pose.SetRotation(HumanBone.LeftUpperLeg, -16f * left, 0, 0);
        pose.SetRotation(HumanBone.RightUpperLeg, -16f * right, 0, 0);
        pose.SetRotation(HumanBone.LeftLowerLeg, 30f * left, 0, 0);
        pose.SetRotation(HumanBone.RightLowerLeg, 30f * right, 0, 0);
        pose.SetPosition(HumanBone.Pelvis, new Vector3(0, -0.008f * (left + right), 0));
        // The yaw stays between 2 and 8 degrees toward the turn and does not add up over loops, so
        // the clip only poses the turn; it does not rotate the avatar's heading.
        pose.SetRotation(HumanBone.Pelvis, 0, direction * (5f + (3f * s)), 0);
        pose.SetRotation(HumanBone.Chest, 0, direction * 5f, -direction * 2f);
        pose.SetRotation(HumanBone.Head, 0, direction * 10f, 0);
        pose.SetRotation(HumanBone.LeftUpperArm, 7f * s, 0, -3f * left);
        pose.SetRotation(HumanBone.RightUpperArm, -7f * s, 0, 3f * right);
        pose.SetRotation(HumanBone.LeftLowerArm, -12f, 0, 0);
        pose.SetRotation(HumanBone.RightLowerArm, -12f, 0, 0);
    }

    private static void SampleWave(float t, Pose pose)
    {
        var e = Envelope(t, Wave.Length, 0.4f, 0.5f);
        // The shake grows more slowly than the arm rises and starts to fade at 1.9 s, before the
        // arm drops at 2.1 s, so the hand swings mostly while raised.
        var shake = MathF.Sin(t * MathF.Tau * 2.3f) * Envelope(t, Wave.Length, 0.6f, 0.7f);
        pose.SetRotation(HumanBone.RightUpperArm, -18f * e, 0, 118f * e);
        pose.SetRotation(HumanBone.RightLowerArm, -8f * e, 0, (88f * e) + (22f * shake));
        pose.SetRotation(HumanBone.RightHand, 0, 0, 12f * shake);
        pose.SetRotation(HumanBone.Chest, 0, 4f * e, -3f * e);
        pose.SetRotation(HumanBone.Head, -2f * e, 6f * e, 4f * e);
        pose.SetRotation(HumanBone.LeftLowerArm, -8f, 0, 0);
    }

    private static void SampleClap(float t, Pose pose)
    {
        var e = Envelope(t, Clap.Length, 0.35f, 0.45f);
        // Runs between 0 and 1 at 2.6 claps per second and peaks at 0.35 s, just when the arms are
        // fully up.
        var beat = 0.5f + (0.5f * MathF.Cos((t - 0.35f) * MathF.Tau * 2.6f));
        // Swings between 12 and 26 degrees once the envelope is full. The arms use it with
        // opposite signs, so the hands meet and part.
        var inward = (12f + (14f * beat)) * Envelope(t, Clap.Length, 0.45f, 0.55f);
        pose.SetRotation(HumanBone.RightUpperArm, -48f * e, -inward, -12f * e);
        pose.SetRotation(HumanBone.LeftUpperArm, -48f * e, inward, 12f * e);
        pose.SetRotation(HumanBone.RightLowerArm, -72f * e, 0, 0);
        pose.SetRotation(HumanBone.LeftLowerArm, -72f * e, 0, 0);
        pose.SetRotation(HumanBone.RightHand, 0, 0, -10f * e);
        pose.SetRotation(HumanBone.LeftHand, 0, 0, 10f * e);
        pose.SetRotation(HumanBone.Chest, -2f * e, 0, 0);
        pose.SetRotation(HumanBone.Head, -4f * e, 0, 0);
    }

    private static void SamplePoint(float t, Pose pose)
    {
        // The arm is held out from 0.35 s to 1.7 s. Chest yaw brings the right shoulder forward,
        // and the head turns half of it back.
        var e = Envelope(t, Point.Length, 0.35f, 0.5f);
        pose.SetRotation(HumanBone.RightUpperArm, -82f * e, -6f * e, -4f * e);
        pose.SetRotation(HumanBone.RightLowerArm, -6f * e, 0, 0);
        pose.SetRotation(HumanBone.RightHand, -8f * e, 0, 0);
        pose.SetRotation(HumanBone.Chest, 0, -8f * e, 0);
        pose.SetRotation(HumanBone.Head, 0, 4f * e, 0);
        pose.SetRotation(HumanBone.LeftLowerArm, -8f, 0, 0);
    }

    private static void SampleBow(float t, Pose pose)
    {
        var e = Envelope(t, Bow.Length, 0.6f, 0.7f);
        pose.SetPosition(HumanBone.Pelvis, new Vector3(0, -0.01f * e, -0.035f * e));
        pose.SetRotation(HumanBone.Pelvis, 8f * e, 0, 0);
        // Cancels the pelvis's 8 degree tip so the legs stay upright. The trunk bones add up down
        // the chain: 8 + 12 + 16 + 6 + 8 tips the head 50 degrees.
        pose.SetRotation(HumanBone.LeftUpperLeg, -8f * e, 0, 0);
        pose.SetRotation(HumanBone.RightUpperLeg, -8f * e, 0, 0);
        pose.SetRotation(HumanBone.Spine, 12f * e, 0, 0);
        pose.SetRotation(HumanBone.Chest, 16f * e, 0, 0);
        pose.SetRotation(HumanBone.Neck, 6f * e, 0, 0);
        pose.SetRotation(HumanBone.Head, 8f * e, 0, 0);
        pose.SetRotation(HumanBone.LeftUpperArm, -6f * e, 0, 0);
        pose.SetRotation(HumanBone.RightUpperArm, -6f * e, 0, 0);
        pose.SetRotation(HumanBone.LeftLowerArm, -10f, 0, 0);
        pose.SetRotation(HumanBone.RightLowerArm, -10f, 0, 0);
    }

    /// <summary>0 .. 1 .. 0 once per unit of <paramref name="x"/>, smooth at both ends.</summary>
    private static float Wave01(float x) => 0.5f - (0.5f * MathF.Cos(x * MathF.Tau));

    /// <summary>Rises over <paramref name="rise"/> seconds, holds, and falls over the last <paramref name="fall"/> seconds.</summary>
    private static float Envelope(float t, float length, float rise, float fall) =>
        SmoothStep(0f, rise, t) * (1f - SmoothStep(length - fall, length, t));

    /// <summary>
    /// Eases from 0 at a to 1 at b with no slope at either end; a must be less than b. In
    /// SampleWave at 0.2 s the rise gives t = 0.5 and a result of 0.5, so the upper arm is at 59 of
    /// its 118 degrees.
    /// </summary>
    private static float SmoothStep(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static float Pow(float x, float y) => MathF.Pow(x, y);
}
