namespace Rollway.Bench;

/// <summary>A stretch of frame times summed up for the report.</summary>
internal static class FrameTimes
{
    public static Dictionary<string, object> Summary(IReadOnlyCollection<float> frames)
    {
        var sorted = frames.ToArray();
        Array.Sort(sorted);
        double total = 0;
        foreach (var ms in sorted) total += ms;
        return new Dictionary<string, object>
        {
            ["frames"] = sorted.Length,
            ["medianFrameMs"] = Round(Percentile(sorted, 0.5)),
            ["p99FrameMs"] = Round(Percentile(sorted, 0.99)),
            ["maxFrameMs"] = Round(Percentile(sorted, 1)),
            ["fps"] = total <= 0 ? 0 : Math.Round(sorted.Length * 1000 / total, 2),
        };
    }

    /// <summary>The value below which the given share of the sorted values fall (1: the largest).</summary>
    public static double Percentile(float[] sorted, double share)
        => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Round(double ms) => Math.Round(ms, 3);
}
