using Rollway.Platform.Audio;

namespace Rollway.Platform.Tests;

/// <summary>
/// The mixer's fades on a clip that holds one level throughout, so that what comes out is the fade's own
/// curve times that level: every way a sound comes in or goes out, rendered sample by sample.
/// </summary>
public sealed class AudioMixerTests
{
    private const int Rate = 44100;
    private const float Clip = 0.5f;

    private static readonly AudioClip Steady = new("steady", Enumerable.Repeat((short)(Clip * 32768), Rate * 4).ToArray(), Rate);

    /// <summary>What is done to a voice that has played for a while, and how long its level then takes to settle, in seconds.</summary>
    public static TheoryData<string, float, float> Moves => new()
    {
        { "play with a fade in", 0.3f, Clip },
        { "stop with a fade out", 0.3f, 0 },
        { "stop at once", AudioMixer.DeClickSeconds, 0 },
        { "pause with a fade out", 0.3f, 0 },
        { "pause at once", AudioMixer.DeClickSeconds, 0 },
        { "resume at once", AudioMixer.DeClickSeconds, Clip },
        { "hold", AudioMixer.HoldSeconds, 0 },
        { "release", AudioMixer.HoldSeconds, Clip },
        { "volume down", AudioMixer.DeClickSeconds, Clip * 0.25f },
        { "one-shot cut by a hold", AudioMixer.HoldSeconds, 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Every_level_change_follows_the_fade_curve_from_where_it_was_to_where_it_goes_without_a_step(string move, float seconds, float to)
    {
        var mixer = new AudioMixer(Rate);
        int voice = mixer.CreateVoice();
        var before = new float[Rate / 10];
        if (move == "one-shot cut by a hold") mixer.PlayOneShot(Steady, 1);
        else mixer.Play(voice, Steady, loop: true, volume: 1);
        if (move is "resume at once") mixer.Pause(voice);
        if (move is "release") mixer.Hold(true);
        if (move is "play with a fade in") mixer.Stop(voice);
        mixer.Render(before);
        float from = before[^1];

        switch (move)
        {
            case "play with a fade in": mixer.Play(voice, Steady, loop: true, volume: 1, fadeIn: 0.3f); break;
            case "stop with a fade out": mixer.Stop(voice, 0.3f); break;
            case "stop at once": mixer.Stop(voice); break;
            case "pause with a fade out": mixer.Pause(voice, 0.3f); break;
            case "pause at once": mixer.Pause(voice); break;
            case "resume at once": mixer.Play(voice, Steady, loop: true, volume: 1); break;
            case "hold" or "one-shot cut by a hold": mixer.Hold(true); break;
            case "release": mixer.Hold(false); break;
            case "volume down": mixer.SetVolume(voice, 0.25f); break;
        }
        var after = new float[Rate];
        mixer.Render(after);

        int n = (int)MathF.Round(seconds * Rate);
        // The raised cosine's steepest step, at its middle, for this much change over this many samples.
        float steepest = MathF.Abs(to - from) * MathF.PI / 2 / n;
        float previous = from;
        for (int i = 0; i < after.Length; i++)
        {
            float expected = i < n ? from + ((to - from) * AudioMixer.Curve((i + 1) / (float)n)) : to;
            Assert.True(MathF.Abs(after[i] - expected) < 1e-4f, $"{move}: sample {i} is {after[i]}, the curve says {expected}");
            Assert.True(MathF.Abs(after[i] - previous) <= steepest * 1.01f + 1e-6f, $"{move}: a step of {after[i] - previous} at sample {i}");
            previous = after[i];
        }
    }

    [Fact]
    public void The_voice_changes_at_once_for_the_game_while_its_sound_fades_out_and_a_new_play_starts_from_the_top_beside_it()
    {
        var mixer = new AudioMixer(Rate);
        int voice = mixer.CreateVoice();
        mixer.Play(voice, Steady, loop: true, volume: 1);
        mixer.Render(new float[Rate / 2]);

        mixer.Stop(voice, 0.3f);
        Assert.False(mixer.IsPlaying(voice));
        Assert.Equal(0, mixer.Position(voice));
        var tail = new float[Rate / 10];
        mixer.Render(tail);
        Assert.True(tail[^1] > 0.2f * Clip, "the stopped sound is still fading out");

        // Played again in the middle of the fade: the new start comes in as the old sound goes on going out.
        mixer.Play(voice, Steady, loop: true, volume: 1, fadeIn: 0.3f);
        Assert.True(mixer.IsPlaying(voice));
        var both = new float[Rate];
        mixer.Render(both);
        Assert.Equal(Rate, mixer.Position(voice));
        float steepest = Clip * MathF.PI / 2 / (0.3f * Rate);
        for (int i = 1; i < both.Length; i++) Assert.True(MathF.Abs(both[i] - both[i - 1]) <= 2 * steepest, $"a step at sample {i}");
        Assert.Equal(Clip, both[^1], 4);
    }

    [Fact]
    public void Held_a_voice_stands_where_it_was_and_a_play_asked_for_meanwhile_waits_for_the_release()
    {
        var mixer = new AudioMixer(Rate);
        int music = mixer.CreateVoice();
        int later = mixer.CreateVoice();
        mixer.Play(music, Steady, loop: true, volume: 1);
        mixer.Render(new float[1000]);

        mixer.Hold(true);
        mixer.Play(later, Steady, loop: false, volume: 1);
        mixer.PlayOneShot(Steady, 1);
        var held = new float[Rate];
        mixer.Render(held);
        Assert.Equal(1000, mixer.Position(music));
        Assert.Equal(0, mixer.Position(later));
        Assert.True(mixer.IsPlaying(music) && mixer.IsPlaying(later), "the game still sees both voices playing");
        Assert.All(held[(int)(AudioMixer.HoldSeconds * Rate)..], x => Assert.Equal(0, x));

        mixer.Hold(false);
        var back = new float[Rate];
        mixer.Render(back);
        Assert.Equal(1000 + Rate, mixer.Position(music));
        // The two voices, each back to its level: the one-shot asked for under the hold never started.
        Assert.Equal(2 * Clip, back[^1], 4);
    }
}
