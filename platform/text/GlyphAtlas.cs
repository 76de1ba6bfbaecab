using System.Drawing;
using System.Numerics;

namespace Rollway.Platform.Text;

/// <summary>
/// Coverage pages holding every glyph drawn so far, keyed by face, glyph and whole pixel size, rasterised on first
/// use and packed on shelves. A page's <see cref="AtlasPage.Version"/> grows when a glyph lands on it.
/// </summary>
public sealed class GlyphAtlas
{
    internal const int PageSize = 1024;

    /// <summary>Larger text is drawn from glyphs of this size, scaled up.</summary>
    internal const int MaxPixelSize = 256;

    private readonly List<AtlasPage> pages = [];
    // Room for the glyphs of a few screens in every language, so that a new glyph rarely grows a table.
    private readonly List<Shelf> shelves = new(256);
    private readonly Dictionary<long, AtlasGlyph> glyphs = new(2048);
    private readonly GlyphRasterizer rasterizer = new();

    internal GlyphAtlas()
    {
    }

    public IReadOnlyList<AtlasPage> Pages => pages;

    internal int GlyphCount => glyphs.Count;

    internal AtlasGlyph Get(FontFace? face, ushort glyph, float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 1, MaxPixelSize);
        if (face == null) return new AtlasGlyph(0, Rectangle.Empty, Vector2.Zero, size);
        long key = ((long)face.Id << 32) | ((long)glyph << 12) | (uint)size;
        if (glyphs.TryGetValue(key, out var found)) return found;
        var placed = Rasterize(face, glyph, size);
        glyphs.Add(key, placed);
        return placed;
    }

    private AtlasGlyph Rasterize(FontFace face, ushort glyph, int size)
    {
        if (pages.Count == 0) AddPage();
        if (!rasterizer.Rasterize(face, glyph, size, out var pixels, out int w, out int h, out int rowBytes, out int left, out int top)
            || w > PageSize || h > PageSize)
        {
            return new AtlasGlyph(0, Rectangle.Empty, Vector2.Zero, size);
        }
        var (page, x, y) = Allocate(w, h);
        var target = pages[page];
        var coverage = target.Coverage;
        for (int row = 0; row < h; row++)
        {
            pixels.Slice(row * rowBytes, w).CopyTo(coverage.AsSpan((y + row) * target.Width + x, w));
        }
        target.Version++;
        return new AtlasGlyph(page, new Rectangle(x, y, w, h), new Vector2(left, top), size);
    }

    // Shelves: a glyph goes on the first shelf of about its height with room left, or opens a new shelf.
    private (int Page, int X, int Y) Allocate(int w, int h)
    {
        const int gap = 1;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (h <= s.Height && h * 4 >= s.Height * 3 && s.X + w <= PageSize)
            {
                shelves[i] = s with { X = s.X + w + gap };
                return (s.Page, s.X, s.Y);
            }
        }
        int page = pages.Count - 1;
        int top = 0;
        for (int i = 0; i < shelves.Count; i++)
        {
            if (shelves[i].Page == page) top = Math.Max(top, shelves[i].Y + shelves[i].Height + gap);
        }
        if (top + h > PageSize)
        {
            AddPage();
            page++;
            top = 0;
        }
        shelves.Add(new Shelf(page, top, h, w + gap));
        return (page, 0, top);
    }

    private void AddPage()
    {
        pages.Add(new AtlasPage(PageSize, PageSize));
        // Shelves of full pages stay: their gaps still take glyphs.
    }

    internal void Release() => rasterizer.Dispose();

    private readonly record struct Shelf(int Page, int Y, int Height, int X);
}
