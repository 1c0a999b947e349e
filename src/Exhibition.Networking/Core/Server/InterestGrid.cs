using System.Numerics;
using System.Runtime.InteropServices;

namespace Exhibition.Networking.Core;

/// <summary>
/// Square cells over the floor (x and z), holding the relayed objects that stand in them. Cells are kept in row
/// order (z, then x), so the cells of one row of a receiver's neighbourhood lie next to each other, and so do their
/// samples in a tick's block. A cell is made the first time an object enters it and stays.
/// </summary>
internal sealed class InterestGrid(float cellSize)
{
    private readonly Dictionary<long, InterestCell> cells = [];
    private readonly List<InterestCell> ordered = [];

    // The cells' keys in the same order, side by side: every receiver searches them each tick.
    private long[] keys = new long[64];

    public float CellSize { get; } = cellSize;

    /// <summary>Goes up each time a cell is made, which moves the cells after it in <see cref="Cells"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Every cell, in row order.</summary>
    public ReadOnlySpan<InterestCell> Cells => CollectionsMarshal.AsSpan(ordered);

    public static long Key(int x, int z) => ((long)z << 32) | (uint)(x ^ int.MinValue);

    public int Column(float x) => (int)MathF.Floor(x / CellSize);

    /// <summary>Puts the object in the cell under <paramref name="position"/>, leaving its old one.</summary>
    public void Place(RelayedObject item, Vector3 position)
    {
        var x = Column(position.X);
        var z = Column(position.Z);
        if (item.Cell is { } current && current.X == x && current.Z == z)
        {
            return;
        }

        Remove(item);
        var key = Key(x, z);
        if (!cells.TryGetValue(key, out var cell))
        {
            cell = new InterestCell(key, x, z);
            cells.Add(key, cell);
            var at = LowerBound(key);
            ordered.Insert(at, cell);
            if (ordered.Count > keys.Length)
            {
                Array.Resize(ref keys, keys.Length * 2);
            }

            Array.Copy(keys, at, keys, at + 1, ordered.Count - 1 - at);
            keys[at] = key;
            Version++;
        }

        item.Cell = cell;
        item.IndexInCell = cell.Members.Count;
        cell.Members.Add(item);
    }

    public void Remove(RelayedObject item)
    {
        if (item.Cell is not { } cell)
        {
            return;
        }

        var members = cell.Members;
        var last = members[^1];
        members[item.IndexInCell] = last;
        last.IndexInCell = item.IndexInCell;
        members.RemoveAt(members.Count - 1);
        item.Cell = null;
    }

    /// <summary>The index of the first cell whose key is not below <paramref name="key"/> (the cell count when there is none).</summary>
    public int LowerBound(long key)
    {
        int low = 0, high = ordered.Count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (keys[middle] < key)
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
}

/// <summary>One cell of the interest grid: who stands in it and when its far update is due.</summary>
internal sealed class InterestCell(long key, int x, int z)
{
    public long Key { get; } = key;

    public int X { get; } = x;

    public int Z { get; } = z;

    public List<RelayedObject> Members { get; } = [];

    /// <summary>Server time at which the members' latest poses next go to the receivers this cell is far from.</summary>
    public double NextFar { get; set; } = double.NaN;
}

/// <summary>The relay's state of one object whose position it relays: its owner, its latest pose and where it stands.</summary>
internal sealed class RelayedObject(NetworkIdentity identity, NetworkConnection owner)
{
    public NetworkIdentity Identity { get; } = identity;

    public NetworkConnection Owner { get; } = owner;

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; }

    /// <summary>When the owner took the latest sample, on the server's clock.</summary>
    public double Time { get; set; }

    /// <summary>A sample arrived since the last tick.</summary>
    public bool Fresh { get; set; }

    /// <summary>The pose changed since it last went out at the far rate.</summary>
    public bool FarPending { get; set; }

    public InterestCell? Cell { get; set; }

    public int IndexInCell { get; set; }
}
