using System.Diagnostics;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// When frames begin and when their pictures are shown, at a steady rate. Each picture is due on a grid of the rate;
/// its frame begins when the picture before was due, and the picture is held back to its own time. So pictures come
/// at even intervals however long each took to draw (within a period), and the game moves each frame by exactly the
/// time between two pictures. A frame that could not be ready in time is shown as soon as it is, and one that ran
/// over a whole period starts the grid again.
/// </summary>
internal sealed class FramePacing
{
    private long period;
    private long due;

    /// <summary>Pictures a second; 0 for none held back (frames come as fast as they are drawn).</summary>
    public int Rate
    {
        set
        {
            period = value > 0 ? Stopwatch.Frequency / value : 0;
            Restart();
        }
    }

    public bool On => period > 0;

    /// <summary>When this frame's picture is due.</summary>
    public long Due => due;

    /// <summary>The frames before were not paced (the player was away, or the window did something else): start the grid again.</summary>
    public void Restart() => due = 0;

    /// <summary>Plans the next frame from <paramref name="now"/>: its picture is due a period after the last; returns when it should begin.</summary>
    public long PlanNext(long now)
    {
        due = due == 0 ? now + period : due + period;
        // A picture that can no longer be drawn in time, by more than a frame: a new grid from here.
        if (now - due > 0) due = now + period;
        return due - period;
    }
}
