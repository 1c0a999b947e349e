namespace Exhibition.Engine.Audio;

/// <summary>
/// One-shot sounds by name (a clip of the packaged sounds folder). The window provides a real player;
/// headless runs keep the silent one, so a missing audio device never stops the program.
/// </summary>
public interface ISoundPlayer
{
    /// <summary>Plays the named clip once at a volume of 0 .. 1; unknown names play nothing or a tone.</summary>
    void PlayOneShot(string clipName, float volume = 1f);
}

/// <summary>Plays nothing; remembers what was asked for, so headless tests can check it.</summary>
public sealed class SilentSoundPlayer : ISoundPlayer
{
    private readonly List<string> played = [];

    public IReadOnlyList<string> Played => played;

    public void PlayOneShot(string clipName, float volume = 1f)
    {
        if (!string.IsNullOrEmpty(clipName))
        {
            played.Add(clipName);
        }
    }
}
