using System.Numerics;

namespace Exhibition.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete = 0,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial = 1,

    /// <summary>No path: the start or the destination lies off the walkable grid.</summary>
    Invalid = 2,
}

/// <summary>A computed path: its corners from start to end, and whether it reaches the destination.</summary>
public sealed class NavPath
{
    private readonly List<Vector3> corners = [];

    public IReadOnlyList<Vector3> Corners => corners;

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The length along the corners.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < corners.Count; i++)
            {
                length += Vector3.Distance(corners[i - 1], corners[i]);
            }

            return length;
        }
    }

    internal List<Vector3> CornerList => corners;

    public void Clear()
    {
        corners.Clear();
        Status = NavPathStatus.Invalid;
    }
}
