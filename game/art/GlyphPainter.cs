using SkiaSharp;

namespace Rollway.Art;

/// <summary>
/// Draws the button glyphs in a box of -50..50 units around the origin: one stroke width, round caps and
/// joins, solid shapes only where a line would look thin (note heads, the speaker, dots), so that every
/// icon reads as one family at any button size.
/// </summary>
internal static class GlyphPainter
{
    /// <summary>The line width of every glyph on screen, in canvas units, whatever the button's size.</summary>
    public const float LineUnits = 8;

    /// <summary>How much of a button's diameter its glyph box spans.</summary>
    public static float BoxShare(Glyph glyph) => glyph == Glyph.Play ? 0.56f : 0.62f;

    /// <summary>Draws a glyph whose box is scaled by <paramref name="scale"/> canvas units per glyph unit.</summary>
    public static void Draw(SKCanvas canvas, Glyph glyph, SKColor ink, bool slashed, float scale)
    {
        float stroke = LineUnits / scale;
        if (!slashed)
        {
            DrawPlain(canvas, glyph, ink, stroke);
            return;
        }
        // An "off" glyph: the picture with a gap cut around a diagonal bar, so the bar reads on any face.
        canvas.SaveLayer();
        DrawPlain(canvas, glyph, ink, stroke);
        using (var cut = Ink.Stroke(SKColors.Black, stroke * 2.6f))
        {
            cut.BlendMode = SKBlendMode.DstOut;
            canvas.DrawLine(-34, -34, 34, 34, cut);
        }
        using (var bar = Ink.Stroke(ink, stroke))
        {
            canvas.DrawLine(-34, -34, 34, 34, bar);
        }
        canvas.Restore();
    }

    private static void DrawPlain(SKCanvas c, Glyph glyph, SKColor ink, float stroke)
    {
        using var line = Ink.Stroke(ink, stroke);
        using var fill = Ink.Fill(ink);
        switch (glyph)
        {
            case Glyph.Play: Play(c, fill); break;
            case Glyph.Music: Music(c, line, fill); break;
            case Glyph.Sound: Sound(c, line, fill); break;
            case Glyph.Help: Help(c, line, fill); break;
            case Glyph.Shop: Shop(c, line, fill); break;
            case Glyph.Share: Share(c, line, fill); break;
            case Glyph.Home: Home(c, line); break;
            case Glyph.Retry: Retry(c, line, fill); break;
            case Glyph.Close: Close(c, line); break;
            case Glyph.More: More(c, fill); break;
            case Glyph.Tick: Tick(c, line); break;
            case Glyph.None: break;
            default: throw new ArgumentOutOfRangeException(nameof(glyph), glyph, null);
        }
    }

    private static void Play(SKCanvas c, SKPaint fill)
    {
        // Nudged right of centre: a triangle's weight sits left of its box.
        using var path = Polygon((-17, -31), (-17, 31), (33, 0));
        using var round = Ink.Stroke(fill.Color, 9);
        c.DrawPath(path, fill);
        c.DrawPath(path, round);
    }

    private static void Music(SKCanvas c, SKPaint line, SKPaint fill)
    {
        using var stems = new SKPathBuilder();
        stems.MoveTo(-12, 20);
        stems.LineTo(-12, -24);
        stems.LineTo(26, -32);
        stems.LineTo(26, 12);
        Ink.Draw(c, stems, line);
        Head(c, fill, -22, 22);
        Head(c, fill, 16, 14);

        static void Head(SKCanvas c, SKPaint fill, float x, float y)
        {
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(-22);
            c.DrawOval(0, 0, 14.5f, 11, fill);
            c.Restore();
        }
    }

    private static void Sound(SKCanvas c, SKPaint line, SKPaint fill)
    {
        using var body = Polygon((-36, -11), (-22, -11), (-4, -28), (-4, 28), (-22, 11), (-36, 11));
        using var round = Ink.Stroke(fill.Color, 7);
        c.DrawPath(body, fill);
        c.DrawPath(body, round);
        using var waves = new SKPathBuilder();
        waves.AddArc(new SKRect(-10, -16, 22, 16), -50, 100);
        waves.AddArc(new SKRect(-18, -32, 38, 32), -50, 100);
        Ink.Draw(c, waves, line);
    }

