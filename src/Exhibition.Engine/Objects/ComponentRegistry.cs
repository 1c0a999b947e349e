/*
 * Drives the Start, Update, LateUpdate and FixedUpdate calls of components. Register queues a
 * component that has not started, and RunStarts later calls its Start and moves it into the
 * callback lists its type needs; one already started goes into them directly. Each list keeps a
 * component's index in that component's own slot field, so removal needs no search there. Compact
 * renumbers those slots, so it must not run while a list is being walked.
 */
namespace Exhibition.Engine.Objects;

/// <summary>
/// The live, enabled components of a world, in the order they were enabled, split by the callbacks
/// they override. Removal leaves a hole that is compacted at the end of the frame, so lists can
/// change while they are walked.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly CallbackList updates = new(c => ref c.UpdateSlot);
    private readonly CallbackList lateUpdates = new(c => ref c.LateUpdateSlot);
    private readonly CallbackList fixedUpdates = new(c => ref c.FixedUpdateSlot);
    private readonly List<Component> toStart = [];
    /// <summary>
    /// Holds the batch RunStarts is walking, so a Start that registers another component can append
    /// to toStart without breaking the enumeration; that component waits for the next RunStarts.
    /// </summary>
    private readonly List<Component> starting = [];

    /// <summary>
    /// Returns a reference to the component's field, so a list can both read and write the slot; -1
    /// means the component is not in that list.
    /// </summary>
    private delegate ref int SlotOf(Component component);

    public int UpdateCount => updates.Count;

    internal void Register(Component component)
    {
        component.Registry = this;
        if (!component.Started)
        {
            toStart.Add(component);
            return;
        }

        AddToLists(component);
    }

    internal void Unregister(Component component)
    {
        toStart.Remove(component);
        updates.Remove(component);
        lateUpdates.Remove(component);
        fixedUpdates.Remove(component);
    }

    internal void RunStarts()
    {
        if (toStart.Count == 0)
        {
            return;
        }

        starting.AddRange(toStart);
        toStart.Clear();
        foreach (var component in starting)
        {
            // An earlier Start in the batch may have disabled or destroyed this one, and
            // Unregister does not touch the batch. A component registered again meanwhile is also
            // in toStart, where Started makes the next run skip it.
            if (component.Started || !component.IsActiveAndEnabled || component.IsDestroyed)
            {
                continue;
            }

            // Set before the call, so a Start that throws is logged and not repeated. If the
            // component is registered again during its own Start, it joins the lists at once, and
            // the later AddToLists finds its slots taken.
            component.Started = true;
            Call(component, static c => c.Start());
            if (component.IsActiveAndEnabled && !component.IsDestroyed)
            {
                AddToLists(component);
            }
        }

        starting.Clear();
    }

    internal void RunUpdates() => updates.Run(static c => c.Update());

    internal void RunLateUpdates() => lateUpdates.Run(static c => c.LateUpdate());

    internal void RunFixedUpdates() => fixedUpdates.Run(static c => c.FixedUpdate());

    internal void Compact()
    {
        updates.Compact();
        lateUpdates.Compact();
        fixedUpdates.Compact();
    }

    private static void Call(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            Logging.Log.Exception(e, component.GetType().Name + " failed");
        }
    }

    private void AddToLists(Component component)
    {
        var info = ComponentTypeInfo.Of(component.GetType());
        if (info.HasUpdate)
        {
            updates.Add(component);
        }

        if (info.HasLateUpdate)
        {
            lateUpdates.Add(component);
        }

        if (info.HasFixedUpdate)
        {
            fixedUpdates.Add(component);
        }
    }

    private sealed class CallbackList(SlotOf slotOf)
    {
        private readonly List<Component?> items = [];
        private int holes;

        public int Count => items.Count - holes;

        public void Add(Component component)
        {
            ref var slot = ref slotOf(component);
            if (slot >= 0)
            {
                return;
            }

            slot = items.Count;
            items.Add(component);
        }

        public void Remove(Component component)
        {
            ref var slot = ref slotOf(component);
            if (slot < 0)
            {
                return;
            }

            // Keeps the other items' indices valid for a walk in progress; if added again, the
            // component gets a new slot at the end.
            items[slot] = null;
            slot = -1;
            holes++;
        }

        public void Run(Action<Component> call)
        {
            // Components added during the walk are visited too; removed ones leave holes.
            for (var i = 0; i < items.Count; i++)
            {
                var component = items[i];
                if (component is null)
                {
                    continue;
                }

                try
                {
                    call(component);
                }
                catch (Exception e)
                {
                    Logging.Log.Exception(e, component.GetType().Name + " failed");
                }
            }
        }

        public void Compact()
        {
            if (holes == 0)
            {
                return;
            }

            var write = 0;
            for (var read = 0; read < items.Count; read++)
            {
                var component = items[read];
                if (component is null)
                {
                    continue;
                }

                // Slots follow the moved items, whose order is kept: [A, null, C] becomes [A, C],
                // C's slot goes from 2 to 1, and the one leftover entry is cut off below.
                slotOf(component) = write;
                items[write++] = component;
            }

            items.RemoveRange(write, items.Count - write);
            holes = 0;
        }
    }
}
