using Exhibition.Engine.Logging;

namespace Exhibition.App;

/// <summary>
/// A list of frame callbacks: an action added twice is called twice, removal takes the last copy, and a
/// failing action does not stop the others. Calling it allocates nothing.
/// </summary>
internal sealed class FrameHook
{
    private readonly List<Action> actions = [];
    private Action[] snapshot = [];
    private bool changed;

    public int Count => actions.Count;

    public void Add(Action action)
    {
        actions.Add(action);
        changed = true;
    }

    public void Remove(Action action)
    {
        var index = actions.LastIndexOf(action);
        if (index >= 0)
        {
            actions.RemoveAt(index);
            changed = true;
        }
    }

    public void Invoke()
    {
        if (changed)
        {
            snapshot = actions.ToArray();
            changed = false;
        }

        foreach (var action in snapshot)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "frame hook failed");
            }
        }
    }
}
