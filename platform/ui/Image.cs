using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Platform.UI;

/// <summary>
/// A picture of the interface: its sprite stretched over its rectangle (nine-sliced when the sprite has
/// borders) and multiplied by its colour, or without a sprite a plain rectangle of the colour.
/// </summary>
public sealed class Image : Graphic
{
    public Image() => RaycastTarget = true;

    public Sprite? Sprite { get; set; }

    /// <summary>Keeps the sprite's shape: drawn as large as fits, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set: the pressed look of the control it belongs to.</summary>
    internal Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite drawn now.</summary>
    public Sprite? ShownSprite => OverrideSprite ?? Sprite;

    /// <summary>Sizes the rectangle to the sprite's natural size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) Rect.Size = Sprite.Size;
    }

    internal override void Draw(IScreen2D screen, in CanvasFit fit, Color tint)
    {
        var bounds = Rect.Bounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        var color = Color * tint;
        if (color.A <= 0) return;
        var sprite = ShownSprite;
        if (sprite is null)
        {
            screen.FillRect(fit.ToWindow(bounds), color);
            return;
        }
        if (PreserveAspect) bounds = Fitted(bounds, sprite.Size);
        var scale = Rect.EffectiveScale;
        float borderScale = fit.Scale * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y)) / sprite.PixelsPerUnit;
        screen.DrawSprite(sprite, fit.ToWindow(bounds), color, borderScale);
    }

    private static Rect2D Fitted(Rect2D box, Vector2 natural)
    {
        float k = MathF.Min(box.Width / natural.X, box.Height / natural.Y);
        var size = natural * k;
        var min = box.Center - (size / 2);
        return new Rect2D(min.X, min.Y, size.X, size.Y);
    }

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (Image)source;
        CopyGraphicSettings(s);
        Sprite = s.Sprite;
        PreserveAspect = s.PreserveAspect;
    }
}
