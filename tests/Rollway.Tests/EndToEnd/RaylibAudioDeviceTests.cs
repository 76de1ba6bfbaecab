using Rollway.Platform.Audio;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;

namespace Rollway.Tests.EndToEnd;

/// <summary>raylib's audio device on the sound server that ./test starts, driven directly.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioDeviceTests
{
    [Fact]
    public void A_one_shot_of_a_clip_long_enough_to_be_streamed_is_heard()
    {
        using var device = RaylibAudioDevice.Open(new EngineLog());
        Assert.True(device is not null, "the audio device opens on the sound server of ./test");
        var clip = Tone(rate: 44100, seconds: 5);

        // The music plays on a voice from a stream; the same clip can still be fired as a one-shot beside it.
        int voice = device.CreateVoice();
        device.Play(voice, clip, loop: false, volume: 0);
        using var sink = SinkRecording.Start();
        device.PlayOneShot(clip, 1);
        device.PlayOneShot(clip, 1);
        // The tone lasts five seconds: a quarter of a second of it at its level is what comes out.
        Assert.True(sink.RecordUntil(rms => rms > 0.05, TimeSpan.FromSeconds(0.25)), $"the one-shots came out of the sink (RMS {sink.Rms(TimeSpan.FromSeconds(0.25)):F4})");
        Assert.Equal(3, device.SoundsStarted);
    }

    [Fact]
    public void A_device_opened_after_one_was_disposed_takes_the_sound_over_and_is_heard()
    {
        var clip = Tone(rate: 44100, seconds: 1);
        using (var first = RaylibAudioDevice.Open(new EngineLog()))
        {
            Assert.True(first is not null, "the audio device opens on the sound server of ./test");
            first.PlayOneShot(clip, 1);
        }
        // The first left the device open, quiet, to the end of the process.
        using var second = RaylibAudioDevice.Open(new EngineLog());
        Assert.True(second is not null, "the device left open is taken over");
        using var sink = SinkRecording.Start();
        second.PlayOneShot(clip, 1);
        Assert.True(sink.RecordUntil(rms => rms > 0.05, TimeSpan.FromSeconds(0.25)), $"the tone came out of the sink (RMS {sink.Rms(TimeSpan.FromSeconds(0.25)):F4})");
    }

    private static AudioClip Tone(int rate, int seconds)
    {
        var samples = new short[rate * seconds];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(12000 * Math.Sin(i * 2 * Math.PI * 440 / rate));
        return new AudioClip("tone", samples, rate);
    }
}