    private static void Help(SKCanvas c, SKPaint line, SKPaint fill)
    {
        using var hook = new SKPathBuilder();
        hook.AddArc(new SKRect(-17, -38, 17, -4), 180, 215);
        hook.LineTo(0, 2);
        hook.LineTo(0, 10);
        Ink.Draw(c, hook, line);
        c.DrawCircle(0, 29, 7.5f, fill);
    }

    private static void Shop(SKCanvas c, SKPaint line, SKPaint fill)
    {
        using var cart = new SKPathBuilder();
        cart.MoveTo(-38, -28);
        cart.LineTo(-27, -28);
        cart.LineTo(-17, 12);
        cart.LineTo(24, 12);
        cart.LineTo(33, -16);
        cart.LineTo(-22, -16);
        Ink.Draw(c, cart, line);
        c.DrawCircle(-12, 29, 7, fill);
        c.DrawCircle(20, 29, 7, fill);
    }

    private static void Share(SKCanvas c, SKPaint line, SKPaint fill)
    {
        using var links = new SKPathBuilder();
        links.MoveTo(22, -24);
        links.LineTo(-20, 0);
        links.LineTo(22, 24);
        using var thin = Ink.Stroke(line.Color, line.StrokeWidth * 0.8f);
        Ink.Draw(c, links, thin);
        c.DrawCircle(22, -24, 11, fill);
        c.DrawCircle(-20, 0, 11, fill);
        c.DrawCircle(22, 24, 11, fill);
    }

    private static void Home(SKCanvas c, SKPaint line)
    {
        using var house = new SKPathBuilder();
        house.MoveTo(-36, -2);
        house.LineTo(0, -33);
        house.LineTo(36, -2);
        house.MoveTo(-24, -10);
        house.LineTo(-24, 30);
        house.LineTo(24, 30);
        house.LineTo(24, -10);
        house.MoveTo(-7, 30);
        house.LineTo(-7, 12);
        house.LineTo(7, 12);
        house.LineTo(7, 30);
        Ink.Draw(c, house, line);
    }

    private static void Retry(SKCanvas c, SKPaint line, SKPaint fill)
    {
        const float r = 27;
        const float end = -100;   // degrees, y down: just left of the top
        using var arc = new SKPathBuilder();
        arc.AddArc(new SKRect(-r, -r + 3, r, r + 3), end - 285, 285);
        Ink.Draw(c, arc, line);
        // The head sits at the end of the clockwise sweep and points along it.
        float a = end * MathF.PI / 180;
        var tip = new SKPoint(MathF.Cos(a) * r, (MathF.Sin(a) * r) + 3);
        var along = new SKPoint(-MathF.Sin(a), MathF.Cos(a));
        var across = new SKPoint(MathF.Cos(a), MathF.Sin(a));
        using var head = Polygon(
            (tip.X + (along.X * 15), tip.Y + (along.Y * 15)),
            (tip.X - (along.X * 5) + (across.X * 14), tip.Y - (along.Y * 5) + (across.Y * 14)),
            (tip.X - (along.X * 5) - (across.X * 14), tip.Y - (along.Y * 5) - (across.Y * 14)));
        using var round = Ink.Stroke(fill.Color, 5);
        c.DrawPath(head, fill);
        c.DrawPath(head, round);
    }

    private static void Close(SKCanvas c, SKPaint line)
    {
        c.DrawLine(-24, -24, 24, 24, line);
        c.DrawLine(24, -24, -24, 24, line);
    }

    /// <summary>Yes: a tick of the close cross's weight, its long arm a little past the centre.</summary>
    private static void Tick(SKCanvas c, SKPaint line)
    {
        using var tick = new SKPathBuilder();
        tick.MoveTo(-29, 1);
        tick.LineTo(-9, 21);
        tick.LineTo(30, -20);
        Ink.Draw(c, tick, line);
    }

    private static void More(SKCanvas c, SKPaint fill)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -29 : 4;
            float y = i < 2 ? -29 : 4;
            c.DrawRoundRect(x, y, 25, 25, 7, 7, fill);
        }
    }

    public static SKPath Polygon(params ReadOnlySpan<(float X, float Y)> points)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) path.LineTo(points[i].X, points[i].Y);
        path.Close();
        return path.Detach();
    }
}
