using System.Numerics;

namespace Exhibition.Engine.Animation;

/// <summary>
/// One sample of the humanoid rig: per bone a rotation and a position offset from the bone's rest pose
/// (the rotation turns the bone in its own rest frame, the offset moves it in its parent's space), and the
/// velocity a clip wants to move the whole object by (root motion, in the object's own axes).
/// </summary>
public sealed class Pose
{
    private readonly Quaternion[] rotations = new Quaternion[HumanBones.Count];
    private readonly Vector3[] positions = new Vector3[HumanBones.Count];

    public Pose() => Reset();

    public Vector3 RootVelocity { get; set; }

    /// <summary>Back to the rest pose: no rotation, no offset, no root motion.</summary>
    public void Reset()
    {
        Array.Fill(rotations, Quaternion.Identity);
        Array.Clear(positions);
        RootVelocity = Vector3.Zero;
    }

    public Quaternion GetRotation(HumanBone bone) => rotations[(int)bone];

    public Vector3 GetPosition(HumanBone bone) => positions[(int)bone];

    public void SetRotation(HumanBone bone, Quaternion rotation) => rotations[(int)bone] = rotation;

    /// <summary>Sets the rotation from Euler angles in degrees (the engine's order: roll Z, pitch X, yaw Y).</summary>
    public void SetRotation(HumanBone bone, float x, float y, float z) =>
        rotations[(int)bone] = Objects.Rotations.Euler(x, y, z);

    /// <summary>Adds a turn after the one already set (in the bone's frame).</summary>
    public void Rotate(HumanBone bone, Quaternion rotation) =>
        rotations[(int)bone] = Quaternion.Normalize(rotations[(int)bone] * rotation);

    public void SetPosition(HumanBone bone, Vector3 offset) => positions[(int)bone] = offset;

    public void CopyFrom(Pose source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Array.Copy(source.rotations, rotations, rotations.Length);
        Array.Copy(source.positions, positions, positions.Length);
        RootVelocity = source.RootVelocity;
    }

    /// <summary>Writes the blend of <paramref name="from"/> and <paramref name="to"/> at <paramref name="weight"/> (0 = from) into this pose.</summary>
    public void Blend(Pose from, Pose to, float weight)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        weight = Math.Clamp(weight, 0f, 1f);
        for (var i = 0; i < rotations.Length; i++)
        {
            rotations[i] = Quaternion.Slerp(from.rotations[i], to.rotations[i], weight);
            positions[i] = Vector3.Lerp(from.positions[i], to.positions[i], weight);
        }

        RootVelocity = Vector3.Lerp(from.RootVelocity, to.RootVelocity, weight);
    }

    /// <summary>Moves this pose toward <paramref name="layer"/> by <paramref name="weight"/>, on the masked bones only (all when no mask).</summary>
    public void Override(Pose layer, float weight, bool[]? mask)
    {
        ArgumentNullException.ThrowIfNull(layer);
        weight = Math.Clamp(weight, 0f, 1f);
        if (weight <= 0f)
        {
            return;
        }

        for (var i = 0; i < rotations.Length; i++)
        {
            if (mask is not null && !mask[i])
            {
                continue;
            }

            rotations[i] = Quaternion.Slerp(rotations[i], layer.rotations[i], weight);
            positions[i] = Vector3.Lerp(positions[i], layer.positions[i], weight);
        }

        RootVelocity = Vector3.Lerp(RootVelocity, layer.RootVelocity, weight);
    }
}
