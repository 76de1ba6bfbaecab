using Rollway.Looks;
using Rollway.Platform.UI;
using SkiaSharp;

namespace Rollway.Art;

/// <summary>
/// Buttons stand on a darker lip, like a key. Pressed, the face sinks most of the way onto the lip and
/// darkens a little, so a press reads at a glance even under a thumb.
/// </summary>
internal sealed class ButtonPainter
{
    // Every round button of one size, colour and state shares its base; only the glyph differs.
    private readonly Dictionary<(float Diameter, ButtonLook Look, bool Pressed), byte[]> bases = [];

    /// <summary>Room around a button's face for its rim and shadow, in canvas units (the lip adds to it below).</summary>
    public const float Margin = 8;

    /// <summary>A white rim round every button keeps it apart from the dark track behind it.</summary>
    public const float Rim = 4;

    /// <summary>A flat shadow, a few units under the button, where the lip meets the ground.</summary>
    private const float ShadowAlpha = 0.13f;
    private const float ShadowDrop = 3;

    /// <summary>The strength of the thin highlight along a face's top edge.</summary>
    private const float Sheen = 0.16f;

    /// <summary>How far the face sinks when pressed, as a share of the lip.</summary>
    private const float PressTravel = 0.65f;

    /// <summary>The height of the lip under every button but the big start button.</summary>
    public const float Lip = 10;

    /// <summary>The lip under the big start button.</summary>
    public const float BigLip = 14;

    /// <summary>Round buttons this wide or wider stand on the big lip.</summary>
    public const float BigDiameter = 200;

    public static ArtMargins MarginsFor(float lip) => new(Margin, Margin, Margin, Margin + lip);

    public Sprite Round(string name, float diameter, ButtonLook look, Glyph glyph, bool slashed, bool pressed)
    {
        float lip = diameter >= BigDiameter ? BigLip : Lip;
        float width = diameter + (2 * Margin);
        float height = diameter + lip + (2 * Margin);
        if (!bases.TryGetValue((diameter, look, pressed), out byte[]? basePixels))
        {
            using var blank = new ArtCanvas(width, height);
            RoundBase(blank.Canvas, diameter, lip, look, pressed);
            basePixels = blank.Pixels;
            bases.Add((diameter, look, pressed), basePixels);
        }

        using var art = new ArtCanvas(width, height, basePixels);
        var c = art.Canvas;
        float sink = pressed ? lip * PressTravel : 0;
        c.Save();
        c.Translate(Margin + (diameter / 2), Margin + (diameter / 2) + sink);
        float scale = diameter * GlyphPainter.BoxShare(glyph) / 100;
        c.Scale(scale);
        GlyphPainter.Draw(c, glyph, SKColors.White, slashed, scale);
        c.Restore();
        return art.ToSprite(name);
    }

    private static void RoundBase(SKCanvas c, float diameter, float lip, ButtonLook look, bool pressed)
    {
        float r = diameter / 2;
        float cx = Margin + r;
        float cy = Margin + r;
        float sink = pressed ? lip * PressTravel : 0;

        using (var shadow = Ink.Fill(Ink.Black(ShadowAlpha)))
        {
            c.DrawCircle(cx, cy + lip + ShadowDrop, r + Rim, shadow);
        }
        using (var rim = Ink.Fill(Ink.Sk(UiPalette.Panel)))
        {
            c.DrawCircle(cx, cy, r + Rim, rim);
            c.DrawRect(cx - r - Rim, cy, (r + Rim) * 2, lip, rim);
            c.DrawCircle(cx, cy + lip, r + Rim, rim);
        }
        using (var lipPaint = Ink.Fill(Ink.Sk(look.Lip)))
        {
            c.DrawCircle(cx, cy + lip, r, lipPaint);
        }
        var face = pressed ? Ink.Shade(look.Face, -0.12f) : look.Face;
        using (var facePaint = Ink.Fill(Ink.Sk(face)))
        {
            c.DrawCircle(cx, cy + sink, r, facePaint);
        }
        // Light catching the top edge of the key.
        using var sheen = Ink.Stroke(Ink.White(Sheen), 2.5f);
        float inset = r - 3.5f;
        c.DrawArc(new SKRect(cx - inset, cy + sink - inset, cx + inset, cy + sink + inset), 212, 116, false, sheen);
    }

    /// <summary>A rounded button that stretches: the corners and the lip keep their size.</summary>
    public static Sprite Wide(string name, float width, float height, float radius, ButtonLook look, bool pressed)
    {
        const float lip = Lip;
        using var art = new ArtCanvas(width + (2 * Margin), height + lip + (2 * Margin));
        var c = art.Canvas;
        float sink = pressed ? lip * PressTravel : 0;
        var rect = new SKRect(Margin, Margin, Margin + width, Margin + height);

        using (var shadow = Ink.Fill(Ink.Black(ShadowAlpha)))
        {
            c.DrawRoundRect(Grow(Offset(rect, lip + ShadowDrop, 0), Rim), radius + Rim, radius + Rim, shadow);
        }
        using (var rim = Ink.Fill(Ink.Sk(UiPalette.Panel)))
        {
            var outline = Grow(rect, Rim);
            c.DrawRoundRect(new SKRect(outline.Left, outline.Top, outline.Right, outline.Bottom + lip), radius + Rim, radius + Rim, rim);
        }
        using (var lipPaint = Ink.Fill(Ink.Sk(look.Lip)))
        {
            c.DrawRoundRect(Offset(rect, lip, 0), radius, radius, lipPaint);
        }
        var face = pressed ? Ink.Shade(look.Face, -0.12f) : look.Face;
        var faceRect = Offset(rect, sink, 0);
        using (var facePaint = Ink.Fill(Ink.Sk(face)))
        {
            c.DrawRoundRect(faceRect, radius, radius, facePaint);
        }
        using (var sheen = Ink.Stroke(Ink.White(Sheen), 2.5f))
        {
            c.DrawLine(faceRect.Left + (radius * 0.7f), faceRect.Top + 3.5f, faceRect.Right - (radius * 0.7f), faceRect.Top + 3.5f, sheen);
        }

        // The slices hold the rounded corners, the rim, the shadow and the lip; only straight edges stretch.
        // The top slice also holds the corners of a face that has sunk, so both states slice alike.
        float side = Margin + radius + 6;
        return art.ToSprite(name, side, Margin + (lip * PressTravel) + radius + 2, side, Margin + lip + radius + 2);
    }

    private static SKRect Grow(SKRect r, float by) => new(r.Left - by, r.Top - by, r.Right + by, r.Bottom + by);

    private static SKRect Offset(SKRect r, float down, float inset) =>
        new(r.Left + inset, r.Top + down, r.Right - inset, r.Bottom + down);
}
