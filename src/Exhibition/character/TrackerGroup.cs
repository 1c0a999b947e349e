/*
 * Forwards casting, processing and hover release to its members in the order they were added, so a
 * group can stand wherever one tracker does. It stores no hit itself: both hit properties query
 * the members on each read.
 */
using Exhibition.Engine.Physics;

namespace Exhibition.Character;

/// <summary>Several trackers treated as one: it hit when any member did, with the first such member's hit.</summary>
public sealed class TrackerGroup : ITracker
{
    private readonly List<ITracker> trackers = [];

    public IReadOnlyList<ITracker> Trackers => trackers;

    public bool DidHit
    {
        get
        {
            foreach (var tracker in trackers)
            {
                if (tracker.DidHit)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// List order decides, not distance: with hits at 9 and then 4, this gives the one at 9.
    /// Without a hit it is default, so check DidHit first.
    /// </summary>
    public RaycastHit Hit
    {
        get
        {
            foreach (var tracker in trackers)
            {
                if (tracker.DidHit)
                {
                    return tracker.Hit;
                }
            }

            return default;
        }
    }

    public void Add(ITracker tracker)
    {
        ArgumentNullException.ThrowIfNull(tracker);
        trackers.Add(tracker);
    }

    public void RayCast()
    {
        foreach (var tracker in trackers)
        {
            tracker.RayCast();
        }
    }

    /// <summary>
    /// The flag reaches all members alike; the group picks no winner among them.
    /// </summary>
    public void Processed(bool ignoreHit)
    {
        foreach (var tracker in trackers)
        {
            tracker.Processed(ignoreHit);
        }
    }

    public void ReleaseHover()
    {
        foreach (var tracker in trackers)
        {
            tracker.ReleaseHover();
        }
    }
}
