using System.Runtime.InteropServices;
using Rollway.Platform.Core;
using SkiaSharp;

namespace Rollway.Assets.Art;

/// <summary>
/// The game's icon: a tile of light sky with the track climbing through it in blocks, as the house ad shows
/// it, and the red ball on the near run. One picture for the window, the desktop's menus, the Windows program
/// and the macOS bundle, painted at whatever size is asked for: small sizes fill more of their square, as
/// small icons do, and leave out the pickup and the shadow that would only blur there.
/// </summary>
public static class AppIconPainter
{
    public const int MinSize = 8;
    public const int MaxSize = 2048;

    // The picture is laid out on a square of 1024 units and scaled to the size asked for.
    private const float Units = 1024;
    private const float Tile = 150;         // a tile's edge on screen, in the body's 824 units
    private const float Pillar = 900;       // how far the blocks' sides fall: past the bottom of the tile
    private const float BallRadius = 84;
    private const float SmallBallRadius = 112;   // where a few pixels must still read as the ball

    /// <summary>The runs of the track from the nearest tile, along one axis and the other in turn.</summary>
    private static readonly int[] Runs = [2, 2, 2];

    /// <summary>
    /// The icon at <paramref name="size"/> x <paramref name="size"/> pixels: RGBA, 8 bits a channel, rows from
    /// the top, alpha not premultiplied (as PNG files and raylib's images take it).
    /// </summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, MinSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, MaxSize);
        var premul = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(size / Units);
            Draw(canvas, size);
            canvas.Flush();
        }

        var straight = premul.WithAlphaType(SKAlphaType.Unpremul);
        byte[] rgba = new byte[straight.BytesSize];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            if (!bitmap.PeekPixels().ReadPixels(straight, handle.AddrOfPinnedObject(), straight.RowBytes))
            {
                throw new InvalidOperationException("Skia could not read back a " + size + " px icon");
            }
        }
        finally
        {
            handle.Free();
        }
        return rgba;
    }

    private static void Draw(SKCanvas c, int size)
    {
        // The margin of the desktops' large icons (about a tenth of the square, room for the shadow); small
        // ones keep only a sliver, since every pixel counts there.
        float margin = size >= 128 ? 100 : size >= 48 ? 56 : 16;
        var body = new SKRect(margin, margin, Units - margin, Units - margin);
        float radius = body.Width * 0.225f;
        bool detailed = size >= 48;

        if (detailed)
        {
            using var shadow = Ink.Shadow(Ink.Black(0.30f), 14);
            c.DrawRoundRect(PanelPainter.Shift(body, 12), radius, radius, shadow);
        }
        using (var sky = Ink.Vertical(Ink.Sk(Ink.Shade(UiPalette.Sky, 0.55f)), Ink.Sk(Ink.Shade(UiPalette.Sky, -0.06f)), body.Top, body.Bottom))
        {
            c.DrawRoundRect(body, radius, radius, sky);
        }

        c.Save();
        using (var clip = new SKPathBuilder())
        {
            clip.AddRoundRect(body, radius, radius);
            using var shape = clip.Snapshot();
            c.ClipPath(shape, antialias: true);
        }
        // The track fills the tile's middle whatever its margin: laid out on the body, not on the square.
        float scale = body.Width / (Units - 200);
        c.Translate(body.Left, body.Top);
        c.Scale(scale);
        // Faces are drawn a pixel wider than they are, so that no seam of sky shows where two of them meet.
        Track(c, detailed, Units / size / scale);
        c.Restore();

        // A faint rim keeps the light tile apart from a light menu or desktop behind it.
        using var rim = Ink.Stroke(Ink.Sk(Ink.Shade(UiPalette.Sky, -0.32f), 0.55f), MathF.Max(4, Units / size));
        c.DrawRoundRect(PanelPainter.Inset(body, rim.StrokeWidth / 2), radius, radius, rim);
    }

    /// <summary>
    /// The track as blocks seen from above at an angle, in the body's own 824 units: it comes in at the bottom,
    /// turns twice and leaves at the top, the ball on its near run. Farther tiles go first so that nearer ones
    /// cover their sides.
    /// </summary>
    private static void Track(SKCanvas c, bool detailed, float pixel)
    {
        float dx = Tile * 0.866f;
        float dy = Tile * 0.5f;
        var ax = new SKPoint(dx, -dy);
        var az = new SKPoint(-dx, -dy);
        int count = 1;
        foreach (int run in Runs) count += run;
        Span<SKPoint> tiles = stackalloc SKPoint[count];
        tiles[0] = new SKPoint(282, 645);
        int n = 1;
        for (int r = 0; r < Runs.Length; r++)
        {
            var step = r % 2 == 0 ? ax : az;
            for (int i = 0; i < Runs[r]; i++, n++) tiles[n] = new SKPoint(tiles[n - 1].X + step.X, tiles[n - 1].Y + step.Y);
        }

        using var top = Face(Ink.Shade(UiPalette.Secondary, 0.1f), pixel);
        using var left = Face(UiPalette.Secondary, pixel);
        using var right = Face(UiPalette.SecondaryDark, pixel);
        // The sides first, the farthest block's first; then the tops, which no side ever covers, as one shape.
        using var tops = new SKPathBuilder();
        for (int i = tiles.Length - 1; i >= 0; i--)
        {
            var p = tiles[i];
            var south = new SKPoint(p.X, p.Y + dy);
            var east = new SKPoint(p.X + dx, p.Y);
            var west = new SKPoint(p.X - dx, p.Y);
            using (var face = GlyphPainter.Polygon((west.X, west.Y), (south.X, south.Y), (south.X, south.Y + Pillar), (west.X, west.Y + Pillar)))
            {
                c.DrawPath(face, left);
            }
            using (var face = GlyphPainter.Polygon((south.X, south.Y), (east.X, east.Y), (east.X, east.Y + Pillar), (south.X, south.Y + Pillar)))
            {
                c.DrawPath(face, right);
            }
            tops.MoveTo(p.X, p.Y - dy);
            tops.LineTo(east);
            tops.LineTo(south);
            tops.LineTo(west);
            tops.Close();
        }
        Ink.Draw(c, tops, top);
        if (detailed)
        {
            var pickup = tiles[5];
            SpherePainter.Draw(c, pickup.X, pickup.Y - 26, 30, UiPalette.Coin);
        }
        var ball = tiles[1];
        float radius = detailed ? BallRadius : SmallBallRadius;
        SpherePainter.Draw(c, ball.X, ball.Y - (radius * 0.72f), radius, WordmarkPainter.BallRed, contactShadow: detailed);
    }

    private static SKPaint Face(Platform.Core.Color color, float seam) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.StrokeAndFill,
        StrokeWidth = seam,
        StrokeJoin = SKStrokeJoin.Miter,
        Color = Ink.Sk(color),
    };
}
