using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Core;

/// <summary>
/// The owners' samples of one tick, for the other ready clients. Positions go through an interest grid: each tick's
/// block holds, cell by cell, the fresh samples in the compact form and, for cells whose far update is due, the
/// latest poses; a receiver gets the fresh samples of the cells near it every tick and the latest poses of the other
/// cells at the far rate. Animator changes go to every receiver. The block is built once; each receiver's frame is
/// its own header and batch followed by slices of the block (its own samples cut out), which the transport sends as
/// they are.
/// </summary>
internal sealed class RelayBatcher(NetworkWriterPool writers)
{
    /// <summary>The side of a grid cell, in metres.</summary>
    public const float CellSize = 4f;

    /// <summary>How far a receiver moves before its near cells are worked out again, in metres.</summary>
    public const float Slack = 1f;

    /// <summary>Seconds between two updates of an avatar that is far from the receiver.</summary>
    public const double FarInterval = 0.5;

    private const int BlockSource = 0;
    private const int ArenaSource = 1;

    // Room a sample message's header takes at most: id, length, tick time and interval.
    private const int MaxTickHeader = 2 + 3 + 8 + 3;

    private readonly InterestGrid grid = new(CellSize);
    private readonly NetworkWriter animators = new(NetworkLimits.BatchBytes);
    private readonly List<(int Start, int Length, NetworkConnection Sender)> animatorMessages = [];
    private readonly Stack<TickBuffers> freeBuffers = new();
    private readonly List<NetworkConnection> owners = [];
    private readonly List<(int Start, int End)> near = [];
    private readonly List<(int Start, int End)> far = [];
    private readonly List<(int Start, int End)> animated = [];
    private readonly List<(int Start, int End)> scratch = [];
    private readonly List<(int Start, int End)> take = [];
    private readonly List<(NetworkConnection Connection, int Frame)> outgoing = [];
    private int[] boundaries = new int[1024];

    // This tick's block ranges per cell (by index in the grid's order), side by side for the receivers' searches.
    private int[] nearStarts = new int[64];
    private int[] nearEnds = new int[64];
    private int[] farStarts = new int[64];
    private int[] farEnds = new int[64];
    private int boundaryCount;
    private TickBuffers? tick;
    private int framePieces;
    private int frameBytes;

    /// <summary>Receivers get the avatars within this many metres at the full rate and the others at the far rate; 0 or less sends everything to everyone at the full rate.</summary>
    public float InterestRadius { get; set; } = 20f;

    /// <summary>The tick's block once it is built (tests look at what one tick carried).</summary>
    internal int LastBlockBytes { get; private set; }

    /// <summary>An accepted sample of <paramref name="identity"/>, whose pose is already on its transform.</summary>
    public void AddPosition(NetworkIdentity identity, NetworkConnection owner, double ownerTime, double now)
    {
        var item = identity.Relayed ??= new RelayedObject(identity, owner);
        var transform = identity.Transform;
        item.Position = transform.Position;
        item.Rotation = transform.Rotation;
        item.Time = owner.Clock.ToServer(ownerTime, now);
        item.Fresh = true;
        grid.Place(item, item.Position);
    }

    /// <summary>A message relayed to every other ready client as it is (animator changes).</summary>
    public void Add<T>(T message, NetworkConnection sender)
        where T : INetworkMessage
    {
        using var framed = FramedMessage.Serialize(writers, message, out var ok);
        if (!ok)
        {
            return;
        }

        animatorMessages.Add((animators.Position, framed.Position, sender));
        animators.WriteBytes(framed.WrittenSpan);
    }

    /// <summary>The object left: its samples are relayed no more.</summary>
    public void Forget(NetworkIdentity identity)
    {
        if (identity.Relayed is { } item)
        {
            grid.Remove(item);
            identity.Relayed = null;
        }
    }

    public void Clear()
    {
        foreach (var cell in grid.Cells.ToArray())
        {
            foreach (var item in cell.Members.ToArray())
            {
                Forget(item.Identity);
            }
        }

        animatorMessages.Clear();
        animators.Reset();
    }

