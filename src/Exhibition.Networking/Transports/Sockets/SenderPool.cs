namespace Exhibition.Networking.Transports.Sockets;

/// <summary>
/// A few threads that write the connections' queued frames: a connection with something to send is scheduled once
/// and one thread writes all it has, so each tick costs one wake-up per thread rather than one per connection.
/// The thread that sends a tick holds the wake-ups while it queues (<see cref="Hold"/>): the threads then start on
/// the whole tick at once instead of taking turns with it on the queue's lock, connection by connection.
/// </summary>
internal sealed class SenderPool : IDisposable
{
    // Connections one thread takes off the queue at a time.
    private const int Chunk = 16;

    private readonly Queue<DirectSender> ready = new();
    private readonly List<DirectSender> held = [];
    private readonly Thread[] threads;
    private int holder;
    private bool stopping;

    public SenderPool(int threadCount)
    {
        threads = new Thread[Math.Max(1, threadCount)];
        for (var i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Run) { IsBackground = true, Name = "exhibition sender " + (i + 1) };
            threads[i].Start();
        }
    }

    /// <summary>Sender threads for a server: two, or one on a machine of few cores.</summary>
    public static int DefaultThreads => Environment.ProcessorCount >= 4 ? 2 : 1;

    /// <summary>Hands a connection with frames to write to the next free thread (once the pool is stopped, the caller writes them).</summary>
    public void Schedule(DirectSender sender)
    {
        if (Volatile.Read(ref holder) == Environment.CurrentManagedThreadId)
        {
            // Only the holding thread touches the held list.
            held.Add(sender);
            return;
        }

        lock (ready)
        {
            if (!stopping)
            {
                ready.Enqueue(sender);
                Monitor.Pulse(ready);
                return;
            }
        }

        // Closing frames of a stopping server: written by whoever queued them, without waiting.
        sender.Write(new byte[DirectSender.ScratchBytes]);
    }

    /// <summary>The calling thread's schedules wait until it calls <see cref="Release"/>; other threads' go on as before.</summary>
    public void Hold() => Volatile.Write(ref holder, Environment.CurrentManagedThreadId);

    /// <summary>Hands everything the holding thread scheduled to the threads at once.</summary>
    public void Release()
    {
        if (Volatile.Read(ref holder) != Environment.CurrentManagedThreadId)
        {
            return;
        }

        Volatile.Write(ref holder, 0);
        if (held.Count == 0)
        {
            return;
        }

        var written = false;
        lock (ready)
        {
            if (!stopping)
            {
                foreach (var sender in held)
                {
                    ready.Enqueue(sender);
                }

                Monitor.PulseAll(ready);
                written = true;
            }
        }

        if (!written)
        {
            var scratch = new byte[DirectSender.ScratchBytes];
            foreach (var sender in held)
            {
                sender.Write(scratch);
            }
        }

        held.Clear();
    }

    /// <summary>The threads write what is scheduled already and end.</summary>
    public void Dispose()
    {
        lock (ready)
        {
            stopping = true;
            Monitor.PulseAll(ready);
        }
    }

    private void Run()
    {
        var scratch = new byte[DirectSender.ScratchBytes];
        var taken = new List<DirectSender>(Chunk);
        while (true)
        {
            lock (ready)
            {
                while (ready.Count == 0 && !stopping)
                {
                    Monitor.Wait(ready);
                }

                if (ready.Count == 0)
                {
                    return;
                }

                // A share of what waits, so a short queue still spreads over the threads.
                var share = Math.Min(Chunk, (ready.Count + threads.Length - 1) / threads.Length);
                for (var i = 0; i < share; i++)
                {
                    taken.Add(ready.Dequeue());
                }
            }

            foreach (var sender in taken)
            {
                sender.Write(scratch);
            }

            taken.Clear();
        }
    }
}
