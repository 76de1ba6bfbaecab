using System.Text.Json;
using System.Diagnostics;

namespace Rollway;

/// <summary>
/// Frame times and allocations of a run, measured without allocating: frame times go to a fixed ring of
/// the most recent frames, allocations are counted from a chosen frame on.
/// </summary>
public sealed class FrameStats
{
    private readonly float[] frameMs = new float[36_000];
    private long recorded;
    private long lastTimestamp;
    private long firstTimestamp;
    private long allocatedAtWindowStart;
    private int gen0AtWindowStart;

    public long Frames { get; private set; }

    /// <summary>The frame from which allocations are counted.</summary>
    public long WindowStartFrame { get; private set; } = -1;

    public long WindowFrames => WindowStartFrame < 0 ? 0 : Frames - WindowStartFrame;

    public long WindowAllocatedBytes { get; private set; }
    public int WindowGen0Collections { get; private set; }

    public void StartWindow()
    {
        WindowStartFrame = Frames;
        allocatedAtWindowStart = GC.GetAllocatedBytesForCurrentThread();
        gen0AtWindowStart = GC.CollectionCount(0);
    }

    /// <summary>Call after every frame; the time of a <paramref name="paused"/> one (the player was away) is not a frame time.</summary>
    public void FrameDone(bool paused = false)
    {
        long now = Stopwatch.GetTimestamp();
        if (lastTimestamp != 0 && !paused)
        {
            float ms = (float)((now - lastTimestamp) * 1000.0 / Stopwatch.Frequency);
            frameMs[recorded % frameMs.Length] = ms;
            recorded++;
            if (lastTimestamp - firstTimestamp >= Stopwatch.Frequency) MaxMsAfterFirstSecond = Math.Max(MaxMsAfterFirstSecond, ms);
        }
        else if (lastTimestamp == 0)
        {
            firstTimestamp = now;
        }
        lastTimestamp = now;
        Frames++;
        if (WindowStartFrame >= 0)
        {
            WindowAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtWindowStart;
            WindowGen0Collections = GC.CollectionCount(0) - gen0AtWindowStart;
        }
    }

    /// <summary>The longest frame that began a second or more after the first frame was shown, in milliseconds.</summary>
    public double MaxMsAfterFirstSecond { get; private set; }

    public double AllocatedBytesPerFrame => WindowFrames == 0 ? 0 : WindowAllocatedBytes / (double)WindowFrames;

    /// <summary>The frame time below which the given share of recorded frames fall, in milliseconds.</summary>
    public double PercentileMs(double share)
    {
        int n = (int)Math.Min(recorded, frameMs.Length);
        if (n == 0) return 0;
        var sorted = frameMs.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(share * n) - 1, 0, n - 1);
        return sorted[index];
    }

    public double MeanFps
    {
        get
        {
            int n = (int)Math.Min(recorded, frameMs.Length);
            if (n == 0) return 0;
            double total = 0;
            for (int i = 0; i < n; i++) total += frameMs[i];
            return total <= 0 ? 0 : n * 1000.0 / total;
        }
    }

    /// <summary>The report's frame times, "frameMs" and "fps".</summary>
    public void WriteFrameTimes(Utf8JsonWriter w)
    {
        w.WriteStartObject("frameMs");
        w.WriteNumber("median", Math.Round(PercentileMs(0.5), 3));
        w.WriteNumber("p99", Math.Round(PercentileMs(0.99), 3));
        w.WriteNumber("max", Math.Round(MaxMsAfterFirstSecond, 3));
        w.WriteEndObject();
        w.WriteNumber("fps", Math.Round(MeanFps, 1));
    }

    /// <summary>The report's allocations in the measuring window.</summary>
    public void WriteAllocations(Utf8JsonWriter w)
    {
        w.WriteNumber("allocatedBytesPerFrame", Math.Round(AllocatedBytesPerFrame, 2));
        w.WriteNumber("gen0Collections", WindowGen0Collections);
        w.WriteNumber("measuredFrames", WindowFrames);
    }
}
