using Exhibition.Character;
using Exhibition.Engine.Objects;

namespace Exhibition.Stage;

/// <summary>An avatar's icon on the miniature and the avatar it follows.</summary>
public sealed record DynamicMapMarker(Billboard marker, Transform target);
