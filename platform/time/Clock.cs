using System.Diagnostics;

namespace Rollway.Platform.Time;

/// <summary>
/// Game time: the real frame time, clamped to a third of a second, times the time scale. Fixed steps of
/// 0.02 s are taken from an accumulator of that scaled time, at most a few per frame.
/// </summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameStep = 1f / 3f;
    public const int MaxFixedStepsPerFrame = 8;

    private float timeScale = 1;
    private float frameDelta;
    private double accumulator;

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

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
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
