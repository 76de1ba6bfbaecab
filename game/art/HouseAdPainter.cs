using Rollway.Looks;
using Rollway.Platform.Core;
using Rollway.Platform.UI;
using SkiaSharp;

namespace Rollway.Art;

/// <summary>
/// The picture of the house advertisement: the track climbing through the sky in blocks, the ball rolling
/// up it between pickups. It sits at the top of a card, with the wordmark, the words and the close button
/// laid out by the screen.
/// </summary>
internal static class HouseAdPainter
{
    public const float Width = 520;
    public const float Height = 440;
    private const float Radius = 24;
    private const float Tile = 32;          // a tile's edge on screen, in canvas units
    private const float Pillar = 150;       // how far the blocks' sides fall below their tops

    /// <summary>The runs of the track, tile by tile: along one axis, then the other, in turn.</summary>
    private static readonly int[] Runs = [5, 7, 4, 6, 7, 5, 6];

    private static readonly Color BallColor = Color.FromBytes(150, 8, 8);

    public static Sprite Paint(string name)
    {
        using var art = new ArtCanvas(Width, Height);
        var c = art.Canvas;
        var scene = new SKRect(0, 0, Width, Height);
        c.Clear(Ink.Sk(UiPalette.Sky));
        Track(c, new SKPoint(scene.MidX - 30, scene.Bottom + 6));

        // Round the corners by cutting away what lies outside them, cheaper than clipping every tile.
        using (var corners = new SKPathBuilder { FillType = SKPathFillType.EvenOdd })
        {
            corners.AddRect(scene);
            corners.AddRoundRect(scene, Radius, Radius);
            using var cut = Ink.Fill(SKColors.Black);
            cut.BlendMode = SKBlendMode.DstOut;
            Ink.Draw(c, corners, cut);
        }
        return art.ToSprite(name);
    }

    /// <summary>
    /// The track as blocks seen from above at an angle: one axis runs up to the right, the other up to the
    /// left. Farther tiles are drawn first so nearer ones cover their sides.
    /// </summary>
    private static void Track(SKCanvas c, SKPoint start)
    {
        var ax = new SKPoint(Tile * 0.866f, -Tile * 0.5f);
        var az = new SKPoint(-Tile * 0.866f, -Tile * 0.5f);
        int count = 1;
        foreach (int run in Runs) count += run;
        Span<SKPoint> tiles = stackalloc SKPoint[count];
        tiles[0] = start;
        int n = 1;
        for (int r = 0; r < Runs.Length; r++)
        {
            var step = r % 2 == 0 ? ax : az;
            for (int i = 0; i < Runs[r]; i++, n++) tiles[n] = new SKPoint(tiles[n - 1].X + step.X, tiles[n - 1].Y + step.Y);
        }

        using var top = Ink.Fill(Ink.Sk(Ink.Shade(UiPalette.Secondary, 0.1f)));
        using var left = Ink.Fill(Ink.Sk(UiPalette.Secondary));
        using var right = Ink.Fill(Ink.Sk(UiPalette.SecondaryDark));
        for (int i = tiles.Length - 1; i >= 0; i--)
        {
            var p = tiles[i];
            if (p.Y < -Tile) continue;   // above the picture
            // The top is a diamond around p; its lower corners fall into the two sides.
            var n0 = new SKPoint(p.X, p.Y - (Tile * 0.5f));
            var e = new SKPoint(p.X + (Tile * 0.866f), p.Y);
            var s = new SKPoint(p.X, p.Y + (Tile * 0.5f));
            var w = new SKPoint(p.X - (Tile * 0.866f), p.Y);
            using (var face = GlyphPainter.Polygon((w.X, w.Y), (s.X, s.Y), (s.X, s.Y + Pillar), (w.X, w.Y + Pillar)))
            {
                c.DrawPath(face, left);
            }
            using (var face = GlyphPainter.Polygon((s.X, s.Y), (e.X, e.Y), (e.X, e.Y + Pillar), (s.X, s.Y + Pillar)))
            {
                c.DrawPath(face, right);
            }
            using (var face = GlyphPainter.Polygon((n0.X, n0.Y), (e.X, e.Y), (s.X, s.Y), (w.X, w.Y)))
            {
                c.DrawPath(face, top);
            }
            if (i is 8 or 14 or 19 or 25 or 31 or 36)
            {
                SpherePainter.Draw(c, p.X, p.Y - 9, 10, UiPalette.Coin);
            }
        }
        var ball = tiles[3];
        SpherePainter.Draw(c, ball.X, ball.Y - 18, 20, BallColor);
    }
}
