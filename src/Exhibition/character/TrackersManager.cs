using System.Numerics;
using Exhibition.Engine.Objects;

namespace Exhibition.Character;

/// <summary>
/// Runs trackers side by side so that only the nearest hit counts: every tracker casts, then the one whose hit lies
/// nearest to <see cref="rayCastSource"/> is processed with its hit and all others as if they had missed.
/// </summary>
public sealed class TrackersManager
{
    private readonly List<ITracker> trackers = [];
    private readonly List<ITracker> order = [];
    private readonly List<float> distances = [];
    private bool updated;

    public TrackersManager(Transform? rayCastSource = null)
    {
        this.rayCastSource = rayCastSource;
    }

    /// <summary>Hit distances are measured from here; along the rays when not set.</summary>
    public Transform? rayCastSource;

    public IReadOnlyList<ITracker> Trackers => trackers;

    public void Add(ITracker tracker)
    {
        ArgumentNullException.ThrowIfNull(tracker);
        trackers.Add(tracker);
    }

    public void Update()
    {
        updated = true;
        foreach (var tracker in trackers)
        {
            tracker.RayCast();
        }

        Sort();
        for (var i = 0; i < order.Count; i++)
        {
            order[i].Processed(i > 0);
        }
    }

    /// <summary>Whether <see cref="Update"/> ran since the last call of this.</summary>
    public bool TakeUpdated()
    {
        var was = updated;
        updated = false;
        return was;
    }

    /// <summary>Ends every tracker's hover (pointing switched off, or the screen covered).</summary>
    public void ReleaseHover()
    {
        foreach (var tracker in trackers)
        {
            tracker.ReleaseHover();
        }
    }

    /// <summary>Hits first, nearest first; equal ones keep the order they were added in.</summary>
    private void Sort()
    {
        order.Clear();
        distances.Clear();
        foreach (var tracker in trackers)
        {
            var key = tracker.DidHit ? Distance(tracker) : float.PositiveInfinity;
            var at = order.Count;
            while (at > 0 && Before(tracker, key, order[at - 1], distances[at - 1]))
            {
                at--;
            }

            order.Insert(at, tracker);
            distances.Insert(at, key);
        }
    }

    private static bool Before(ITracker a, float aKey, ITracker b, float bKey) =>
        (a.DidHit && !b.DidHit) || (a.DidHit && b.DidHit && aKey < bKey);

    private float Distance(ITracker tracker) =>
        rayCastSource is { } source && !source.SceneObject.IsDestroyed ? Vector3.Distance(tracker.Hit.Point, source.Position) : tracker.Hit.Distance;
}
