/*
 * Strokes one polyline twice, first the darker side shifted down, then the top over it, so the
 * side shows only where left uncovered.
 */
using SkiaSharp;
using Rollway.Looks;

namespace Rollway.Art;

/// <summary>The track in miniature: a charcoal strip on a darker side, with square ends and turns.</summary>
internal static class RoadPainter
{
    public static void Draw(SKCanvas c, ReadOnlySpan<SKPoint> points, float width, float side)
    {
        using var path = new SKPathBuilder();
        // Reads the first point unconditionally, so points must not be empty.
        path.MoveTo(points[0]);
        for (int i = 1; i < points.Length; i++) path.LineTo(points[i]);
        using var sidePaint = Ink.Stroke(Ink.Sk(UiPalette.SecondaryDark), width, SKStrokeCap.Butt);
        // Replaces the join set by Ink.Stroke, which would round off the turns.
        sidePaint.StrokeJoin = SKStrokeJoin.Miter;
        using var topPaint = Ink.Stroke(Ink.Sk(UiPalette.Secondary), width, SKStrokeCap.Butt);
        topPaint.StrokeJoin = SKStrokeJoin.Miter;
        c.Save();
        c.Translate(0, side);
        Ink.Draw(c, path, sidePaint);
        c.Restore();
        Ink.Draw(c, path, topPaint);
    }
}
