using Exhibition.Engine.Audio;
using Exhibition.Engine.Logging;
using Raylib_cs;

namespace Exhibition.Raylib.Audio;

/// <summary>
/// One-shot sounds through raylib's audio device: a clip of the sounds folder by name (wav, ogg, mp3 or flac),
/// or a short tone for a name without a file, and streams of samples (a video's sound). Without an audio device it
/// plays nothing and says so once.
/// </summary>
internal sealed unsafe class RaylibSoundPlayer : ISoundPlayer, IDisposable
{
    public const string NoDeviceMessage = "No audio device is available; sounds are off.";
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3", ".flac"];

    private readonly string? soundsFolder;
    private readonly Dictionary<string, Sound?> sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> missingLogged = new(StringComparer.Ordinal);
    private readonly List<RaylibAudioStream> streams = [];
    private bool deviceOpen;
    private bool deviceTried;

    public RaylibSoundPlayer(string? soundsFolder) => this.soundsFolder = soundsFolder;

    public bool IsAvailable => EnsureDevice();

    public void PlayOneShot(string clipName, float volume = 1f)
    {
        if (string.IsNullOrWhiteSpace(clipName) || !EnsureDevice())
        {
            return;
        }

        if (!sounds.TryGetValue(clipName, out var sound))
        {
            sound = Load(clipName);
            sounds[clipName] = sound;
        }

        if (sound is { } playable)
        {
            RL.SetSoundVolume(playable, Math.Clamp(volume, 0f, 1f));
            RL.PlaySound(playable);
        }
    }

    /// <summary>A stream on the device; without one, a silent stream that takes everything.</summary>
    public IAudioStream OpenStream(int sampleRate, int channels)
    {
        if (!EnsureDevice())
        {
            return new SilentAudioStream(sampleRate, channels);
        }

        var stream = new RaylibAudioStream(sampleRate, channels, s => streams.Remove(s));
        streams.Add(stream);
        return stream;
    }

    /// <summary>Keeps the open streams' device buffers filled; the window calls it once a frame.</summary>
    public void Pump()
    {
        for (var i = streams.Count - 1; i >= 0; i--)
        {
            streams[i].Pump();
        }
    }

    public void Dispose()
    {
        foreach (var stream in streams.ToArray())
        {
            stream.Dispose();
        }

        foreach (var sound in sounds.Values)
        {
            if (sound is { } s)
            {
                RL.UnloadSound(s);
            }
        }

        sounds.Clear();
        if (deviceOpen)
        {
            RL.CloseAudioDevice();
            deviceOpen = false;
        }
    }

    /// <summary>Whether the machine has a sound card or a sound server to talk to (asking ALSA otherwise only prints errors).</summary>
    internal static bool HasAudioOutput()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private bool EnsureDevice()
    {
        if (deviceTried)
        {
            return deviceOpen;
        }

        deviceTried = true;
        if (HasAudioOutput())
        {
            RL.InitAudioDevice();
            deviceOpen = RL.IsAudioDeviceReady();
        }

        if (!deviceOpen)
        {
            Log.Warning(NoDeviceMessage);
        }

        return deviceOpen;
    }

    private Sound? Load(string name)
    {
        if (soundsFolder is not null && name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal))
        {
            foreach (var extension in Extensions)
            {
                var path = Path.Combine(soundsFolder, name.EndsWith(extension, StringComparison.OrdinalIgnoreCase) ? name : name + extension);
                if (File.Exists(path))
                {
                    var sound = RL.LoadSound(path);
                    if (RL.IsSoundValid(sound))
                    {
                        return sound;
                    }
                }
            }
        }

        if (missingLogged.Add(name))
        {
            Log.Info("The sound \"" + name + "\" is not packaged; a tone plays instead.");
        }

        var samples = ToneGenerator.Tone(ToneGenerator.FrequencyFor(name), 0.12f);
        fixed (short* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = ToneGenerator.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            return RL.LoadSoundFromWave(wave);
        }
    }
}
