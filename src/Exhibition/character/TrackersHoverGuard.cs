using Exhibition.Engine.Objects;

namespace Exhibition.Character;

/// <summary>
/// Ends the hover of a tracker manager in a frame in which nobody updated it (pointing switched off) and when the
/// object that drives it goes, so that no tooltip or hand cursor stays behind for an object nobody points at.
/// </summary>
public sealed class TrackersHoverGuard : Component
{
    public TrackersManager? manager;

    protected override void LateUpdate()
    {
        if (manager is not null && !manager.TakeUpdated())
        {
            manager.ReleaseHover();
        }
    }

    protected override void OnDestroy() => manager?.ReleaseHover();
}
