namespace Exhibition.Engine.Audio;

/// <summary>
/// One-shot sounds by name (a clip of the packaged sounds folder). The window provides a real player;
/// headless runs keep the silent one, so a missing audio device never stops the program.
/// </summary>
public interface ISoundPlayer
{
    /// <summary>Plays the named clip once at a volume of 0 .. 1; unknown names play nothing or a tone.</summary>
    void PlayOneShot(string clipName, float volume = 1f);

    /// <summary>A stream for sound the program makes as it goes, such as a video's.</summary>
    IAudioStream OpenStream(int sampleRate, int channels);
}

/// <summary>Plays nothing; remembers what was asked for and the streams it opened, so headless tests can check them.</summary>
public sealed class SilentSoundPlayer : ISoundPlayer
{
    private readonly List<string> played = [];
    private readonly List<SilentAudioStream> streams = [];

    public IReadOnlyList<string> Played => played;

    /// <summary>Every stream opened, in order.</summary>
    public IReadOnlyList<SilentAudioStream> Streams => streams;

    public IAudioStream OpenStream(int sampleRate, int channels)
    {
        var stream = new SilentAudioStream(sampleRate, channels);
        streams.Add(stream);
        return stream;
    }

    public void PlayOneShot(string clipName, float volume = 1f)
    {
        if (!string.IsNullOrEmpty(clipName))
        {
            played.Add(clipName);
        }
    }
}
