using Exhibition.Engine.Objects;

namespace Exhibition.Stage;

/// <summary>The avatars' icons on the hall's map, when the stage has a map.</summary>
public interface IMapMarkers
{
    /// <summary>The local visitor's own icon, following <paramref name="target"/>.</summary>
    void AddOwnerMarker(Transform target);

    /// <summary>Another visitor's icon, following <paramref name="target"/>.</summary>
    void AddClientMarker(Transform target);

    /// <summary>Removes the first icon following <paramref name="target"/>; nothing when there is none.</summary>
    void RemoveMarker(Transform target);
}
