/*
 * Starts a scene clip in two stages: once Intialize has set the clip and subscribed, Play either
 * starts a prepared player at once or requests preparation, which Prepared follows up by starting
 * it.
 */
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Video;

namespace Exhibition.Stage;

/// <summary>Plays a clip that ships with the scene through the engine's video player; the address given is ignored.</summary>
public sealed class LocalVideoController(VideoPlayer player, VideoSource? videoClip) : IVideoController
{
    public readonly VideoPlayer player = player;

    /// <summary>The clip to play.</summary>
    public readonly VideoSource? videoClip = videoClip;

    private bool playWhenPrepared;

    public event Action? OnShowLoading;

    public event Action? OnHideLoading;

    public bool isPlaying => player.isPlaying;

    public void Intialize()
    {
        player.source = videoClip;
        // Without this subscription, a Play that waits for preparation would never start the clip.
        player.prepareCompleted += Prepared;
    }

    public void SetUrl(string url)
    {
    }

    public void SetRenderTarget(RenderTexture texture) => player.targetTexture = texture;

    public void Play()
    {
        if (player.isPrepared)
        {
            player.Play();
            return;
        }

        // Set before Prepare, so a completion raised during that call still finds the request.
        playWhenPrepared = true;
        player.Prepare();
        OnShowLoading?.Invoke();
    }

    public void Stop()
    {
        // Cancels a waiting Play, so a preparation completing after the stop starts nothing.
        playWhenPrepared = false;
        player.Stop();
    }

    private void Prepared()
    {
        if (!playWhenPrepared)
        {
            return;
        }

        playWhenPrepared = false;
        OnHideLoading?.Invoke();
        player.Play();
    }
}
