using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.Tweens;
using Rollway.Platform.UI;

namespace Rollway.Screens;

/// <summary>What a line of a transition moves.</summary>
public enum MotionKind
{
    /// <summary>A rectangle's anchored position.</summary>
    Slide,

    /// <summary>An object's local scale.</summary>
    Scale,

    /// <summary>A picture's alpha.</summary>
    Fade,
}

/// <summary>
/// One line of a panel's transition table: one element, where the way in takes it from and to, its ease,
/// duration and delay. The way out runs the line backwards (from where the way in ends to where it began)
/// unless the line says otherwise: another end (<see cref="OutTo"/>, a card that leaves on the far side),
/// another duration or delay, or that it leaves from wherever it stands (a picture whose alpha something else
/// moves while the panel is up). Values are kept as three numbers whatever the kind: x and y of a slide,
/// x, y and z of a scale, x alone of a fade.
/// </summary>
public readonly record struct Motion
{
    public MotionKind Kind { get; private init; }
    public UiRect? Rect { get; private init; }
    public SceneObject? Object { get; private init; }
    public IColorTarget? Picture { get; private init; }

    /// <summary>Where the way in starts.</summary>
    public Vector3 From { get; private init; }

    /// <summary>Where the way in ends: the panel's look once it is up.</summary>
    public Vector3 To { get; private init; }

    public Ease Ease { get; init; }
    public float Duration { get; init; }
    public float Delay { get; init; }

    /// <summary>Where the way out ends, when not where the way in began.</summary>
    public Vector3? OutTo { get; init; }

    public float? OutDuration { get; init; }
    public float? OutDelay { get; init; }

    /// <summary>The way out starts from the element as it stands, not from <see cref="To"/>.</summary>
    public bool LeavesFromWhereItIs { get; init; }

    /// <summary>
    /// The transition ends when this line's tween ends; with no line so marked, with the first of the lines that
    /// take longest.
    /// </summary>
    public bool Ends { get; init; }

    /// <summary>The object whose tweens this line runs, which a new transition stops.</summary>
    internal SceneObject Owner => Kind switch
    {
        MotionKind.Slide => Rect!.SceneObject,
        MotionKind.Fade => Picture!.SceneObject,
        _ => Object!,
    };

    public static Motion Slide(UiRect rect, Vector2 from, Vector2 to, float duration, Ease ease = Ease.OutQuad)
        => new() { Kind = MotionKind.Slide, Rect = rect, From = new Vector3(from, 0), To = new Vector3(to, 0), Duration = duration, Ease = ease };

    public static Motion Scale(SceneObject obj, Vector3 from, Vector3 to, float duration, Ease ease = Ease.OutQuad)
        => new() { Kind = MotionKind.Scale, Object = obj, From = from, To = to, Duration = duration, Ease = ease };

    public static Motion Fade(IColorTarget picture, float from, float to, float duration, Ease ease = Ease.OutQuad)
        => new() { Kind = MotionKind.Fade, Picture = picture, From = new Vector3(from, 0, 0), To = new Vector3(to, 0, 0), Duration = duration, Ease = ease };

    /// <summary>A card that crosses the screen: in from the left, out to the right, 0.4 s each way (the shop, help).</summary>
    public static Motion Across(UiRect card)
        => Slide(card, from: new Vector2(-900, 0), to: Vector2.Zero, 0.4f).LeavingTo(new Vector2(900, 0));

    /// <summary>A slide that leaves on the far side: <paramref name="outTo"/> rather than back where it came from.</summary>
    public Motion LeavingTo(Vector2 outTo) => this with { OutTo = new Vector3(outTo, 0) };

    /// <summary>How long the way in (<paramref name="inward"/>) or out takes, its delay included.</summary>
    internal float Length(bool inward) => inward ? Delay + Duration : (OutDelay ?? Delay) + (OutDuration ?? Duration);

    /// <summary>Puts the element at <paramref name="value"/> at once.</summary>
    internal void Set(Vector3 value)
    {
        switch (Kind)
        {
            case MotionKind.Slide:
                Rect!.AnchoredPosition = new Vector2(value.X, value.Y);
                break;
            case MotionKind.Scale:
                Object!.Transform.LocalScale = value;
                break;
            case MotionKind.Fade:
                Picture!.Color = Picture.Color.WithAlpha(value.X);
                break;
        }
    }

    /// <summary>Starts the element's tween from where it stands to <paramref name="value"/>.</summary>
    internal TweenHandle Start(TweenRunner tweens, Vector3 value, float duration) => Kind switch
    {
        MotionKind.Slide => tweens.AnchoredPosition(Rect!, new Vector2(value.X, value.Y), duration),
        MotionKind.Scale => tweens.Scale(Object!, value, duration),
        _ => tweens.Alpha(Picture!, value.X, duration),
    };
}