    /// <summary>
    /// Sends the tick to every ready connection (its batch, then the samples meant for it) and flushes the others.
    /// <paramref name="tickInterval"/> is the time between ticks, which the near samples' interval tells receivers.
    /// Samples of a sender that was cut off in the meantime (a flood, a fault) are not relayed at all.
    /// </summary>
    public void SendTick(double now, double tickInterval, Dictionary<int, NetworkConnection>.ValueCollection connections)
    {
        var buffers = TakeBuffers();
        var block = buffers.Block;
        boundaryCount = 0;
        var interest = InterestRadius > 0;
        WriteNear(block, now);
        var farStart = block.Position;
        if (interest)
        {
            WriteFar(block, now);
        }

        var farEnd = block.Position;
        WriteAnimators(block);
        AddBoundary(block.Position);
        LastBlockBytes = block.Position;
        if (block.Position == 0)
        {
            ReturnBuffers(buffers);
            foreach (var connection in connections)
            {
                connection.Flush();
            }

            return;
        }

        tick = buffers;
        buffers.Frames.Begin();
        var nearInterval = (uint)Math.Round(Math.Max(0, tickInterval) * 1000);
        var farInterval = (uint)Math.Round(FarInterval * 1000);
        foreach (var connection in connections)
        {
            if (!connection.IsReady || connection.IsClosing)
            {
                connection.Flush();
                continue;
            }

            Select(connection, interest, farStart, farEnd, now);
            Compose(connection, now, nearInterval, farInterval);
        }

        buffers.Frames.Seal(block.ToArraySegment().Array!, buffers.Arena.ToArraySegment().Array!);
        foreach (var (connection, frame) in outgoing)
        {
            connection.SendShared(buffers.Frames, frame);
        }

        outgoing.Clear();
        foreach (var owner in owners)
        {
            owner.RelayedOwn.Clear();
        }

        owners.Clear();
        tick = null;
        buffers.Frames.Release();
    }

    private static void Subtract(List<(int Start, int End)> ranges, List<(int Start, int End)> own, List<(int Start, int End)> result)
    {
        result.Clear();
        var o = 0;
        foreach (var (start, end) in ranges)
        {
            var at = start;
            while (o < own.Count && own[o].End <= at)
            {
                o++;
            }

            for (var k = o; k < own.Count && own[k].Start < end; k++)
            {
                if (own[k].Start > at)
                {
                    result.Add((at, own[k].Start));
                }

                at = Math.Max(at, own[k].End);
            }

            if (at < end)
            {
                result.Add((at, end));
            }
        }
    }

    private void WriteNear(NetworkWriter block, double now)
    {
        var cells = grid.Cells;
        if (nearStarts.Length < cells.Length)
        {
            var size = Math.Max(cells.Length, nearStarts.Length * 2);
            nearStarts = new int[size];
            nearEnds = new int[size];
            farStarts = new int[size];
            farEnds = new int[size];
        }

        for (var c = 0; c < cells.Length; c++)
        {
            var cell = cells[c];
            nearStarts[c] = block.Position;
            foreach (var item in cell.Members)
            {
                if (!item.Fresh)
                {
                    continue;
                }

                item.Fresh = false;
                if (item.Owner.IsClosing)
                {
                    continue;
                }

                item.FarPending = true;
                WriteSample(block, item, now);
            }

            nearEnds[c] = block.Position;
        }
    }

    private void WriteFar(NetworkWriter block, double now)
    {
        var cells = grid.Cells;
        for (var c = 0; c < cells.Length; c++)
        {
            var cell = cells[c];
            farStarts[c] = block.Position;
            if (double.IsNaN(cell.NextFar))
            {
                // Spread the cells' far updates over the interval.
                cell.NextFar = now + (FarInterval * ((cell.Key * 2654435761L) & 1023) / 1024.0);
            }

            if (now >= cell.NextFar)
            {
                cell.NextFar = cell.NextFar + FarInterval > now ? cell.NextFar + FarInterval : now + FarInterval;
                foreach (var item in cell.Members)
                {
                    if (item.FarPending && !item.Owner.IsClosing)
                    {
                        item.FarPending = false;
                        WriteSample(block, item, now);
                    }
                }
            }

            farEnds[c] = block.Position;
        }
    }

    private void WriteAnimators(NetworkWriter block)
    {
        var written = animators.WrittenSpan;
        foreach (var (start, length, sender) in animatorMessages)
        {
            if (sender.IsClosing)
            {
                continue;
            }

            AddBoundary(block.Position);
            AddOwn(sender, block.Position, block.Position + length);
            block.WriteBytes(written.Slice(start, length));
        }

        animatorMessages.Clear();
        animators.Reset();
    }

