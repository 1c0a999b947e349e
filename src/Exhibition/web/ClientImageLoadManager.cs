using System.Numerics;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Rendering;

namespace Exhibition.Web;

/// <summary>
/// The stage's picture queue. Exactly one download is in flight; when it ends, the next request is the
/// waiting one with the smallest distance to the local avatar times priority (arrival order before the
/// avatar exists, and on ties). The queue owns the pictures it delivered and destroys them with the scene.
/// </summary>
public sealed class ClientImageLoadManager(IWebRequestManager web, ILocalPlayerPosition localPlayer, Constants constants) : IImageLoader, IDisposable
{
    private readonly List<Request> requests = [];
    private readonly List<Texture2D> textures = [];
    private bool disposed;

    /// <summary>The waiting requests in arrival order.</summary>
    public IReadOnlyList<Request> Requests => requests;

    /// <summary>The request being downloaded, or null.</summary>
    public Request? InProcess { get; private set; }

    /// <summary>Every picture this queue has delivered.</summary>
    public IReadOnlyList<Texture2D> Textures => textures;

    public void RequestImage(Vector3 position, string url, URLPrefix uRLPrefix, Action<Texture2D> OnComplete, int priority, object? requesterData)
    {
        if (constants.loadTest || disposed)
        {
            return;
        }

        requests.Add(new Request(position, priority, url, uRLPrefix, OnComplete, requesterData));
        ProcessNext();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        requests.Clear();
        InProcess = null;
        foreach (var texture in textures)
        {
            Destroy(texture);
        }

        textures.Clear();
    }

    private void ProcessNext()
    {
        if (InProcess is not null || requests.Count == 0)
        {
            return;
        }

        var chosen = localPlayer.TryGetPosition(out var here) ? Nearest(here) : 0;
        var request = requests[chosen];
        requests.RemoveAt(chosen);
        InProcess = request;
        web.GetImage(request.url, request.uRLPrefix, texture => OnArrived(request, texture));
    }

    private int Nearest(Vector3 here)
    {
        var chosen = 0;
        var best = float.PositiveInfinity;
        for (var i = 0; i < requests.Count; i++)
        {
            var score = Vector3.Distance(here, requests[i].position) * requests[i].priority;

            // Strictly smaller: on equal products the earlier request wins.
            if (score < best)
            {
                best = score;
                chosen = i;
            }
        }

        return chosen;
    }

    private void OnArrived(Request request, Texture2D? texture)
    {
        if (!ReferenceEquals(InProcess, request))
        {
            // The queue was discarded while this download ran; nobody shows the picture.
            if (texture is not null)
            {
                Destroy(texture);
            }

            return;
        }

        InProcess = null;
        if (texture is not null)
        {
            try
            {
                request.OnComplete(texture);
            }
            catch (Exception e)
            {
                Log.Exception(e, "picture receiver failed for " + request.requesterData);
            }

            textures.Add(texture);
        }

        ProcessNext();
    }

    // The engine's textures have no destroy call of their own: dropping the pixels frees their memory.
    private static void Destroy(Texture2D texture) => texture.ReleasePixels();

    /// <summary>A waiting or running picture request.</summary>
    /// <param name="position">World position of the thing that will show the picture, taken when it asked.</param>
    /// <param name="priority">Weight on the distance: the smaller, the sooner.</param>
    /// <param name="requesterData">A description of the requester, kept for diagnostics.</param>
    public sealed record Request(Vector3 position, int priority, string url, URLPrefix uRLPrefix, Action<Texture2D> OnComplete, object? requesterData);
}
