using System.Numerics;
using Exhibition.Config;
using Exhibition.Engine.Rendering;

namespace Exhibition.Web;

/// <summary>The stage's picture queue: one download at a time, nearest to the visitor first.</summary>
public interface IImageLoader
{
    /// <summary>
    /// Queues a picture for something at <paramref name="position"/>. <paramref name="OnComplete"/> runs once when
    /// the download succeeds and never when it fails. The smaller <paramref name="priority"/>, the sooner.
    /// </summary>
    void RequestImage(Vector3 position, string url, URLPrefix uRLPrefix, Action<Texture2D> OnComplete, int priority, object? requesterData);
}
