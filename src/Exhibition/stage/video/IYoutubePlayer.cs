namespace Exhibition.Stage;

/// <summary>The YouTube player the YouTube video controller drives.</summary>
public interface IYoutubePlayer
{
    event Action? ShowLoading;

    event Action? HideLoading;

    bool autoPlayOnEnable { get; set; }

    bool autoPlayOnStart { get; set; }

    bool autoPlayNextVideo { get; set; }

    /// <summary>The address it plays.</summary>
    string? youtubeUrl { get; set; }

    bool IsPlaying { get; }

    void Play(string address);

    void Stop();
}
