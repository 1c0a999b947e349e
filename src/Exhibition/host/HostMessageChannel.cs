using System.Text;
using System.Text.Json;
using Exhibition.Engine;
using Exhibition.Engine.Logging;

namespace Exhibition.Host;

/// <summary>
/// The local channel an embedding host uses instead of the engine's message call: one JSON message per
/// line on a reader (standard input), read on a background thread and delivered on the main thread at the
/// start of the next frame. Answers ("GetFloor") go back as JSON lines on the writer. Opt-in: nothing
/// reads standard input unless the program is started with this channel.
/// </summary>
public sealed class HostMessageChannel : IDisposable
{
    private readonly TextReader input;
    private readonly TextWriter output;
    private readonly World world;
    private readonly CancellationTokenSource stop = new();
    private Task? reading;

    public HostMessageChannel(TextReader input, TextWriter output, World world)
    {
        this.input = input;
        this.output = output;
        this.world = world;
    }

    /// <summary>Raised on the main thread after each message is delivered (tests and tools watch it).</summary>
    public event Action<HostMessage>? Delivered;

    /// <summary>Completes when the input has ended or the channel is stopped.</summary>
    public Task Completion => reading ?? Task.CompletedTask;

    public void Start()
    {
        if (reading is not null)
        {
            throw new InvalidOperationException("The host message channel is already started.");
        }

        reading = Task.Run(ReadAsync);
    }

    public void Dispose()
    {
        stop.Cancel();
        stop.Dispose();
    }

    /// <summary>Delivers one message to its object now (main thread); unknown objects and messages are logged.</summary>
    public void Deliver(HostMessage message)
    {
        var target = world.Scenes.Persistent.FindRoot(message.Target)?.GetComponent<MainNativeReceiver>();
        if (target is null)
        {
            Log.Error("host message " + message.Message + " is for \"" + message.Target + "\", which does not exist");
            return;
        }

        var answer = target.Deliver(message.Message, message.Argument);
        if (answer is { } value)
        {
            WriteAnswer(message.Message, value);
        }

        Delivered?.Invoke(message);
    }

    private async Task ReadAsync()
    {
        var line = new StringBuilder();
        var buffer = new char[4096];
        var overlong = false;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var count = await input.ReadAsync(buffer.AsMemory(), stop.Token).ConfigureAwait(false);
                if (count == 0)
                {
                    break;
                }

                for (var i = 0; i < count; i++)
                {
                    var c = buffer[i];
                    if (c == '\n')
                    {
                        if (!overlong)
                        {
                            Accept(line.ToString().TrimEnd('\r'));
                        }

                        line.Clear();
                        overlong = false;
                    }
                    else if (!overlong)
                    {
                        line.Append(c);
                        if (line.Length > HostMessage.MaxLineLength)
                        {
                            world.MainThread.Post(() => Log.Error("a host message longer than " + HostMessage.MaxLineLength + " characters was dropped"));
                            line.Clear();
                            overlong = true;
                        }
                    }
                }
            }

            if (line.Length > 0 && !overlong)
            {
                Accept(line.ToString().TrimEnd('\r'));
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        catch (IOException e)
        {
            world.MainThread.Post(() => Log.Error("the host message channel failed : " + e.Message));
        }
    }

    private void Accept(string line)
    {
        if (string.IsNullOrWhiteSpace(line))
        {
            return;
        }

        var message = HostMessage.Parse(line, out var problem);
        world.MainThread.Post(() =>
        {
            if (message is null)
            {
                Log.Error("unreadable host message dropped : " + problem);
                return;
            }

            Deliver(message);
        });
    }

    private void WriteAnswer(string message, int value)
    {
        var text = JsonSerializer.Serialize(new Dictionary<string, object> { ["answer"] = message, ["value"] = value });
        lock (output)
        {
            output.WriteLine(text);
            output.Flush();
        }
    }
}
