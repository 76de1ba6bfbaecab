/*
 * Paints two fixed pictures, a coin at a chosen diameter and a clipboard of one size, each
 * returned as a sprite without stretch borders. Each painter opens its own ArtCanvas, lays shapes
 * down from back to front and hands the pixels over with ToSprite before the canvas is disposed.
 * Order is the only depth here: a later shape covers an earlier one, so moving a block changes
 * what shows. No state is kept between calls.
 */
using Rollway.Looks;
using Rollway.Platform.UI;
using SkiaSharp;

namespace Rollway.Art;

/// <summary>The pictures that are not buttons: the coin and the clipboard of the share card.</summary>
internal static class IconPainter
{
    /// <summary>
    /// The currency: a coin in the pickups' red with a darker rim and a star struck in its middle.
    /// </summary>
    public static Sprite Coin(string name, float diameter)
    {
        // Two clear units are three pixels, room for the rim's smoothed edge.
        const float margin = 2;
        using var art = new ArtCanvas(diameter + (2 * margin), diameter + (2 * margin));
        var c = art.Canvas;
        float r = diameter / 2;
        float cx = margin + r;
        float cy = margin + r;

        using (var rim = Ink.Vertical(Ink.Sk(Ink.Shade(UiPalette.CoinDark, 0.18f)), Ink.Sk(Ink.Shade(UiPalette.CoinDark, -0.3f)), cy - r, cy + r))
        {
            c.DrawCircle(cx, cy, r, rim);
        }
        float face = r * 0.84f;
        using (var paint = new SKPaint { IsAntialias = true })
        {
            SKColor[] ramp = [Ink.Sk(Ink.Shade(UiPalette.Coin, 0.34f)), Ink.Sk(UiPalette.Coin), Ink.Sk(Ink.Shade(UiPalette.Coin, -0.12f))];
            // The light sits up and to the left. The face's farthest point is about 1.6 face radii
            // from it, inside the 1.7 reach, so the darkest stop is approached but not met.
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - (face * 0.4f), cy - (face * 0.45f)), face * 1.7f, ramp, [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, face, paint);
        }
        // Struck in the middle, a star, raised: light on top, a shadow under it.
        using (var star = Star(cx, cy, face * 0.56f, face * 0.25f))
        {
            using var under = Ink.Fill(Ink.Sk(UiPalette.CoinDark, 0.85f));
            using var over = Ink.Fill(Ink.Sk(Ink.Shade(UiPalette.Coin, 0.7f)));
            using var round = Ink.Stroke(over.Color, r * 0.06f);
            using var roundUnder = Ink.Stroke(under.Color, r * 0.06f);
            // Only the under star is shifted down; restoring before the upper star keeps that one
            // in place, leaving a dark sliver below it.
            c.Save();
            c.Translate(0, r * 0.07f);
            c.DrawPath(star, under);
            c.DrawPath(star, roundUnder);
            c.Restore();
            c.DrawPath(star, over);
            c.DrawPath(star, round);
        }
        using (var shine = Ink.Stroke(Ink.White(0.7f), r * 0.08f))
        {
            // Angles run clockwise from the right, so 200 to 258 degrees lies along the upper
            // left, on the side the face is lit from.
            c.DrawArc(new SKRect(cx - (face * 0.86f), cy - (face * 0.86f), cx + (face * 0.86f), cy + (face * 0.86f)), 200, 58, false, shine);
        }
        return art.ToSprite(name);
    }

    /// <summary>
    /// Ten corners, 36 degrees apart from the top, alternate between the outer and inner radius.
    /// The caller disposes the path.
    /// </summary>
    private static SKPath Star(float cx, float cy, float outer, float inner)
    {
        Span<(float X, float Y)> points = stackalloc (float, float)[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-90 + (i * 36)) * MathF.PI / 180;
            float radius = i % 2 == 0 ? outer : inner;
            // A five-pointed star reaches 1 outer radius up but only 0.81 down, so it is lowered
            // slightly to look centred.
            points[i] = (cx + (MathF.Cos(a) * radius), cy + (MathF.Sin(a) * radius) + (outer * 0.06f));
        }
        return GlyphPainter.Polygon(points);
    }

    /// <summary>A clipboard with a green tick: the message is copied and ready to paste.</summary>
    public static Sprite ClipboardTick(string name)
    {
        using var art = new ArtCanvas(168, 168);
        var c = art.Canvas;
        var board = new SKRect(26, 22, 120, 150);
        using (var shadow = Ink.Shadow(Ink.Black(0.18f), 3))
        {
            c.DrawRoundRect(PanelPainter.Shift(board, 4), 16, 16, shadow);
        }
        using (var fill = Ink.Fill(Ink.Sk(UiPalette.Secondary)))
        {
            c.DrawRoundRect(board, 16, 16, fill);
        }
        using (var paper = Ink.Fill(Ink.Sk(UiPalette.Panel)))
        {
            c.DrawRoundRect(new SKRect(38, 38, 108, 138), 8, 8, paper);
        }
        using (var lines = Ink.Stroke(Ink.Sk(UiPalette.PanelLine), 7))
        {
            c.DrawLine(52, 66, 94, 66, lines);
            c.DrawLine(52, 86, 94, 86, lines);
            c.DrawLine(52, 106, 78, 106, lines);
        }
        // The clip: a pill across the top edge with a hole for the nail.
        using (var clip = Ink.Fill(Ink.Sk(UiPalette.Off)))
        {
            c.DrawRoundRect(new SKRect(50, 12, 96, 40), 10, 10, clip);
        }
        using (var hole = Ink.Fill(Ink.Sk(UiPalette.Secondary)))
        {
            // Painted in the board's colour, not cut out, since the clip rises above the board.
            c.DrawCircle(73, 21, 4.5f, hole);
        }

        const float tx = 120;
        const float ty = 122;
        using (var ring = Ink.Fill(Ink.Sk(UiPalette.Panel)))
        {
            // Six units wider than the disc, this leaves a pale band between the green and the
            // board.
            c.DrawCircle(tx, ty, 36, ring);
        }
        using (var disc = Ink.Fill(Ink.Sk(UiPalette.Success)))
        {
            c.DrawCircle(tx, ty, 30, disc);
        }
        PanelPainter.Tick(c, tx, ty, 30, SKColors.White);
        return art.ToSprite(name);
    }
}
