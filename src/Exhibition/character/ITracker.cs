using Exhibition.Engine.Physics;

namespace Exhibition.Character;

/// <summary>One pointing ray per frame: cast it, then finish the frame (dropping the hit when another tracker's was nearer).</summary>
public interface ITracker
{
    /// <summary>This frame's ray found a valid object.</summary>
    bool DidHit { get; }

    RaycastHit Hit { get; }

    void RayCast();

    void Processed(bool ignoreHit);

    /// <summary>Ends the hover of whatever the pointer rests on, as when the pointer leaves it.</summary>
    void ReleaseHover();
}
