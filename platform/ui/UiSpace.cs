using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Platform.UI;

/// <summary>From a rectangle's own units to canvas units: the scales of it and its parents, each about its pivot.</summary>
internal readonly record struct UiSpace(Vector2 Offset, Vector2 Scale)
{
    public static readonly UiSpace Identity = new(Vector2.Zero, Vector2.One);

    /// <summary>This space with a further scale about <paramref name="pivot"/>, given in this space's units.</summary>
    public UiSpace ScaledAbout(Vector2 pivot, Vector2 scale)
        => new(Offset + (Scale * (Vector2.One - scale) * pivot), Scale * scale);

    public Rect2D Apply(Rect2D local)
    {
        var a = Offset + (Scale * local.Min);
        var b = Offset + (Scale * local.Max);
        var min = Vector2.Min(a, b);
        var size = Vector2.Abs(b - a);
        return new Rect2D(min.X, min.Y, size.X, size.Y);
    }
}
