namespace Exhibition.Engine.Physics;

/// <summary>
/// Which trigger volumes overlap which solid colliders, and the enter, stay and exit calls that follow. Each
/// collider keeps its pairs (sorted by partner); a step tests again only colliders that changed since the last one
/// (joined, moved, resized, became or stopped being a trigger), so a hall of static volumes and walls costs next to
/// nothing. Changed colliders are handled in joining order, their partners likewise: events come in a fixed order.
/// Every call goes through one queue: a handler that disables a collider gets its exits queued behind the current
/// events instead of nested inside them, and an enter or stay whose pair has meanwhile gone is dropped.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly List<Collider> candidates = [];
    private readonly List<Collider> fresh = [];
    private readonly List<TriggerPair> previous = [];
    private readonly List<TriggerPair> live = [];
    private readonly List<TriggerEvent> queue = [];
    private readonly List<TriggerPair> released = [];
    private readonly Stack<TriggerPair> pool = new();
    private int step;
    private bool draining;

    private enum EventKind
    {
        Enter,
        Stay,
        Exit,
    }

    public int PairCount => live.Count;

    public void Step(PhysicsWorld physics, List<Collider> changed, bool anyStayListeners)
    {
        step++;
        changed.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        foreach (var collider in changed)
        {
            collider.TriggerStep = step;
        }

        // Pairs that carry on get their stay call; pairs starting now get an enter instead.
        if (anyStayListeners)
        {
            foreach (var pair in live)
            {
                if (pair.Announced && (pair.Trigger.HasStayHandlers || pair.Other.HasStayHandlers))
                {
                    queue.Add(new TriggerEvent(EventKind.Stay, pair));
                }
            }
        }

        foreach (var collider in changed)
        {
            if (collider.Physics == physics)
            {
                Retest(physics, collider);
            }
        }

        candidates.Clear();
        fresh.Clear();
        Drain();
    }

    /// <summary>Ends every pair of a collider that leaves the world (disabled, deactivated or destroyed).</summary>
    public void Forget(Collider collider)
    {
        if (collider.TriggerLinks is not { Count: > 0 } links)
        {
            return;
        }

        // Unlinking edits the list; walk a copy kept in the scratch list of this call's own making.
        previous.Clear();
        previous.AddRange(links);
        foreach (var pair in previous)
        {
            End(pair);
        }

        previous.Clear();
        Drain();
    }

    private static bool Pairs(Collider a, Collider b) => a.IsTrigger != b.IsTrigger && a.SceneObject != b.SceneObject;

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

    private static void Link(Collider collider, TriggerPair pair)
    {
        var links = collider.TriggerLinks ??= [];
        var partnerId = pair.PartnerOf(collider).Id;
        var index = links.Count;
        while (index > 0 && links[index - 1].PartnerOf(collider).Id > partnerId)
        {
            index--;
        }

        links.Insert(index, pair);
    }

    /// <summary>
    /// Compares what a changed collider overlaps now with the pairs it had. Partners that changed too and come
    /// earlier in joining order were settled when they were retested, so both lists leave them out.
    /// </summary>
    private void Retest(PhysicsWorld physics, Collider collider)
    {
        var shape = collider.Shape;
        physics.CollectTouching(shape.Min, shape.Max, candidates, triggers: !collider.IsTrigger);
        fresh.Clear();
        foreach (var other in candidates)
        {
            if (other != collider && !Settled(other, collider) && Pairs(collider, other) && ShapeMath.Overlap(shape, other.Shape))
            {
                fresh.Add(other);
            }
        }

        previous.Clear();
        if (collider.TriggerLinks is { } links)
        {
            foreach (var pair in links)
            {
                if (!Settled(pair.PartnerOf(collider), collider))
                {
                    previous.Add(pair);
                }
            }
        }

        // Both sorted by partner: one merge finds what began and what ended.
        var i = 0;
        var j = 0;
        while (i < previous.Count || j < fresh.Count)
        {
            var old = i < previous.Count ? previous[i].PartnerOf(collider) : null;
            var now = j < fresh.Count ? fresh[j] : null;
            if (now is null || (old is not null && old.Id < now.Id))
            {
                End(previous[i++]);
            }
            else if (old is null || now.Id < old.Id)
            {
                Begin(collider.IsTrigger ? collider : now, collider.IsTrigger ? now : collider);
                j++;
            }
            else
            {
                i++;
                j++;
            }
        }

        previous.Clear();
    }

    private bool Settled(Collider partner, Collider collider) => partner.TriggerStep == step && partner.Id < collider.Id;

    private void Begin(Collider trigger, Collider other)
    {
        var pair = pool.Count > 0 ? pool.Pop() : new TriggerPair();
        pair.Set(trigger, other);
        pair.Slot = live.Count;
        live.Add(pair);
        Link(trigger, pair);
        Link(other, pair);
        queue.Add(new TriggerEvent(EventKind.Enter, pair));
    }

    private void End(TriggerPair pair)
    {
        if (!pair.Live)
        {
            return;
        }

        pair.Live = false;
        pair.Trigger.TriggerLinks?.Remove(pair);
        pair.Other.TriggerLinks?.Remove(pair);
        var last = live[^1];
        live[pair.Slot] = last;
        last.Slot = pair.Slot;
        live.RemoveAt(live.Count - 1);

        // A pair whose enter has not gone out yet ends unheard.
        if (pair.Announced)
        {
            queue.Add(new TriggerEvent(EventKind.Exit, pair, pair.Trigger, pair.Other));
        }

        released.Add(pair);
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
                if (e.Kind == EventKind.Exit)
                {
                    Notify(e.Trigger!, e.Other!, EventKind.Exit);
                    Notify(e.Other!, e.Trigger!, EventKind.Exit);
                    continue;
                }

                var pair = e.Pair;
                if (!pair.Live)
                {
                    continue;
                }

                pair.Announced = true;
                var trigger = pair.Trigger;
                var other = pair.Other;
                Notify(trigger, other, e.Kind);
                Notify(other, trigger, e.Kind);
            }
        }
        finally
        {
            queue.Clear();
            draining = false;
            foreach (var pair in released)
            {
                pair.Clear();
                pool.Push(pair);
            }

            released.Clear();
        }
    }

    /// <summary>An exit carries its two colliders itself: the pair object goes back to the pool.</summary>
    private readonly record struct TriggerEvent(EventKind Kind, TriggerPair Pair, Collider? Trigger = null, Collider? Other = null);
}
