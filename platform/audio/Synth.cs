namespace Rollway.Platform.Audio;

/// <summary>
/// Helpers for rendering sounds from code into float buffers (-1 to 1 is full scale) and turning them into
/// clips. It all runs once at start-up, but in plain loops over caller-owned buffers, so a whole bank
/// renders quickly and without garbage.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>The highest peak a clip is given, leaving room for a player that mixes several at once.</summary>
    public const float MaxPeak = 0.9f;

    public static int Samples(double seconds) => (int)Math.Round(Math.Max(0, seconds) * SampleRate);

    /// <summary>The frequency of a MIDI note number (69 is A at 440 Hz); fractions detune.</summary>
    public static float NoteHz(float note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>A ramp up over <paramref name="attack"/> seconds, then an exponential fall with the given time constant.</summary>
    public static float Decay(float time, float attack, float timeConstant)
    {
        if (time <= 0) return 0;
        if (time < attack) return time / attack;
        return MathF.Exp(-(time - attack) / timeConstant);
    }

    /// <summary>An exponential glide from one value to another over <paramref name="duration"/> seconds, then held.</summary>
    public static float Sweep(float time, float from, float to, float duration)
    {
        if (time <= 0) return from;
        if (time >= duration) return to;
        return from * MathF.Pow(to / from, time / duration);
    }

    /// <summary>
    /// Adds <paramref name="voice"/> times <paramref name="gain"/> into <paramref name="mix"/> from sample
    /// <paramref name="offset"/>. Without <paramref name="wrap"/> what falls outside is dropped; with it, what runs
    /// past the end comes in again at the start, which is how a loop keeps its tails.
    /// </summary>
    public static void Mix(Span<float> mix, ReadOnlySpan<float> voice, int offset, float gain, bool wrap = false)
    {
        int n = mix.Length;
        if (n == 0 || voice.IsEmpty) return;
        if (!wrap)
        {
            int from = (int)Math.Clamp(-(long)offset, 0, voice.Length);
            int to = (int)Math.Clamp((long)n - offset, 0, voice.Length);
            if (from < to) Add(mix.Slice(offset + from, to - from), voice[from..to], gain);
            return;
        }
        int at = (int)(((long)offset % n + n) % n);
        while (!voice.IsEmpty)
        {
            int run = Math.Min(voice.Length, n - at);
            Add(mix.Slice(at, run), voice[..run], gain);
            voice = voice[run..];
            at = 0;
        }
    }

    /// <summary>Raised-cosine fades over the first and last samples, so a clip starts and ends at zero.</summary>
    public static void Fade(Span<float> buffer, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, buffer.Length);
        fadeOut = Math.Min(fadeOut, buffer.Length);
        for (int i = 0; i < fadeIn; i++) buffer[i] *= Ease(i / (float)fadeIn);
        for (int i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= Ease(i / (float)fadeOut);
    }

    /// <summary>Takes out the mean; for a loop this is exact, where a DC-blocking filter would need warming up.</summary>
    public static void RemoveDc(Span<float> buffer)
    {
        if (buffer.IsEmpty) return;
        double sum = 0;
        foreach (float x in buffer) sum += x;
        float mean = (float)(sum / buffer.Length);
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= mean;
    }

    /// <summary>
    /// A gentle limiter: rounds the peaks off on a tanh curve while keeping the peak level, so the body of the
    /// sound comes up against them and it punches harder. Drive 1 is mild; higher squashes more.
    /// </summary>
    public static void SoftClip(Span<float> buffer, float drive) => SoftClip(buffer, drive, Peak(buffer));

    /// <summary>
    /// The same limiter for one part of a longer buffer, given the whole buffer's peak, so that the parts of a
    /// long sound can be limited on several threads and still come out as if limited at once.
    /// </summary>
    public static void SoftClip(Span<float> buffer, float drive, float peak)
    {
        if (drive <= 0 || peak <= 0) return;
        float scale = drive / peak;
        float norm = peak / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * scale) * norm;
    }

    /// <summary>
    /// Turns a loop so it begins at its quietest place among the last <paramref name="search"/> samples, where
    /// both the new first sample and the new last one are nearest zero, and returns by how many samples.
    /// Looping hides the seam either way, but the very first play then starts from near silence rather than in
    /// the middle of a tail that wrapped round, and the loop's end steps into its start as gently as anywhere.
    /// </summary>
    public static int RotateToQuietStart(Span<float> loop, int search)
    {
        int n = loop.Length;
        if (n < 2) return 0;
        search = Math.Min(search, n - 2);
        int best = 0;
        float quietest = Math.Abs(loop[0]) + Math.Abs(loop[n - 1]);
        for (int k = 1; k <= search; k++)
        {
            float level = Math.Abs(loop[n - k]) + Math.Abs(loop[n - k - 1]);
            if (level < quietest)
            {
                best = k;
                quietest = level;
            }
        }
        if (best > 0)
        {
            loop.Reverse();
            loop[..best].Reverse();
            loop[best..].Reverse();
        }
        return best;
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0;
        foreach (float x in buffer) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    /// <summary>
    /// Scales the buffer so its peak is <paramref name="peak"/> of full scale (at most <see cref="MaxPeak"/>)
    /// and converts it to 16-bit samples. Since the scale comes from the actual peak, nothing can clip.
    /// </summary>
    public static AudioClip ToClip(string name, ReadOnlySpan<float> buffer, float peak = MaxPeak)
    {
        var samples = new short[buffer.Length];
        float max = Peak(buffer);
        if (max > 0 && float.IsFinite(max))
        {
            float scale = Math.Clamp(peak, 0, MaxPeak) * short.MaxValue / max;
            for (int i = 0; i < buffer.Length; i++) samples[i] = (short)MathF.Round(buffer[i] * scale);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    private static float Ease(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * x);

    private static void Add(Span<float> mix, ReadOnlySpan<float> voice, float gain)
    {
        for (int i = 0; i < voice.Length; i++) mix[i] += voice[i] * gain;
    }
}
