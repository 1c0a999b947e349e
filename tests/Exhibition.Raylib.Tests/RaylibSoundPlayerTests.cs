/*
 * Checks that the sound player stays silent with a single warning where there is no audio device,
 * and that generated tones have the right length, edges and volume.
 */
using Exhibition.Engine.Logging;
using Exhibition.Raylib.Audio;

namespace Exhibition.Raylib.Tests;

public sealed class RaylibSoundPlayerTests
{
    [Fact]
    public void Without_an_audio_device_sounds_are_silent_and_that_is_said_once()
    {
        if (RaylibSoundPlayer.HasAudioOutput())
        {
            // This machine can play sound; the case below is about machines that cannot.
            return;
        }

        using var log = Log.Capture();
        using var player = new RaylibSoundPlayer(soundsFolder: null);

        player.PlayOneShot("notification");
        player.PlayOneShot("notification");

        Assert.False(player.IsAvailable);
        Assert.Equal(1, log.Count(LogLevel.Warning, RaylibSoundPlayer.NoDeviceMessage));
    }

    [Fact]
    public void Tones_start_and_end_silent_and_keep_to_their_volume()
    {
        var tone = ToneGenerator.Tone(440, 0.1f, volume: 0.5f);

        // 0.1 seconds at 44,100 samples per second.
        Assert.Equal(4410, tone.Length);
        Assert.Equal(0, tone[0]);
        Assert.Equal(0, tone[^1]);
        // Half of 32,767 is about 16,383; the accepted peak is roughly 14,745 to 16,711. Widening
        // to int keeps Math.Abs from overflowing on -32,768.
        Assert.InRange(tone.Max(s => Math.Abs((int)s)), short.MaxValue * 0.45, short.MaxValue * 0.51);
    }
}