    private void WriteSample(NetworkWriter block, RelayedObject item, double now)
    {
        var start = block.Position;
        AddBoundary(start);
        CompactTransform.Write(block, item.Identity.NetId, now - item.Time, item.Position, item.Rotation);
        AddOwn(item.Owner, start, block.Position);
    }

    private void AddOwn(NetworkConnection owner, int start, int end)
    {
        if (owner.RelayedOwn.Count == 0)
        {
            owners.Add(owner);
        }

        owner.RelayedOwn.Add((start, end));
    }

    private void AddBoundary(int offset)
    {
        if (boundaryCount == boundaries.Length)
        {
            Array.Resize(ref boundaries, boundaries.Length * 2);
        }

        boundaries[boundaryCount++] = offset;
    }

    /// <summary>The largest sample boundary above <paramref name="after"/> and not above <paramref name="limit"/>, or <paramref name="after"/> when there is none.</summary>
    private int LastBoundary(int after, int limit)
    {
        var above = FirstBoundaryAbove(limit);
        return above > 0 && boundaries[above - 1] > after ? boundaries[above - 1] : after;
    }

    /// <summary>The first sample boundary above <paramref name="after"/>, or <paramref name="after"/> when there is none.</summary>
    private int NextBoundary(int after)
    {
        var above = FirstBoundaryAbove(after);
        return above < boundaryCount ? boundaries[above] : after;
    }

