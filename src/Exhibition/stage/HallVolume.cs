using System.Numerics;
using Exhibition.Engine.Objects;

namespace Exhibition.Stage;

/// <summary>
/// The box of floor space an area of the hall covers (booth and theme chat areas), centred on its object
/// with its bottom on the object's height. The area's trigger volume is made from it.
/// </summary>
public sealed class HallVolume : Component
{
    /// <summary>Width (x), height (y) and depth (z) in the object's space.</summary>
    public Vector3 Size;

    /// <summary>Gives the object its volume and the volume's trigger.</summary>
    public static HallVolume Add(SceneObject owner, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(owner);
        HallKit.Collider(owner, new Vector3(0, size.Y * 0.5f, 0), size, trigger: true);
        var volume = owner.AddComponent<HallVolume>();
        volume.Size = size;
        return volume;
    }

    /// <summary>The volume's centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(new Vector3(0, Size.Y * 0.5f, 0));
}
