namespace Exhibition.Engine.Physics;

/// <summary>
/// Which trigger volumes overlap which solid colliders, step by step, and the enter, stay and exit calls that
/// follow. Pairs are kept sorted by (trigger, other) registration order, so events come in a fixed order. Every
/// call goes through one queue: a handler that disables a collider gets its exits queued behind the current
/// events instead of nested inside them, and an enter or stay whose pair has meanwhile gone is dropped.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly List<Collider> candidates = [];
    private readonly List<TriggerEvent> queue = [];
    private List<TriggerPair> pairs = [];
    private List<TriggerPair> next = [];
    private bool draining;

    private enum EventKind
    {
        Enter,
        Stay,
        Exit,
    }

    public int PairCount => pairs.Count;

    public void Step(PhysicsWorld physics, List<Collider> triggers)
    {
        next.Clear();
        foreach (var trigger in triggers)
        {
            var shape = trigger.Shape;
            physics.CollectTouching(shape.Min, shape.Max, candidates);
            foreach (var other in candidates)
            {
                if (other.IsTrigger || other == trigger || other.SceneObject == trigger.SceneObject)
                {
                    continue;
                }

                if (ShapeMath.Overlap(shape, other.Shape))
                {
                    next.Add(new TriggerPair(Key(trigger, other), trigger, other, Announced: false));
                }
            }
        }

        candidates.Clear();

        // Both lists are sorted by key: one merge finds what began, went on and ended.
        var i = 0;
        var j = 0;
        while (i < pairs.Count || j < next.Count)
        {
            if (j >= next.Count || (i < pairs.Count && pairs[i].Key < next[j].Key))
            {
                if (pairs[i].Announced)
                {
                    queue.Add(new TriggerEvent(EventKind.Exit, pairs[i]));
                }

                i++;
            }
            else if (i >= pairs.Count || next[j].Key < pairs[i].Key)
            {
                queue.Add(new TriggerEvent(EventKind.Enter, next[j]));
                j++;
            }
            else
            {
                next[j] = next[j] with { Announced = pairs[i].Announced };
                queue.Add(new TriggerEvent(EventKind.Stay, next[j]));
                i++;
                j++;
            }
        }

        (pairs, next) = (next, pairs);
        next.Clear();
        Drain();
    }

    /// <summary>Ends every pair of a collider that leaves the world (disabled, deactivated or destroyed).</summary>
    public void Forget(Collider collider)
    {
        var write = 0;
        for (var read = 0; read < pairs.Count; read++)
        {
            var pair = pairs[read];
            if (pair.Trigger == collider || pair.Other == collider)
            {
                // A pair whose enter has not gone out yet ends unheard.
                if (pair.Announced)
                {
                    queue.Add(new TriggerEvent(EventKind.Exit, pair));
                }

                continue;
            }

            pairs[write++] = pair;
        }

        if (write == pairs.Count)
        {
            return;
        }

        pairs.RemoveRange(write, pairs.Count - write);
        Drain();
    }

    private static long Key(Collider trigger, Collider other) => ((long)trigger.Id << 32) | (uint)other.Id;

    private static void Notify(Collider self, Collider other, EventKind kind)
    {
        if (!self.IsAttached || !self.SceneObject.IsLive || self.SceneObject.IsDestroyed)
        {
            return;
        }

        var components = self.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not ITriggerHandler handler || !component.IsActiveAndEnabled || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case EventKind.Enter:
                        handler.OnTriggerEnter(other);
                        break;
                    case EventKind.Stay:
                        handler.OnTriggerStay(other);
                        break;
                    default:
                        handler.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Logging.Log.Exception(e, component.GetType().Name + " failed in a trigger call");
            }
        }
    }

    private int IndexOf(long key)
    {
        var lo = 0;
        var hi = pairs.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var k = pairs[mid].Key;
            if (k == key)
            {
                return mid;
            }

            if (k < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return -1;
    }

    private void Drain()
    {
        if (draining)
        {
            return;
        }

        draining = true;
        try
        {
            for (var i = 0; i < queue.Count; i++)
            {
                var e = queue[i];
                if (e.Kind != EventKind.Exit)
                {
                    var index = IndexOf(e.Pair.Key);
                    if (index < 0)
                    {
                        continue;
                    }

                    pairs[index] = pairs[index] with { Announced = true };
                }

                Notify(e.Pair.Trigger, e.Pair.Other, e.Kind);
                Notify(e.Pair.Other, e.Pair.Trigger, e.Kind);
            }
        }
        finally
        {
            queue.Clear();
            draining = false;
        }
    }

    /// <summary>A trigger and a solid collider that overlap; announced once its enter has gone out.</summary>
    private readonly record struct TriggerPair(long Key, Collider Trigger, Collider Other, bool Announced);

    private readonly record struct TriggerEvent(EventKind Kind, TriggerPair Pair);
}
