/*
 * Renders the game's sound bank and measures the 16-bit samples themselves, so a clip that is too
 * quiet, clipped, clicking or off its structure fails without anyone listening. The tests over the
 * bank share one lazily rendered copy and only read it, since a change to its samples would show
 * in the others. The repeatability test renders a second bank to compare, and the mixing test
 * works on small arrays of its own. The helpers give level and offset as fractions of full scale,
 * while peaks, ends and seams are compared as raw sample values.
 */
using Rollway.Audio;
using Rollway.Platform.Audio;

namespace Rollway.Tests.Audio;

public sealed class SoundBankTests
{
    /// <summary>
    /// The magnitude of the lowest 16-bit sample, so dividing by it maps samples to -1 up to just
    /// under 1.
    /// </summary>
    private const double FullScale = 32768;

    // Rendering takes a moment, so every test shares one bank.
    private static readonly Lazy<SoundBank> Bank = new(SoundBank.Create);

    /// <summary>
    /// Each row gives a clip's name, its shortest and longest allowed length in seconds, and
    /// whether it loops, which decides how its ends are judged.
    /// </summary>
    public static TheoryData<string, float, float, bool> Clips => new()
    {
        { "tap", 0.06f, 0.09f, false },
        { "pickup", 0.3f, 0.45f, false },
        { "explosion", 0.8f, 1.2f, false },
        { "tick", 0.04f, 0.06f, false },
        { "purchase", 0.5f, 0.7f, false },
        { "new_best", 0.7f, 1.0f, false },
        { "tick_5", 0.04f, 0.06f, false },
        { "tick_1", 0.04f, 0.06f, false },
        { "music", 60f, 75f, true },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_audible_below_clipping_and_free_of_clicks_at_its_ends(string name, float minSeconds, float maxSeconds, bool loops)
    {
        // Fails on a missing name and on a duplicate one alike.
        var clip = Assert.Single(Bank.Value.All, c => c.Name == name);
        short[] s = clip.Samples;

        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.True(Rms(s) > 0.03, $"{name} is nearly silent");
        // Widened to int first, because Math.Abs on the short -32768 throws.
        Assert.True(s.Max(x => Math.Abs((int)x)) <= 0.9 * FullScale, $"{name} peaks above 0.9 of full scale");
        Assert.True(Math.Abs(Mean(s)) < 0.002, $"{name} has a DC offset");
        Assert.True(Math.Abs(s[0]) < 0.002 * FullScale, $"{name} starts on a step");
        if (loops)
        {
            // A loop may end away from zero as long as its first sample follows closely: the limit
            // is 0.02 * 32768, about 655.
            int seam = s[^1] - s[0];
            Assert.True(Math.Abs(seam) < 0.02 * FullScale, $"{name} jumps by {seam} where it loops");
        }
        else
        {
            // The whole last millisecond, not just the final sample, which a cut-off tone can cross zero on.
            int tail = s[^(Synth.SampleRate / 1000)..].Max(x => Math.Abs((int)x));
            Assert.True(tail < 0.005 * FullScale, $"{name} is still at {tail} when it stops");
        }
    }

    [Fact]
    public void The_countdown_ticks_rise_in_pitch_from_five_seconds_left_to_one()
    {
        var ticks = Bank.Value.CountdownTicks;
        Assert.Equal(["tick_5", "tick_4", "tick_3", "tick_2", "tick_1"], ticks.Select(t => t.Name));
        // Zero crossings over the body of the tone, past the strike's noise: twice its frequency.
        var pitches = ticks.Select(t => Crossings(t.Samples.AsSpan(Synth.SampleRate / 200, Synth.SampleRate / 40))).ToArray();
        // The window is 25 ms long, so a tone of 1000 Hz crosses about 50 times and one crossing
        // is worth 20 Hz; ticks closer than that could count the same and fail.
        for (int i = 1; i < pitches.Length; i++) Assert.True(pitches[i] > pitches[i - 1], $"tick {i} is no higher: {string.Join(", ", pitches)}");
    }

    private static int Crossings(ReadOnlySpan<short> s)
    {
        int n = 0;
        // Zero counts as positive, so 5, 0, -3 is one crossing, not two.
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Fact]
    public void The_music_is_a_whole_number_of_bars_and_no_bar_drops_out_or_dominates()
    {
        var music = Bank.Value.Music;
        // Multiplying through by the tempo keeps the check in whole numbers: at 1000 samples a
        // second, 120 BPM and 4 beats, a bar is 2000 samples, and 2000 * 120 = 60 * 1000 * 4.
        long samplesPerBarTimesBpm = 60L * music.SampleRate * SoundBank.MusicBeatsPerBar;
        Assert.True(music.Length >= 20);
        Assert.Equal(0, music.Samples.Length * (long)SoundBank.MusicBpm % samplesPerBarTimesBpm);
        Assert.Equal(SoundBank.MusicBars, music.Samples.Length * (long)SoundBank.MusicBpm / samplesPerBarTimesBpm);

        double overall = Rms(music.Samples);
        Assert.InRange(overall, 0.1, 0.2);
        // Rounds down, so the last bar's slice cannot run past the end.
        int bar = music.Samples.Length / SoundBank.MusicBars;
        for (int b = 0; b < SoundBank.MusicBars; b++)
            Assert.InRange(Rms(music.Samples.AsSpan(b * bar, bar)), overall * 0.6, overall * 1.6);
    }

    [Fact]
    public void The_music_runs_over_a_minute_in_sections_that_each_sound_different()
    {
        var music = Bank.Value.Music;
        Assert.True(music.Length >= 60, $"the loop is only {music.Length:F1} s long");
        var starts = MusicLoop.SectionStarts;
        Assert.True(starts.Count >= 5, "an intro, A, B, A' and a bridge at least");
        // The last entry is the end of the music rather than a section, which is why the loops
        // below stop one short of it.
        Assert.Equal(SoundBank.MusicBars, starts[^1]);

        // Any two sections, laid over each other from their starts, have little in common sample by sample:
        // a section that repeated another, or differed only a little, would come close to 1.
        double bar = music.Samples.Length / (double)SoundBank.MusicBars;
        for (int i = 0; i + 1 < starts.Count; i++)
        {
            for (int j = i + 1; j + 1 < starts.Count; j++)
            {
                // The shorter section sets the length, as Correlation needs two spans of equal
                // length: 4 bars against 8 compares the first 4.
                int bars = Math.Min(starts[i + 1] - starts[i], starts[j + 1] - starts[j]);
                double c = Correlation(music.Samples.AsSpan((int)(starts[i] * bar), (int)(bars * bar)), music.Samples.AsSpan((int)(starts[j] * bar), (int)(bars * bar)));
                Assert.True(c < 0.6, $"sections {i} and {j} correlate at {c:F2}");
            }
        }

        // The end flows into the start: the step across the seam is no bigger than the steps just before it.
        var s = music.Samples;
        int nearby = 0;
        for (int k = s.Length - Synth.SampleRate / 100; k < s.Length; k++) nearby = Math.Max(nearby, Math.Abs(s[k] - s[k - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= nearby, $"the seam steps by {Math.Abs(s[0] - s[^1])}, the last 10 ms by at most {nearby}");
    }

    /// <summary>
    /// Dividing by both energies takes loudness out: a copy at half volume still gives 1. A silent
    /// span gives NaN, which fails the caller's comparison.
    /// </summary>
    private static double Correlation(ReadOnlySpan<short> a, ReadOnlySpan<short> b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            ab += (double)a[i] * b[i];
            aa += (double)a[i] * a[i];
            bb += (double)b[i] * b[i];
        }
        return ab / Math.Sqrt(aa * bb);
    }

    [Fact]
    public void Rendering_again_gives_the_same_samples()
    {
        var again = SoundBank.Create();
        // Matching names and order first lets the loop pair clips by index.
        Assert.Equal(Bank.Value.All.Select(c => c.Name), again.All.Select(c => c.Name));
        for (int i = 0; i < again.All.Count; i++)
            Assert.True(Bank.Value.All[i].Samples.AsSpan().SequenceEqual(again.All[i].Samples), again.All[i].Name);
    }

    [Fact]
    public void A_voice_mixed_past_the_end_of_a_loop_comes_back_in_at_its_start()
    {
        var loop = new float[10];
        // From index 8 only two samples fit, as 0.5 and 1; the other two, 1.5 and 2, land at 0 and
        // 1. Without wrap they are dropped.
        Synth.Mix(loop, [1f, 2f, 3f, 4f], 8, 0.5f, wrap: true);
        Assert.Equal([1.5f, 2f, 0, 0, 0, 0, 0, 0, 0.5f, 1f], loop);

        var once = new float[10];
        Synth.Mix(once, [1f, 2f, 3f, 4f], 8, 0.5f);
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0, 0.5f, 1f], once);
    }

    /// <summary>
    /// A constant 16384 gives 0.5. Squares are summed as doubles, so a long clip cannot overflow.
    /// </summary>
    private static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (short x in s) sum += (double)x * x;
        return Math.Sqrt(sum / s.Length) / FullScale;
    }

    private static double Mean(short[] s) => s.Average(x => (double)x) / FullScale;
}
