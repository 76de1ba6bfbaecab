using System.Runtime.InteropServices;
using SkiaSharp;

namespace Rollway.Platform.Text;

/// <summary>
/// Draws one glyph, by glyph id, into an alpha-only scratch bitmap with SkiaSharp: antialiased, whole-pixel
/// positions, slight hinting. The scratch bitmap, paint and fonts are kept, so a new glyph costs no allocation
/// once its face and size have been seen.
/// </summary>
internal sealed unsafe partial class GlyphRasterizer : IDisposable
{
    public const int Padding = 1;
    private const int GlyphIdEncoding = (int)SKTextEncoding.GlyphId;

    private readonly Dictionary<long, SKFont> fonts = [];
    private readonly SKPaint paint = new() { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
    private SKBitmap? scratch;
    private SKCanvas? canvas;

    /// <summary>Rasterises the glyph; false when it has no ink. The pixels stay valid until the next call.</summary>
    public bool Rasterize(FontFace face, ushort glyph, int pixelSize, out ReadOnlySpan<byte> pixels, out int width,
        out int height, out int rowBytes, out int left, out int top)
    {
        pixels = default;
        width = height = rowBytes = left = top = 0;
        var font = FontFor(face, pixelSize);
        if (font == null) return false;
        Span<ushort> ids = stackalloc ushort[1];
        ids[0] = glyph;
        Span<float> advances = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(ids, advances, bounds, null);
        var b = bounds[0];
        if (b.Width <= 0 || b.Height <= 0) return false;
        left = (int)MathF.Floor(b.Left) - Padding;
        top = (int)MathF.Floor(b.Top) - Padding;
        width = (int)MathF.Ceiling(b.Right) + Padding - left;
        height = (int)MathF.Ceiling(b.Bottom) + Padding - top;
        EnsureScratch(width, height);
        canvas!.Clear(SKColors.Transparent);
        ushort id = glyph;
        DrawSimpleText(canvas.Handle, &id, sizeof(ushort), GlyphIdEncoding, -left, -top, font.Handle, paint.Handle);
        canvas.Flush();
        rowBytes = scratch!.RowBytes;
        pixels = scratch.GetPixelSpan();
        return true;
    }

    private SKFont? FontFor(FontFace face, int pixelSize)
    {
        long key = ((long)face.Id << 32) | (uint)pixelSize;
        if (fonts.TryGetValue(key, out var font)) return font;
        var typeface = face.Typeface;
        if (typeface == null) return null;
        font = new SKFont(typeface, pixelSize)
        {
            Subpixel = false,
            Hinting = SKFontHinting.Slight,
            Edging = SKFontEdging.Antialias,
        };
        fonts.Add(key, font);
        return font;
    }

    private void EnsureScratch(int width, int height)
    {
        if (scratch != null && scratch.Width >= width && scratch.Height >= height) return;
        int w = Math.Max(width, scratch?.Width ?? 128);
        int h = Math.Max(height, scratch?.Height ?? 128);
        canvas?.Dispose();
        scratch?.Dispose();
        scratch = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        canvas = new SKCanvas(scratch);
    }

    public void Dispose()
    {
        foreach (var font in fonts.Values) font.Dispose();
        fonts.Clear();
        canvas?.Dispose();
        scratch?.Dispose();
        paint.Dispose();
    }

    // SkiaSharp's own C entry point: drawing glyph ids through it needs no managed text blob per glyph.
    [LibraryImport("libSkiaSharp", EntryPoint = "sk_canvas_draw_simple_text")]
    private static partial void DrawSimpleText(nint canvas, void* text, nuint byteLength, int encoding, float x, float y,
        nint font, nint paint);
}
