/*
 * Holds the state of one animation and writes its value for a given fraction to the target.
 * TweenRunner fills the fields, moves Elapsed on and calls Apply, while TweenHandle changes
 * settings as long as its id still matches.
 */
using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tweens;

internal enum TweenKind
{
    Position,
    Height,
    Scale,
    AnchoredPosition,
    Alpha,
    Color,
    RotateAroundLocalAxis,
}

/// <summary>One running tween. Instances are pooled by <see cref="TweenRunner"/> and reused.</summary>
internal sealed class Tween
{
    /// <summary>
    /// Set to 0 when the tween returns to the pool and to a new number at each start, so old
    /// handles stop matching.
    /// </summary>
    public int Id;
    public bool Active;
    public TweenKind Kind;
    public SceneObject Owner = null!;
    public IColorTarget? ColorTarget;
    public UiRect? Rect;
    /// <summary>
    /// From and To carry every kind of value: a single number such as height, alpha or degrees sits
    /// in X.
    /// </summary>
    public Vector4 From;
    public Vector4 To;
    public Vector3 Axis;
    public Quaternion BaseRotation;
    public float Duration;
    public float Elapsed;
    public Ease Ease;
    public LoopMode Loop;
    public int PlaysLeft;
    public bool Backwards;
    public Action? Completed;

    public void Apply(float fraction)
    {
        // Turned round before easing, so a backward play retraces the same curve: fraction 0.25 is
        // eased as 0.75.
        float k = Easing.Apply(Ease, Backwards ? 1 - fraction : fraction);
        // OutElastic and Shake leave the range 0 to 1, so the value can pass beyond From or To.
        var v = From + ((To - From) * k);
        var t = Owner.Transform;
        switch (Kind)
        {
            case TweenKind.Position:
                t.Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.Height:
                var p = t.Position;
                t.Position = new Vector3(p.X, v.X, p.Z);
                break;
            case TweenKind.Scale:
                t.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.AnchoredPosition:
                Rect!.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenKind.Alpha:
                ColorTarget!.Color = ColorTarget.Color.WithAlpha(v.X);
                break;
            case TweenKind.Color:
                ColorTarget!.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenKind.RotateAroundLocalAxis:
                // Worked out from the starting rotation each time, so rounding does not build up
                // over the frames.
                t.LocalRotation = BaseRotation * Quaternion.CreateFromAxisAngle(Axis, v.X * Euler.DegToRad);
                break;
        }
    }
}
