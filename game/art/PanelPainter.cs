using Rollway.Looks;
using Rollway.Platform.UI;
using SkiaSharp;

namespace Rollway.Art;

/// <summary>Cards, the count box and the shop's colour frames.</summary>
internal static class PanelPainter
{
    public const float CardRadius = 36;
    private const float CardShadowSigma = 10;
    private const float CardShadowDrop = 8;

    /// <summary>Room for the card's shadow, which falls a little downwards.</summary>
    public static readonly ArtMargins CardMargins = new(32, 24, 32, 42);

    public const float BoxRadius = 38;

    /// <summary>The shop frame's corner, and the room round it in its picture.</summary>
    public const float ShopFrameRadius = 28;
    public const float ShopFrameMargin = 4;
    public static readonly ArtMargins BoxMargins = new(18, 12, 18, 24);

    /// <summary>A white rounded card on a soft shadow; stretches in both directions.</summary>
    public static Sprite Card(string name, float width, float height)
    {
        var m = CardMargins;
        using var art = new ArtCanvas(width + m.Left + m.Right, height + m.Top + m.Bottom);
        var c = art.Canvas;
        CardBody(c, new SKRect(m.Left, m.Top, m.Left + width, m.Top + height));
        // Corners hold the radius and the full fall-off of the blurred shadow.
        float blur = 3 * CardShadowSigma;
        return art.ToSprite(name, m.Left + CardRadius + blur, m.Top + CardRadius + blur, m.Right + CardRadius + blur, m.Bottom + CardRadius + blur);
    }

    /// <summary>A card's shadow and white body filling <paramref name="rect"/>.</summary>
    public static void CardBody(SKCanvas c, SKRect rect)
    {
        using (var shadow = Ink.Shadow(Ink.Sk(UiPalette.PanelShadow), CardShadowSigma))
        {
            c.DrawRoundRect(Shift(rect, CardShadowDrop), CardRadius, CardRadius, shadow);
        }
        using var fill = Ink.Fill(Ink.Sk(UiPalette.Panel));
        c.DrawRoundRect(rect, CardRadius, CardRadius, fill);
    }

    /// <summary>A white capsule on a small shadow, for a count beside an icon; it stretches sideways only.</summary>
    public static Sprite Box(string name, float width, float height)
    {
        var m = BoxMargins;
        using var art = new ArtCanvas(width + m.Left + m.Right, height + m.Top + m.Bottom);
        var c = art.Canvas;
        var rect = new SKRect(m.Left, m.Top, m.Left + width, m.Top + height);
        float r = height / 2;
        using (var shadow = Ink.Shadow(Ink.Sk(UiPalette.PanelShadow, 0.9f), 5))
        {
            c.DrawRoundRect(Shift(rect, 4), r, r, shadow);
        }
        using (var fill = Ink.Fill(Ink.Sk(UiPalette.Panel)))
        {
            c.DrawRoundRect(rect, r, r, fill);
        }
        // Only sideways: the top and bottom slices meet, leaving no rows to stretch.
        float side = m.Left + r + 15;
        float top = art.HeightUnits / 2;
        return art.ToSprite(name, side, top, side, art.HeightUnits - top);
    }

    /// <summary>
    /// The frame of a colour button in the shop: a quiet well, or for the chosen colour a white tile in an
    /// accent ring with a tick in its corner.
    /// </summary>
    public static Sprite ShopFrame(string name, float width, float height, bool chosen)
    {
        const float margin = ShopFrameMargin;
        const float radius = ShopFrameRadius;
        using var art = new ArtCanvas(width + (2 * margin), height + (2 * margin));
        var c = art.Canvas;
        var rect = new SKRect(margin, margin, margin + width, margin + height);
        if (!chosen)
        {
            using var fill = Ink.Fill(Ink.Sk(UiPalette.PanelInset));
            using var line = Ink.Stroke(Ink.Sk(UiPalette.PanelLine), 3);
            c.DrawRoundRect(rect, radius, radius, fill);
            c.DrawRoundRect(Inset(rect, 1.5f), radius - 1.5f, radius - 1.5f, line);
            return art.ToSprite(name);
        }

        using (var fill = Ink.Fill(Ink.Sk(UiPalette.Panel)))
        {
            c.DrawRoundRect(rect, radius, radius, fill);
        }
        using (var ring = Ink.Stroke(Ink.Sk(UiPalette.Accent), 7))
        {
            c.DrawRoundRect(Inset(rect, 3.5f), radius - 3.5f, radius - 3.5f, ring);
        }
        float bx = rect.Right - 26;
        float by = rect.Top + 26;
        using (var badge = Ink.Fill(Ink.Sk(UiPalette.Accent)))
        {
            c.DrawCircle(bx, by, 17, badge);
        }
        Tick(c, bx, by, 17, SKColors.White);
        return art.ToSprite(name);
    }

    /// <summary>A tick that fills a circle of radius r around (cx, cy).</summary>
    public static void Tick(SKCanvas c, float cx, float cy, float r, SKColor ink)
    {
        using var tick = new SKPathBuilder();
        tick.MoveTo(cx - (r * 0.46f), cy + (r * 0.02f));
        tick.LineTo(cx - (r * 0.12f), cy + (r * 0.36f));
        tick.LineTo(cx + (r * 0.48f), cy - (r * 0.30f));
        using var line = Ink.Stroke(ink, r * 0.24f);
        Ink.Draw(c, tick, line);
    }

    public static SKRect Shift(SKRect r, float down) => new(r.Left, r.Top + down, r.Right, r.Bottom + down);

    public static SKRect Inset(SKRect r, float by) => new(r.Left + by, r.Top + by, r.Right - by, r.Bottom - by);
}
