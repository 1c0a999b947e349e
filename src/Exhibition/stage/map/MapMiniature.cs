using Exhibition.Character;
using Exhibition.Engine.Objects;

namespace Exhibition.Stage;

/// <summary>
/// What the stage's miniature of the floor holds for the map: its place markers, the two corners of the
/// hall and the same corners on the miniature, the map camera's pivot, and the avatar icon templates.
/// </summary>
public sealed class MapMiniature : Component
{
    public List<StaticMapMarker> boothMarkersList = [];

    public List<StaticMapMarker> MeetingRoomMarkersList = [];

    public Transform wsMin = null!;

    public Transform wsMax = null!;

    public Transform uiMin = null!;

    public Transform uiMax = null!;

    /// <summary>The map camera's pivot; turning it turns the view.</summary>
    public Transform cameraRig = null!;

    /// <summary>Makes the local visitor's icon under a parent.</summary>
    public Func<Transform, Billboard> ownerMarkerTemplate = null!;

    /// <summary>Makes another visitor's icon under a parent.</summary>
    public Func<Transform, Billboard> clientMarkerTemplate = null!;
}
