/*
 * Times the wire path piece by piece on inputs that Setup prepares once: two messages, their
 * serialized bytes and a frame of 100 transforms. The write benchmarks take a writer from the
 * pool, and the read ones point a reader at the prepared bytes. BatchAndFlush drives a real
 * connection whose frames end in a sink that only counts them, while ParseAndDispatch splits the
 * prepared frame and passes each payload to a counting handler. Readers, pool and counters are
 * shared fields, so a measured call need not create them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Exhibition.Networking.Core;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Bench;

/// <summary>
/// The per-message costs of the wire path in steady state: writing a message with a pooled writer, reading it
/// back, and batching messages into frames and splitting frames into messages. None should allocate.
/// </summary>
[MemoryDiagnoser]
public class WireBenchmarks
{
    /// <summary>
    /// Also the OperationsPerInvoke of the frame benchmarks, so their results are per message, not
    /// per frame.
    /// </summary>
    private const int MessagesPerFrame = 100;

    private readonly NetworkWriterPool pool = new();
    private readonly NetworkReader reader = new();
    /// <summary>
    /// Separate from reader, because it must keep its place in the frame while reader is set to
    /// each payload in turn.
    /// </summary>
    private readonly NetworkReader frameReader = new();
    private readonly NullSink sink = new();
    private readonly MessageHandlers handlers = new();
    private byte[] transformBytes = [];
    private byte[] commandBytes = [];
    private byte[] frame = [];
    private NetworkConnection connection = null!;
    private TransformMessage transform;
    private CommandMessage command;
    private byte[] args = [];
    /// <summary>
    /// Grows over the whole run and is never reset; returning it gives the dispatch benchmark a
    /// result.
    /// </summary>
    private int handled;

    [GlobalSetup]
    public void Setup()
    {
        transform = new TransformMessage { netId = 1234, time = 5678.25, position = new Vector3(1, 2, 3), rotation = Quaternion.Identity };
        var argsWriter = new NetworkWriter();
        // ReadCommand reads these three values back in the same order and with the matching types,
        // so change both together.
        argsWriter.WriteNetworkIdentity(null);
        argsWriter.WritePackedInt(-120);
        argsWriter.WriteBool(true);
        args = argsWriter.ToArray();
        command = new CommandMessage { netId = 77, componentIndex = 1, functionId = StableHash.FunctionId("CmdSendMessage"), args = args };
        transformBytes = Serialize(transform);
        commandBytes = Serialize(command);
        connection = new NetworkConnection(1, "bench", sink, pool) { IsAuthenticated = true };
        handlers.Register<TransformMessage>((_, _) => handled++);
        var batch = new NetworkWriter();
        for (var i = 0; i < MessagesPerFrame; i++)
        {
            // Each message in the frame is its id, its payload length and its payload, the layout
            // FrameParser splits again.
            batch.WriteUShort(MessageId<TransformMessage>.Value);
            batch.WriteVarUInt((ulong)transformBytes.Length);
            batch.WriteBytes(transformBytes);
        }

        frame = batch.ToArray();
    }

    [Benchmark]
    public int WriteTransform()
    {
        using var writer = pool.Get();
        // The using declaration disposes the writer only after the return value has been read from
        // it.
        transform.Serialize(writer);
        return writer.Position;
    }

    [Benchmark]
    public uint ReadTransform()
    {
        reader.SetBuffer(transformBytes);
        var message = default(TransformMessage);
        message.Deserialize(reader);
        return message.netId;
    }

    [Benchmark]
    public int WriteCommand()
    {
        using var writer = pool.Get();
        command.Serialize(writer);
        return writer.Position;
    }

    [Benchmark]
    public int ReadCommand()
    {
        reader.SetBuffer(commandBytes);
        var message = default(CommandMessage);
        message.Deserialize(reader);
        // The command is already deserialized, so the same reader can move on to its arguments.
        // With those from Setup the result is -120 + 1 = -119.
        reader.SetBuffer(message.args);
        reader.ReadNetId();
        return reader.ReadPackedInt() + (reader.ReadBool() ? 1 : 0);
    }

    /// <summary>One frame's worth: 100 position messages batched and flushed.</summary>
    [Benchmark(OperationsPerInvoke = MessagesPerFrame)]
    public int BatchAndFlush()
    {
        for (var i = 0; i < MessagesPerFrame; i++)
        {
            connection.Send(transform);
        }

        connection.Flush();
        // The sink's running total, not the number of frames this call flushed.
        return sink.Frames;
    }

    /// <summary>One received frame of 100 position messages split and dispatched to a handler.</summary>
    [Benchmark(OperationsPerInvoke = MessagesPerFrame)]
    public int ParseAndDispatch()
    {
        // Setting the buffer again starts each invocation at the frame's first message; without it
        // the second would find nothing left to read.
        frameReader.SetBuffer(frame);
        while (frameReader.Remaining > 0 && FrameParser.TryNext(frameReader, out var id, out var payload, out _))
        {
            reader.SetBuffer(payload);
            handlers.Dispatch(id, connection, reader);
        }

        return handled;
    }

    /// <summary>
    /// Used in Setup only, with a writer of its own rather than a pooled one. The generic
    /// constraint lets a struct message be serialized without boxing.
    /// </summary>
    private static byte[] Serialize<T>(T message)
        where T : INetworkMessage
    {
        var writer = new NetworkWriter();
        message.Serialize(writer);
        return writer.ToArray();
    }

    private sealed class NullSink : IFrameSink
    {
        public int Frames { get; private set; }

        public void SendFrame(ReadOnlySpan<byte> frame) => Frames++;

        public void SendShared(Transports.SharedFrames frames, int frame) => Frames++;

        public void Close()
        {
        }

        public void Abort()
        {
        }
    }
}
