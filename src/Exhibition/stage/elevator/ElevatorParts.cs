using Exhibition.Engine.Objects;

namespace Exhibition.Stage;

/// <summary>
/// The moving parts of the hall's elevator as built: the cabin rides on its local y, the doors slide on
/// their local x (0 is closed; they are built open, the left one at a negative x and the right one
/// mirrored), the rider stands at <see cref="standPoint"/>, and <see cref="signs"/> holds the signs that
/// fade out while a ride starts. The elevator's behaviour drives these.
/// </summary>
public sealed class ElevatorParts : Component
{
    public Transform? standPoint;

    public Transform? leftDoor;

    public Transform? rightDoor;

    /// <summary>The cabin.</summary>
    public Transform? room;

    public Transform? signs;
}
