using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Platform.UI;

/// <summary>
/// A rectangle of the interface in canvas units: anchors within the parent rectangle and a pivot within itself
/// (both as fractions with y up: (0, 0) is the bottom-left corner), an anchored position (y up: (0, 800) is
/// above the anchor), a size, and the transform's local scale applied about the pivot; scales of nested
/// rectangles multiply, rotation is ignored. The layout runs once per frame, before drawing.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size in canvas units, added to the span between the anchors where they stand apart.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Where the last layout put the rectangle on the canvas (y down), with every scale applied.</summary>
    public Rect2D Bounds { get; private set; }

    /// <summary>The rectangle before any scale, in its own units: what its children and its text are laid out in.</summary>
    public Rect2D LocalBounds { get; private set; }

    /// <summary>The product of the scales of this rectangle and its parents at the last layout.</summary>
    public Vector2 EffectiveScale => Space.Scale;

    internal UiSpace Space { get; private set; } = UiSpace.Identity;

    /// <summary>Stretches the rectangle over its whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        Size = Vector2.Zero;
    }

    /// <summary>The root of a canvas: the whole window, unscaled.</summary>
    internal void PlaceAsRoot(Rect2D window)
    {
        LocalBounds = window;
        Bounds = window;
        Space = UiSpace.Identity;
    }

    internal void Place(Rect2D parent, UiSpace parentSpace)
    {
        // Worked with y up from the parent's bottom edge, as anchors and positions are given.
        float bottom = -(parent.Y + parent.Height);
        var anchorLow = new Vector2(parent.X + (AnchorMin.X * parent.Width), bottom + (AnchorMin.Y * parent.Height));
        var anchorHigh = new Vector2(parent.X + (AnchorMax.X * parent.Width), bottom + (AnchorMax.Y * parent.Height));
        var size = anchorHigh - anchorLow + Size;
        var pivotUp = Vector2.Lerp(anchorLow, anchorHigh, Pivot) + AnchoredPosition;
        var minUp = pivotUp - (Pivot * size);

        LocalBounds = new Rect2D(minUp.X, -(minUp.Y + size.Y), size.X, size.Y);
        var scale = Transform.LocalScale;
        Space = parentSpace.ScaledAbout(new Vector2(pivotUp.X, -pivotUp.Y), new Vector2(scale.X, scale.Y));
        Bounds = Space.Apply(LocalBounds);
    }

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (UiRect)source;
        AnchorMin = s.AnchorMin;
        AnchorMax = s.AnchorMax;
        Pivot = s.Pivot;
        AnchoredPosition = s.AnchoredPosition;
        Size = s.Size;
    }
}
