namespace Exhibition.Networking.Transports.Sockets;

/// <summary>
/// A few threads that write the connections' queued frames: a connection with something to send is scheduled once
/// and one thread writes all it has, so each tick costs one wake-up per thread rather than one per connection.
/// </summary>
internal sealed class SenderPool : IDisposable
{
    private readonly Queue<DirectSender> ready = new();
    private readonly Thread[] threads;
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
        while (true)
        {
            DirectSender next;
            lock (ready)
            {
                while (ready.Count == 0 && !stopping)
                {
                    Monitor.Wait(ready);
                }

                if (!ready.TryDequeue(out next!))
                {
                    return;
                }
            }

            next.Write(scratch);
        }
    }
}
