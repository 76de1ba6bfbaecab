using System.Drawing;
using System.Numerics;

namespace Rollway.Platform.Text;

/// <summary>
/// A glyph's coverage bitmap in the atlas. An empty <see cref="Source"/> means the glyph has no ink (a space):
/// nothing to draw. When the wanted pixel size differs from <see cref="PixelSize"/> (rounding, or very large
/// text), scale the quad and the offset by wanted / PixelSize.
/// </summary>
public readonly struct AtlasGlyph
{
    /// <summary>Index into <see cref="GlyphAtlas.Pages"/>.</summary>
    public readonly int Page;
    /// <summary>Pixels in the page.</summary>
    public readonly Rectangle Source;
    /// <summary>Top-left of the bitmap from the pen position, in pixels at <see cref="PixelSize"/>, y down.</summary>
    public readonly Vector2 Offset;
    /// <summary>The em size in pixels the glyph was rasterised at.</summary>
    public readonly float PixelSize;

    internal AtlasGlyph(int page, Rectangle source, Vector2 offset, float pixelSize)
    {
        Page = page;
        Source = source;
        Offset = offset;
        PixelSize = pixelSize;
    }
}
