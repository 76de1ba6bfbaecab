using SkiaSharp;
using HbBlob = HarfBuzzSharp.Blob;
using HbFace = HarfBuzzSharp.Face;
using HbFont = HarfBuzzSharp.Font;

namespace Rollway.Platform.Text;

/// <summary>
/// One loaded face: HarfBuzz shapes with it in font units (no hinting, so advances scale linearly with the size),
/// SkiaSharp rasterises its glyphs once the atlas needs them.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private readonly HbFace face;
    private SKTypeface? typeface;
    private bool typefaceTried;

    private FontFace(int id, FontFile file, HbFace face, HbFont font)
    {
        Id = id;
        File = file;
        this.face = face;
        Font = font;
        float upem = face.UnitsPerEm > 0 ? face.UnitsPerEm : 1000;
        UnitsPerEm = upem;
        if (font.TryGetHorizontalFontExtents(out var extents))
        {
            Ascent = extents.Ascender / upem;
            Descent = -extents.Descender / upem;
            LineGap = extents.LineGap / upem;
        }
        if (Ascent <= 0 && Descent <= 0)
        {
            Ascent = 0.8f;
            Descent = 0.2f;
        }
    }

    public int Id { get; }
    public FontFile File { get; }
    public HbFont Font { get; }
    public float UnitsPerEm { get; }

    /// <summary>Above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Below the baseline, in ems (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Loads the face, or returns null when the file cannot be read as a font.</summary>
    public static FontFace? Load(int id, FontFile file, HbBlob blob)
    {
        var face = new HbFace(blob, 0);
        if (face.GlyphCount <= 0)
        {
            face.Dispose();
            return null;
        }
        return new FontFace(id, file, face, new HbFont(face));
    }

    /// <summary>A real glyph (not .notdef) for the code point.</summary>
    public bool HasGlyph(int codepoint) => Font.TryGetGlyph(codepoint, out uint glyph) && glyph != 0;

    /// <summary>SkiaSharp's view of the same face, opened on first use; null when SkiaSharp cannot read it.</summary>
    public SKTypeface? Typeface
    {
        get
        {
            if (!typefaceTried)
            {
                typefaceTried = true;
                typeface = SKTypeface.FromFile(File.Path);
            }
            return typeface;
        }
    }

    public void Dispose()
    {
        typeface?.Dispose();
        Font.Dispose();
        face.Dispose();
    }
}