    /// <summary>The index of the first boundary above <paramref name="offset"/> (the count when there is none).</summary>
    private int FirstBoundaryAbove(int offset)
    {
        int low = 0, high = boundaryCount;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (boundaries[middle] <= offset)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    private void Select(NetworkConnection connection, bool interest, int farStart, int farEnd, double now)
    {
        scratch.Clear();
        var cellCount = grid.Cells.Length;
        var player = connection.Identity is { IsDestroyed: false } own ? own : null;
        if (!interest || player is null)
        {
            // Without a player there is nothing to be near: everything comes at the full rate.
            if (cellCount > 0)
            {
                scratch.Add((nearStarts[0], nearEnds[cellCount - 1]));
            }

            Cut(scratch, connection.RelayedOwn, near);
            far.Clear();
        }
        else
        {
            var view = connection.Interest;
            view.Follow(player.Transform.Position, InterestRadius, Slack, CellSize, now, FarInterval);
            view.Resolve(grid, out var nearCells, out var settledCells);
            for (var p = 0; p < nearCells.Length; p += 2)
            {
                var start = nearStarts[nearCells[p]];
                var end = nearEnds[nearCells[p + 1]];
                if (start < end)
                {
                    scratch.Add((start, end));
                }
            }

            Cut(scratch, connection.RelayedOwn, near);

            // Far updates go to every cell but those near for a whole far interval.
            scratch.Clear();
            var cursor = farStart;
            for (var p = 0; p < settledCells.Length; p += 2)
            {
                var first = farStarts[settledCells[p]];
                if (first > cursor)
                {
                    scratch.Add((cursor, first));
                }

                cursor = Math.Max(cursor, farEnds[settledCells[p + 1]]);
            }

            if (cursor < farEnd)
            {
                scratch.Add((cursor, farEnd));
            }

            Cut(scratch, connection.RelayedOwn, far);
        }

        scratch.Clear();
        if (farEnd < LastBlockBytes)
        {
            scratch.Add((farEnd, LastBlockBytes));
        }

        Cut(scratch, connection.RelayedOwn, animated);
    }

    /// <summary><paramref name="ranges"/> without the receiver's own samples, into <paramref name="result"/>.</summary>
    private static void Cut(List<(int Start, int End)> ranges, List<(int Start, int End)> own, List<(int Start, int End)> result)
    {
        if (own.Count == 0)
        {
            result.Clear();
            result.AddRange(ranges);
            return;
        }

        Subtract(ranges, own, result);
    }

    /// <summary>The connection's frames of this tick: its batch, the near samples, the far samples, the animator changes.</summary>
    private void Compose(NetworkConnection connection, double now, uint nearInterval, uint farInterval)
    {
        var frames = tick!.Frames;
        framePieces = frames.PieceCount;
        frameBytes = 0;
        var head = connection.Batch;
        if (head.Length > 0)
        {
            var arena = tick.Arena;
            frames.AddPiece(ArenaSource, arena.Position, head.Length);
            arena.WriteBytes(head);
            frameBytes += head.Length;
            connection.ClearBatch();
        }

        AddSamples(connection, near, now, nearInterval);
        AddSamples(connection, far, now, farInterval);
        AddMessages(connection, animated);
        CloseFrame(connection);
    }

    private void AddSamples(NetworkConnection connection, List<(int Start, int End)> ranges, double now, uint interval)
    {
        var i = 0;
        var at = ranges.Count > 0 ? ranges[0].Start : 0;
        while (i < ranges.Count)
        {
            var room = NetworkLimits.BatchBytes - frameBytes - MaxTickHeader;
            take.Clear();
            var taken = 0;
            while (i < ranges.Count)
            {
                var end = ranges[i].End;
                if (taken + (end - at) <= room)
                {
                    take.Add((at, end));
                    taken += end - at;
                    i++;
                    at = i < ranges.Count ? ranges[i].Start : 0;
                    continue;
                }

                var cut = LastBoundary(at, at + room - taken);
                if (cut > at)
                {
                    take.Add((at, cut));
                    taken += cut - at;
                    at = cut;
                }

                break;
            }

            if (taken == 0)
            {
                if (frameBytes == 0)
                {
                    break;
                }

                // Not even one sample fits after what the frame holds: they go on in the next frame.
                CloseFrame(connection);
                continue;
            }

            var arena = tick!.Arena;
            var header = arena.Position;
            arena.WriteUShort(MessageId<TransformTickMessage>.Value);
            var length = 8 + VarUIntSize(interval) + taken;
            arena.WriteVarUInt((ulong)length);
            arena.WriteDouble(now);
            arena.WriteVarUInt(interval);
            tick.Frames.AddPiece(ArenaSource, header, arena.Position - header);
            frameBytes += arena.Position - header;
            foreach (var (start, end) in take)
            {
                tick.Frames.AddPiece(BlockSource, start, end - start);
            }

            frameBytes += taken;
            if (i < ranges.Count)
            {
                CloseFrame(connection);
            }
        }
    }

    private void AddMessages(NetworkConnection connection, List<(int Start, int End)> ranges)
    {
        foreach (var (start, end) in ranges)
        {
            var at = start;
            while (at < end)
            {
                var room = NetworkLimits.BatchBytes - frameBytes;
                var cut = end - at <= room ? end : LastBoundary(at, at + room);
                if (cut == at)
                {
                    if (frameBytes > 0)
                    {
                        CloseFrame(connection);
                        continue;
                    }

                    // One message larger than a batch travels in a frame of its own.
                    cut = Math.Min(end, NextBoundary(at));
                }

                tick!.Frames.AddPiece(BlockSource, at, cut - at);
                frameBytes += cut - at;
                at = cut;
            }
        }
    }


    private void CloseFrame(NetworkConnection connection)
    {
        var frame = tick!.Frames.EndFrame(framePieces);
        if (frame >= 0)
        {
            outgoing.Add((connection, frame));
        }

        framePieces = tick.Frames.PieceCount;
        frameBytes = 0;
    }

    private static int VarUIntSize(uint value) => value <= 240 ? 1 : value <= 2287 ? 2 : value <= 67823 ? 3 : value < 1 << 24 ? 4 : 5;

    private TickBuffers TakeBuffers()
    {
        lock (freeBuffers)
        {
            if (freeBuffers.TryPop(out var free))
            {
                free.Block.Reset();
                free.Arena.Reset();
                return free;
            }
        }

        return new TickBuffers(this);
    }

    private void ReturnBuffers(TickBuffers buffers)
    {
        lock (freeBuffers)
        {
            freeBuffers.Push(buffers);
        }
    }

    /// <summary>The buffers of one tick; they go back to the batcher once every transport is done with the tick's frames.</summary>
    private sealed class TickBuffers
    {
        public TickBuffers(RelayBatcher owner) => Frames = new SharedFrames(_ => owner.ReturnBuffers(this));

        public NetworkWriter Block { get; } = new(NetworkLimits.BatchBytes);

        public NetworkWriter Arena { get; } = new(NetworkLimits.BatchBytes);

        public SharedFrames Frames { get; }
    }
}
