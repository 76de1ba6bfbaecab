using System.Diagnostics;

namespace Rollway.Platform.Time;

/// <summary>
/// Game time: the real frame time, clamped to a third of a second, times the time scale. Fixed steps of
/// 0.02 s are taken from an accumulator of that scaled time, at most a few per frame. While the player is
/// away from the window (it is minimised, or lost the focus it had) frames go on but no game time passes.
/// </summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameStep = 1f / 3f;
    public const int MaxFixedStepsPerFrame = 8;

    private float timeScale = 1;
    private float frameDelta;
    private double accumulator;
    private bool hadFocus;
    private bool wasAway;

    /// <summary>The global factor by which game time advances: 1 normal, 0 frozen.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be 0 or more.");
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : frameDelta;

    public float FrameDelta => frameDelta;
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the start.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// How far game time has gone from the latest fixed step towards the next one, from 0 to 1: where between
    /// the last two physics poses a moving body is drawn.
    /// </summary>
    public float StepFraction => (float)Math.Clamp(accumulator / FixedStep, 0, 1);

    /// <summary>
    /// This frame was spent with the player away from the window, or is the one in which they came back: it
    /// advances no time at all, scaled or unscaled, and takes no fixed steps.
    /// </summary>
    public bool Paused { get; private set; }

    /// <summary>Real seconds of the frames spent paused.</summary>
    public double PausedSeconds { get; private set; }

    /// <summary>Times the player went away from the window.</summary>
    public int Pauses { get; private set; }

    /// <summary>Fixed steps dropped because a frame needed more than the cap.</summary>
    public long DroppedFixedSteps { get; private set; }

    /// <summary>Real time since the operating system started this process; null where it does not say.</summary>
    public static TimeSpan? SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return DateTime.Now - self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    internal void BeginFrame(float realDelta) => BeginFrame(realDelta, away: false);

    /// <summary>
    /// Whether the player is away from a window that is as given now. A window that never had the focus (a
    /// virtual screen without a window manager gives none) is not away for want of it; a minimised one is.
    /// </summary>
    internal bool IsAway(bool focused, bool minimised)
    {
        hadFocus |= focused;
        return minimised || (hadFocus && !focused);
    }

    internal void BeginFrame(float realDelta, bool away)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        if (away && !wasAway) Pauses++;
        // The frame that brings the window back measured time spent away.
        Paused = away || wasAway;
        wasAway = away;
        if (Paused)
        {
            PausedSeconds += realDelta;
            realDelta = 0;
        }
        UnscaledDeltaTime = MathF.Min(realDelta, MaxFrameStep);
        frameDelta = UnscaledDeltaTime * timeScale;
        Time += frameDelta;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
        accumulator += frameDelta;
    }

    /// <summary>How many fixed steps this frame takes; the rest of the accumulator waits for the next frame.</summary>
    internal int TakeFixedSteps()
    {
        int steps = (int)Math.Floor((accumulator + 1e-9) / FixedStep);
        if (steps <= 0) return 0;
        if (steps > MaxFixedStepsPerFrame)
        {
            DroppedFixedSteps += steps - MaxFixedStepsPerFrame;
            steps = MaxFixedStepsPerFrame;
            accumulator = 0;
        }
        else
        {
            accumulator = Math.Max(0, accumulator - (steps * (double)FixedStep));
        }
        FixedStepCount += steps;
        return steps;
    }
}
