using Rollway.Looks;
using Rollway.Platform.UI;
using SkiaSharp;

namespace Rollway.Art;

/// <summary>
/// The three small pictures of the help panel's second page, each on a quiet tile: a tap turns the ball, a
/// pickup adds time, falling off ends the run.
/// </summary>
internal static class RulePainter
{
    public const float Width = 220;
    public const float Height = 180;
    private const float RoadWidth = 26;
    private const float RoadSide = 13;
    private const float BallRadius = 17;

    private static readonly SKColor TapInk = Ink.Sk(UiPalette.Accent);

    public static Sprite Tap(string name)
    {
        using var art = Tile();
        var c = art.Canvas;
        // The road comes up from the lower left, turns at the ball and leaves to the upper left.
        RoadPainter.Draw(c, [new SKPoint(28, 168), new SKPoint(120, 114), new SKPoint(52, 74), new SKPoint(96, 48)], RoadWidth, RoadSide);
        Arrow(c, new SKPoint(112, 100), new SKPoint(72, 77));
        SpherePainter.Draw(c, 120, 104, BallRadius, Ball);

        // A tap: a dot with two rings spreading from it.
        const float tx = 176;
        const float ty = 58;
        using (var dot = Ink.Fill(TapInk))
        {
            c.DrawCircle(tx, ty, 10, dot);
        }
        using (var ring = Ink.Stroke(Ink.Sk(UiPalette.Accent, 0.55f), 5))
        {
            c.DrawCircle(tx, ty, 22, ring);
        }
        using (var ring = Ink.Stroke(Ink.Sk(UiPalette.Accent, 0.25f), 5))
        {
            c.DrawCircle(tx, ty, 34, ring);
        }
        return art.ToSprite(name);
    }

    public static Sprite Pickup(string name, SKTypeface face)
    {
        using var art = Tile();
        var c = art.Canvas;
        RoadPainter.Draw(c, [new SKPoint(14, 150), new SKPoint(120, 88)], RoadWidth, RoadSide);
        SpherePainter.Draw(c, 44, 122, BallRadius, Ball);
        SpherePainter.Draw(c, 92, 95, 10, UiPalette.Coin, contactShadow: false);

        // A stopwatch that gains two seconds.
        const float wx = 160;
        const float wy = 84;
        const float wr = 36;
        using (var ink = Ink.Fill(Ink.Sk(UiPalette.Secondary)))
        {
            c.DrawRoundRect(wx - 9, wy - wr - 15, 18, 12, 4, 4, ink);
            c.Save();
            c.RotateDegrees(45, wx, wy);
            c.DrawRoundRect(wx - 5, wy - wr - 10, 10, 12, 3, 3, ink);
            c.Restore();
            c.DrawCircle(wx, wy, wr, ink);
        }
        using (var dial = Ink.Fill(Ink.Sk(UiPalette.Panel)))
        {
            c.DrawCircle(wx, wy, wr - 7, dial);
        }
        using (var font = new SKFont(face, 30) { Subpixel = true, Edging = SKFontEdging.Antialias })
        using (var text = Ink.Fill(Ink.Sk(UiPalette.Accent)))
        {
            const string gain = "+2";
            font.MeasureText(gain, out var bounds);
            c.DrawText(gain, wx - bounds.MidX, wy - bounds.MidY, SKTextAlign.Left, font, text);
        }
        return art.ToSprite(name);
    }

    public static Sprite Fall(string name)
    {
        using var art = Tile();
        var c = art.Canvas;
        RoadPainter.Draw(c, [new SKPoint(14, 118), new SKPoint(112, 62)], RoadWidth, RoadSide);

        // The path the ball took off the end, dashed, and the ball below, beyond the edge.
        using (var path = new SKPathBuilder())
        {
            path.MoveTo(100, 58);
            path.QuadTo(140, 40, 156, 122);
            using var dash = Ink.Stroke(Ink.Sk(UiPalette.TextMuted), 5);
            dash.PathEffect = SKPathEffect.CreateDash([2, 11], 0);
            Ink.Draw(c, path, dash);
        }
        SpherePainter.Draw(c, 160, 138, BallRadius, Ball, contactShadow: false);

        // The run is over: a red badge with a cross, in the style of the chosen colour's tick.
        const float bx = 186;
        const float by = 112;
        using (var ring = Ink.Fill(Ink.Sk(UiPalette.PanelInset)))
        {
            c.DrawCircle(bx, by, 17, ring);
        }
        using (var badge = Ink.Fill(TapInk))
        {
            c.DrawCircle(bx, by, 13, badge);
        }
        using (var cross = Ink.Stroke(SKColors.White, 3.5f))
        {
            c.DrawLine(bx - 5, by - 5, bx + 5, by + 5, cross);
            c.DrawLine(bx + 5, by - 5, bx - 5, by + 5, cross);
        }
        return art.ToSprite(name);
    }

    private static ArtCanvas Tile()
    {
        var art = new ArtCanvas(Width, Height);
        using var fill = Ink.Fill(Ink.Sk(UiPalette.PanelInset));
        art.Canvas.DrawRoundRect(0, 0, Width, Height, 24, 24, fill);
        art.Canvas.ClipRoundRect(new SKRoundRect(new SKRect(0, 0, Width, Height), 24), SKClipOperation.Intersect, antialias: true);
        return art;
    }

    /// <summary>A white arrow along the road, showing the way the ball goes after the tap.</summary>
    private static void Arrow(SKCanvas c, SKPoint from, SKPoint to)
    {
        var d = new SKPoint(to.X - from.X, to.Y - from.Y);
        float len = MathF.Sqrt((d.X * d.X) + (d.Y * d.Y));
        var u = new SKPoint(d.X / len, d.Y / len);
        var n = new SKPoint(-u.Y, u.X);
        using var shaft = Ink.Stroke(SKColors.White, 5);
        c.DrawLine(from, new SKPoint(to.X - (u.X * 8), to.Y - (u.Y * 8)), shaft);
        using var head = GlyphPainter.Polygon(
            (to.X + (u.X * 4), to.Y + (u.Y * 4)),
            (to.X - (u.X * 10) + (n.X * 9), to.Y - (u.Y * 10) + (n.Y * 9)),
            (to.X - (u.X * 10) - (n.X * 9), to.Y - (u.Y * 10) - (n.Y * 9)));
        using var fill = Ink.Fill(SKColors.White);
        c.DrawPath(head, fill);
    }

    /// <summary>The ball's first colour, darker than the pickups as on the track.</summary>
    private static readonly Rollway.Platform.Core.Color Ball = Rollway.Platform.Core.Color.FromBytes(150, 8, 8);
}
