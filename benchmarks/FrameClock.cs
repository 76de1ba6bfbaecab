using System.Diagnostics;
using Rollway.Platform.Core;

namespace Rollway.Bench;

/// <summary>
/// Added to the game by a screen run: the time from one frame to the next, taken in the frames' own updates, so
/// that it counts whatever loop runs them (the bench's own as fast as it can, or the game's own, capped). Nothing
/// is allocated per frame.
/// </summary>
internal sealed class FrameClock : Component
{
    private readonly float[] frames = new float[1 << 18];
    private int count;
    private long last;
    private bool on;

    /// <summary>Frames in the stretch that the game spent with the player away (the window had lost the focus).</summary>
    public int AwayFrames { get; private set; }

    public void Begin()
    {
        count = 0;
        last = 0;
        AwayFrames = 0;
        on = true;
    }

    /// <summary>The stretch's frame times, in milliseconds.</summary>
    public float[] End()
    {
        on = false;
        return frames[..count];
    }

    protected override void OnFrame()
    {
        if (!on) return;
        long now = Stopwatch.GetTimestamp();
        if (last != 0 && count < frames.Length) frames[count++] = (float)((now - last) * 1000.0 / Stopwatch.Frequency);
        last = now;
        if (Scene.Clock.Paused) AwayFrames++;
    }
}
