using System.Text.Json;
using System.Numerics;
using Rollway.Playfield;
using Rollway.Platform.Physics;

namespace Rollway;

/// <summary>
/// How smoothly the ball is drawn: frame by frame, the distance the drawn ball moved against its speed times
/// the frame time, while it rolls on the track. Sampled after each frame, without allocating.
/// </summary>
public sealed class MotionStats
{
    /// <summary>Faster than this up or down, the ball is landing or falling, not rolling along the track.</summary>
    public const float OnTrackVerticalSpeed = 0.5f;

    /// <summary>
    /// A turn shows in the drawn path for up to two physics steps and a frame after the tap, so a straight
    /// needs the heading kept for at least this long, and for at least <see cref="StraightFrames"/> frames.
    /// </summary>
    public const float StraightSeconds = 0.06f;

    public const int StraightFrames = 4;

    /// <summary>A drawn step shorter than this counts as standing still.</summary>
    public const float StillDistance = 1e-5f;

    private RigidBody? body;
    private Ball? bodyOf;
    private bool hasLast;
    private Vector3 last;
    private bool lastForward;
    private int framesOnHeading;
    private float secondsOnHeading;

    /// <summary>Frames in which the ball rolled on the track.</summary>
    public long RollingFrames { get; private set; }

    /// <summary>Rolling frames in which the drawn ball did not move.</summary>
    public long StillFrames { get; private set; }

    /// <summary>Rolling frames on a straight, where the drawn step is compared with the speed.</summary>
    public long StraightFrameCount { get; private set; }

    /// <summary>The largest |drawn step / (speed x frame time) - 1| over rolling frames on a straight.</summary>
    public double WorstStepRatio { get; private set; }

    /// <summary>Call once after every frame, with the frame's game time.</summary>
    public void Sample(Ball ball, float frameSeconds)
    {
        if (!ReferenceEquals(bodyOf, ball))
        {
            bodyOf = ball;
            body = ball.SceneObject.GetComponent<RigidBody>();
        }
        var velocity = body?.Velocity ?? Vector3.Zero;
        var at = ball.Transform.Position;
        bool rolling = ball.CurrentState == Ball.State.ROLL && ball.SceneObject.ActiveInHierarchy
            && MathF.Abs(velocity.Y) < OnTrackVerticalSpeed && frameSeconds > 0;
        if (!rolling)
        {
            hasLast = false;
            return;
        }

        bool forward = ball.IsForward;
        if (hasLast && forward == lastForward)
        {
            framesOnHeading++;
            secondsOnHeading += frameSeconds;
        }
        else
        {
            framesOnHeading = 0;
            secondsOnHeading = 0;
        }

        RollingFrames++;
        if (hasLast)
        {
            float step = Vector3.Distance(at, last);
            if (step < StillDistance) StillFrames++;
            float expected = velocity.Length() * frameSeconds;
            if (framesOnHeading >= StraightFrames && secondsOnHeading >= StraightSeconds && expected > 0)
            {
                StraightFrameCount++;
                WorstStepRatio = Math.Max(WorstStepRatio, Math.Abs((step / expected) - 1));
            }
        }
        hasLast = true;
        last = at;
        lastForward = forward;
    }

    /// <summary>The report's "motion".</summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject("motion");
        w.WriteNumber("rollingFrames", RollingFrames);
        w.WriteNumber("stillFrames", StillFrames);
        w.WriteNumber("worstStepRatio", Math.Round(WorstStepRatio, 4));
        w.WriteEndObject();
    }
}
