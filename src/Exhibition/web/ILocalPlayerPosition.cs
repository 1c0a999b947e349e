using System.Numerics;

namespace Exhibition.Web;

/// <summary>Where the local avatar stands, once the stage has one.</summary>
public interface ILocalPlayerPosition
{
    bool TryGetPosition(out Vector3 position);
}

/// <summary>No local avatar (yet): the picture queue serves requests in arrival order.</summary>
public sealed class NoLocalPlayerPosition : ILocalPlayerPosition
{
    public bool TryGetPosition(out Vector3 position)
    {
        position = default;
        return false;
    }
}
