namespace Rollway.Tests.Audio;

/// <summary>How a stretch of sound, full scale 1, meets silence: where it is exactly zero, and how hard it steps into and out of it.</summary>
internal static class SoundShape
{
    /// <summary>A millisecond at 44.1 kHz: shorter runs of zeros are a waveform crossing zero, not silence.</summary>
    public const int Millisecond = 44;

    /// <summary>Every run of exact zeros at least <paramref name="shortest"/> samples long, as (first sample, length).</summary>
    public static List<(int Start, int Length)> Silences(IReadOnlyList<float> sound, int shortest = Millisecond)
    {
        var runs = new List<(int, int)>();
        int start = -1;
        for (int i = 0; i <= sound.Count; i++)
        {
            bool zero = i < sound.Count && sound[i] == 0;
            if (zero && start < 0) start = i;
            if (zero || start < 0) continue;
            if (i - start >= shortest) runs.Add((start, i - start));
            start = -1;
        }
        return runs;
    }

    /// <summary>The largest sample next to a silence, on either side: the step the sound takes into or out of it.</summary>
    public static float LargestStepAtSilence(IReadOnlyList<float> sound, int shortest = Millisecond)
    {
        float largest = 0;
        foreach (var (start, length) in Silences(sound, shortest))
        {
            if (start > 0) largest = Math.Max(largest, Math.Abs(sound[start - 1]));
            if (start + length < sound.Count) largest = Math.Max(largest, Math.Abs(sound[start + length]));
        }
        return largest;
    }

    public static double Rms(IReadOnlyList<float> sound, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += sound[i] * (double)sound[i];
        return count == 0 ? 0 : Math.Sqrt(sum / count);
    }

    /// <summary>The last sample that is not exactly zero, or -1.</summary>
    public static int LastSound(IReadOnlyList<float> sound)
    {
        for (int i = sound.Count - 1; i >= 0; i--)
        {
            if (sound[i] != 0) return i;
        }
        return -1;
    }
}
