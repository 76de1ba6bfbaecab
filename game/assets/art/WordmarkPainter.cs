using Rollway.Platform.Core;
using Rollway.Platform.UI;
using SkiaSharp;

namespace Rollway.Assets.Art;

/// <summary>
/// "Rollway" in a heavy sans, charcoal like the track, its "o" the red ball, over a zig-zag like the road
/// the ball takes.
/// </summary>
internal static class WordmarkPainter
{
    private const float TextSize = 150;
    private const float Weight = 3.5f;   // extra outline that turns the bold face into a black one
    private const float Tracking = -2;
    private const float Margin = 14;
    private const float RoadWidth = 12;
    private const float RoadSide = 6;
    private const float RoadBand = 36;
    private const float RoadDrop = 18;   // from the baseline to the road's highest turn

    /// <summary>
    /// The lengths of the road's straight runs, rising and falling in turn at the track's on-screen slope of
    /// one in two; they end at the height where they began.
    /// </summary>
    private static readonly float[] Runs = [48, 32, 40, 48, 36, 24, 36, 52, 36, 28, 40, 52];

    /// <summary>The ball's red, a shade brighter than in the scene so it holds its own beside the letters (and in the icon).</summary>
    public static readonly Color BallRed = Color.FromBytes(204, 34, 34);

    public static Sprite Paint(string name, SKTypeface face)
    {
        var size = Size(face);
        using var art = new ArtCanvas(size.Width, size.Height);
        Draw(art.Canvas, face);
        return art.ToSprite(name);
    }

    /// <summary>The wordmark's box in canvas units, margins included.</summary>
    public static SKSize Size(SKTypeface face)
    {
        using var font = Font(face);
        var m = new Metrics(font);
        float width = m.WordWidth + (2 * Margin) + (2 * Weight);
        float height = m.CapHeight + MathF.Max(m.Descent, RoadDrop + RoadBand + RoadWidth + RoadSide) + (2 * Margin);
        return new SKSize(width, height);
    }

    /// <summary>Draws the wordmark with its box's top left at the origin.</summary>
    public static void Draw(SKCanvas c, SKTypeface face)
    {
        using var font = Font(face);
        var m = new Metrics(font);
        float x0 = Margin + Weight;
        float baseline = Margin + Weight + m.CapHeight;
        // A layer of its own, so the gaps cut round the letters never reach what lies under the wordmark.
        c.SaveLayer();

        // The road: the track as the camera sees it, turning in turn up and down in runs of uneven length,
        // standing on a darker side like the tiles and the buttons' lips.
        float roadY = baseline + RoadDrop + (RoadWidth / 2) + RoadBand;
        float total = 0;
        foreach (float run in Runs) total += run;
        float unit = (m.WordWidth - RoadWidth) / total;
        Span<SKPoint> turns = stackalloc SKPoint[Runs.Length + 1];
        turns[0] = new SKPoint(x0 + (RoadWidth / 2), roadY);
        for (int i = 0; i < Runs.Length; i++)
        {
            float run = Runs[i] * unit;
            turns[i + 1] = new SKPoint(turns[i].X + run, turns[i].Y + (i % 2 == 0 ? -run / 2 : run / 2));
        }
        RoadPainter.Draw(c, turns, RoadWidth, RoadSide);

        // The descender of the y crosses the road: a clear gap around it keeps the two apart.
        using var knockout = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Weight + 14, StrokeJoin = SKStrokeJoin.Round, BlendMode = SKBlendMode.DstOut };
        using var letters = new SKPaint { IsAntialias = true, Color = Ink.Sk(UiPalette.TextDark), Style = SKPaintStyle.StrokeAndFill, StrokeWidth = Weight, StrokeJoin = SKStrokeJoin.Round };
        using (var r = font.GetTextPath("R", new SKPoint(x0, baseline)))
        {
            c.DrawPath(r, letters);
        }
        float tailX = x0 + m.CapWidth + Tracking + m.OWidth + Tracking;
        using (var rest = font.GetTextPath("llwa", new SKPoint(tailX, baseline)))
        {
            c.DrawPath(rest, letters);
        }
        using (var y = font.GetTextPath("y", new SKPoint(tailX + font.MeasureText("llwa"), baseline)))
        {
            c.DrawPath(y, knockout);
            c.DrawPath(y, letters);
        }

        float ballR = m.BallDiameter / 2;
        float ballX = x0 + m.CapWidth + Tracking + ((m.OWidth - m.BallDiameter) / 2) + ballR;
        float ballY = baseline - ballR + (Weight * 0.5f);
        SpherePainter.Draw(c, ballX, ballY, ballR, BallRed, contactShadow: false);
        c.Restore();
    }

    private static SKFont Font(SKTypeface face) => new(face, TextSize) { Subpixel = true, Edging = SKFontEdging.Antialias };

    private readonly struct Metrics
    {
        public Metrics(SKFont font)
        {
            CapWidth = font.MeasureText("R");
            OWidth = font.MeasureText("o");
            float tail = font.MeasureText("llway");
            font.GetFontMetrics(out var metrics);
            float xHeight = metrics.XHeight > 0 ? metrics.XHeight : TextSize * 0.54f;
            font.MeasureText("Rlly", out var ink);
            CapHeight = -ink.Top;
            Descent = ink.Bottom;
            BallDiameter = xHeight * 1.06f;
            WordWidth = CapWidth + Tracking + OWidth + Tracking + tail;
        }

        public float CapWidth { get; }
        public float OWidth { get; }
        public float CapHeight { get; }
        public float Descent { get; }
        public float BallDiameter { get; }
        public float WordWidth { get; }
    }
}
