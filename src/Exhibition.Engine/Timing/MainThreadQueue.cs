using System.Collections.Concurrent;
using Exhibition.Engine.Logging;

namespace Exhibition.Engine.Timing;

/// <summary>
/// Work posted from other threads (I/O completions) runs here, at the start of the next frame,
/// on the main thread. Work posted while draining waits for the following frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public int Pending => queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    internal void Drain()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "main thread work failed");
            }
        }
    }
}
