using System.Numerics;
using Exhibition.Config;
using Exhibition.Engine.Rendering;

namespace Exhibition.Web;

/// <summary>A picture queue that ignores every request (nothing is drawn without a window).</summary>
public sealed class ServerImageLoadManager : IImageLoader
{
    public void RequestImage(Vector3 position, string url, URLPrefix uRLPrefix, Action<Texture2D> OnComplete, int priority, object? requesterData)
    {
    }
}
