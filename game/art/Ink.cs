/*
 * Turns the platform's float colours into Skia's byte colours and builds the antialiased paints
 * that painters draw with. Shade works on float colours, so it comes before Sk, as in
 * Fill(Sk(Shade(c, 0.4f))). Each paint is a new object that the caller owns and disposes.
 */
using Rollway.Platform.Core;
using SkiaSharp;

namespace Rollway.Art;

/// <summary>Paints and colour arithmetic shared by the painters.</summary>
internal static class Ink
{
    public static SKColor Sk(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Scales the colour's own alpha instead of replacing it: 0.5 on a colour of alpha 0.5 gives
    /// 0.25, stored as 64.
    /// </summary>
    public static SKColor Sk(Color c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    public static SKColor White(float alpha) => new(255, 255, 255, Byte(alpha));

    public static SKColor Black(float alpha) => new(0, 0, 0, Byte(alpha));

    /// <summary>Moves a colour towards white (amount above 0) or black (below 0), keeping its alpha.</summary>
    public static Color Shade(Color c, float amount) => amount >= 0
        ? new Color(c.R + ((1 - c.R) * amount), c.G + ((1 - c.G) * amount), c.B + ((1 - c.B) * amount), c.A)
        : new Color(c.R * (1 + amount), c.G * (1 + amount), c.B * (1 + amount), c.A);

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    public static SKPaint Stroke(SKColor color, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = color,
        StrokeWidth = width,
        StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A fill blurred into a soft shadow; sigma in canvas units.</summary>
    public static SKPaint Shadow(SKColor color, float sigma) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Color = color,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>A top-to-bottom gradient fill between two colours.</summary>
    public static SKPaint Vertical(SKColor top, SKColor bottom, float y0, float y1) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), [top, bottom], SKShaderTileMode.Clamp),
    };

    public static void Draw(SKCanvas canvas, SKPathBuilder path, SKPaint paint)
    {
        // The snapshot leaves the builder's contents in place, so a caller can draw the same shape
        // again with another paint.
        using var shape = path.Snapshot();
        canvas.DrawPath(shape, paint);
    }

    /// <summary>
    /// Clamps before the cast, so 1.2 ends at 255 instead of wrapping; 0.5 gives 127.5, which
    /// rounds to 128.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
