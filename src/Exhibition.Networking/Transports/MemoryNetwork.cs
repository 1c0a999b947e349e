/*
 * Maps ports to listening servers: a server enters through Listen and leaves through Unlisten, and
 * a connecting client looks it up with Find. One lock covers the table and the port counter.
 */
namespace Exhibition.Networking.Transports;

/// <summary>The meeting place of in-process servers and clients, by port.</summary>
public sealed class MemoryNetwork
{
    private readonly Dictionary<int, MemoryServerTransport> servers = [];
    private readonly object gate = new();
    private int nextPort = 40000;

    internal int Listen(MemoryServerTransport server, int port)
    {
        lock (gate)
        {
            if (port == 0)
            {
                // With 40000 and 40001 taken, this stops at 40002 and leaves nextPort at 40003.
                while (servers.ContainsKey(nextPort))
                {
                    nextPort++;
                }

                port = nextPort++;
            }

            if (!servers.TryAdd(port, server))
            {
                throw new InvalidOperationException("The memory port " + port + " is already in use.");
            }

            return port;
        }
    }

    internal void Unlisten(int port)
    {
        lock (gate)
        {
            servers.Remove(port);
        }
    }

    internal MemoryServerTransport? Find(int port)
    {
        lock (gate)
        {
            return servers.GetValueOrDefault(port);
        }
    }
}
