using System.Numerics;
using System.Text;

namespace Rollway.Platform.Text;

/// <summary>
/// Shaped text for the interface: the faces that ship with the game, a fallback chain per language, HarfBuzz
/// shaping, line breaking, alignment and shrink-to-fit, and an atlas of glyphs rasterised by SkiaSharp.
/// Main thread only. Laying out again (a score that changes) allocates nothing once warm.
/// </summary>
public sealed class TextEngine : ITextMeasure
{
    private const float DefaultMinSize = 1f;
    private const int ShrinkSteps = 12;

    // A hundredth of a canvas unit: float rounding, never a visible overflow.
    private const float FitTolerance = 0.01f;

    private static TextEngine? shared;

    private readonly ShippedFonts fonts;
    private readonly Action<string> log;
    private readonly Dictionary<string, TextLanguage> languages = new(StringComparer.Ordinal);
    private readonly TextShaper shaper = new();
    private readonly LineBreaker breaker = new();
    private FontCatalog? catalog;
    private GlyphAtlas? atlas;
    private string? lastCode;
    private TextLanguage? lastLanguage;

    internal TextEngine(ShippedFonts fonts, Action<string> log)
    {
        this.fonts = fonts;
        this.log = log;
        shaper.Words = new WordBreaker(() => ShippedWords.LoadThai(fonts.Resources, log));
    }

    /// <summary>The process-wide engine; it finds and opens its fonts on first use.</summary>
    public static TextEngine Shared => shared ??= new TextEngine(ShippedFonts.Default, line => Log?.Invoke(line));

    /// <summary>Where the shared engine's lines go (a missing font, say); set it before the first text is laid out.</summary>
    public static Action<string>? Log { get; set; }

    public GlyphAtlas Atlas => atlas ??= new GlyphAtlas();

    /// <summary>
    /// The first face of a language's chain as SkiaSharp sees it, for art that sets a few words or digits itself;
    /// null when no font could be found.
    /// </summary>
    public SkiaSharp.SKTypeface? Typeface(FontWeight weight, string? language = null)
    {
        var chain = LanguageOf(language).Chain(weight);
        for (int i = 0; i < chain.Length; i++)
        {
            var typeface = Catalog.Faces[chain[i]].Typeface;
            if (typeface is not null) return typeface;
        }
        return null;
    }

    private FontCatalog Catalog => catalog ??= new FontCatalog(fonts, log);

    /// <summary>
    /// Shapes and lays out the text in a box of canvas units (a side of 0 or less is unbounded): lines broken to
    /// the width when wrapping, aligned, and the size reduced until it fits when the style asks for it.
    /// </summary>
    public void Layout(ReadOnlySpan<char> text, in TextStyle style, Vector2 box, TextLayout into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var language = LanguageOf(style.Language);
        var chain = language.Chain(style.Weight);
        if (text.IsEmpty || chain.Length == 0 || !(style.Size > 0))
        {
            into.Begin(0);
            into.Finish(Math.Max(style.Size, 0), Vector2.Zero, 0, false);
            return;
        }
        shaper.Shape(text, chain, language, Catalog.Faces);

        float spacing = style.LineSpacing > 0 ? style.LineSpacing : 1f;
        float width = box.X > 0 ? box.X : float.PositiveInfinity;
        float height = box.Y > 0 ? box.Y : float.PositiveInfinity;
        float size = style.Size;
        bool overflows = !Fits(size, width, height, style.Wrap, spacing);
        if (overflows && style.ShrinkToFit)
        {
            float min = Math.Min(style.MinSize > 0 ? style.MinSize : DefaultMinSize, size);
            size = Shrink(min, size, width, height, style.Wrap, spacing, out overflows);
            Fits(size, width, height, style.Wrap, spacing);
        }
        Place(into, size, box, style, spacing, overflows);
    }

    /// <summary>Rasterises the glyph on first use at the pixel size rounded to a whole number; then it is a look-up.</summary>
    public AtlasGlyph GetGlyph(GlyphKey key, float pixelSize)
    {
        var faces = Catalog.Faces;
        var face = key.Face >= 0 && key.Face < faces.Count ? faces[key.Face] : null;
        return Atlas.Get(face, key.Glyph, pixelSize);
    }

    /// <summary>
    /// The characters of the text that no face of the language's chain has a real glyph for, in either weight;
    /// whitespace and control characters aside. Empty when every character can be drawn.
    /// </summary>
    public string MissingGlyphs(ReadOnlySpan<char> text, string language)
    {
        var lang = LanguageOf(language);
        var faces = Catalog.Faces;
        var missing = new StringBuilder();
        var seen = new HashSet<int>();
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var r, out int used);
            var ch = text[..used];
            text = text[used..];
            if (Rune.IsWhiteSpace(r) || TextShaper.IsInvisible(r)) continue;
            if (Drawable(ch, lang.Regular, faces) && Drawable(ch, lang.Bold, faces)) continue;
            if (seen.Add(r.Value)) missing.Append(ch);
        }
        return missing.ToString();
    }

    /// <summary>The family and file of a face, for tests and reports.</summary>
    internal string FaceName(int face) =>
        face >= 0 && face < Catalog.Faces.Count ? Catalog.Faces[face].File.Family : "";

    internal FontCatalog Fonts => Catalog;

    /// <summary>The clusters and lines of the last layout, for tests.</summary>
    internal TextShaper Shaper => shaper;

    internal LineBreaker Breaker => breaker;

    /// <summary>Shapes without laying out, for tests of the face chosen per cluster.</summary>
    internal void Shape(ReadOnlySpan<char> text, string language, FontWeight weight)
    {
        var lang = LanguageOf(language);
        shaper.Shape(text, lang.Chain(weight), lang, Catalog.Faces);
    }

    internal void Release()
    {
        shaper.Dispose();
        atlas?.Release();
        catalog?.Dispose();
    }

    private static bool Drawable(ReadOnlySpan<char> ch, int[] chain, IReadOnlyList<FontFace> faces)
    {
        foreach (int face in chain)
        {
            if (TextShaper.Covers(faces[face], ch)) return true;
        }
        return false;
    }

    private TextLanguage LanguageOf(string? code)
    {
        code ??= "en";
        if (ReferenceEquals(code, lastCode) && lastLanguage != null) return lastLanguage;
        if (!languages.TryGetValue(code, out var language))
        {
            var kind = TextLanguage.Parse(code, out string tag);
            language = new TextLanguage(code, kind, tag, Catalog.Chain(kind, FontWeight.Regular), Catalog.Chain(kind, FontWeight.Bold));
            languages.Add(code, language);
        }
        lastCode = code;
        lastLanguage = language;
        return language;
    }

    private bool Fits(float size, float width, float height, bool wrap, float spacing)
    {
        int lines = breaker.Break(shaper, (width + FitTolerance) / size, wrap);
        return breaker.MaxWidth * size <= width + FitTolerance && TextHeight(lines, spacing) * size <= height + FitTolerance;
    }

    // The largest size between min and max at which the text fits; min when even that is too big.
    private float Shrink(float min, float max, float width, float height, bool wrap, float spacing, out bool overflows)
    {
        if (!wrap)
        {
            // Without wrapping the lines do not change with the size: the text scales straight into the box.
            int lines = breaker.Break(shaper, float.PositiveInfinity, false);
            float fit = Math.Min(width / breaker.MaxWidth, height / TextHeight(lines, spacing)) * 0.9999f;
            overflows = fit < min;
            return Math.Clamp(fit, min, max);
        }
        overflows = !Fits(min, width, height, wrap, spacing);
        if (overflows) return min;
        float lo = min, hi = max;
        for (int i = 0; i < ShrinkSteps; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid, width, height, wrap, spacing)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    // In ems: the first line's ascent and the last one's descent, whole line pitches between.
    private float TextHeight(int lines, float spacing) =>
        lines == 0 ? 0 : shaper.Ascent + shaper.Descent + (lines - 1) * LinePitch(spacing);

    private float LinePitch(float spacing) => (shaper.Ascent + shaper.Descent + shaper.LineGap) * spacing;

    private void Place(TextLayout into, float size, Vector2 box, in TextStyle style, float spacing, bool overflows)
    {
        var lines = breaker.Lines;
        var clusters = shaper.Clusters;
        var glyphs = shaper.Glyphs;
        float textWidth = breaker.MaxWidth * size;
        float textHeight = TextHeight(lines.Length, spacing) * size;
        float boxWidth = box.X > 0 ? box.X : textWidth;
        float boxHeight = box.Y > 0 ? box.Y : textHeight;
        float top = style.VAlign switch
        {
            TextVAlign.Middle => (boxHeight - textHeight) * 0.5f,
            TextVAlign.Bottom => boxHeight - textHeight,
            _ => 0,
        };
        float pitch = LinePitch(spacing) * size;
        into.Begin(glyphs.Length);
        for (int l = 0; l < lines.Length; l++)
        {
            var line = lines[l];
            float x = style.Align switch
            {
                TextAlign.Center => (boxWidth - line.Width * size) * 0.5f,
                TextAlign.Right => boxWidth - line.Width * size,
                _ => 0,
            };
            float baseline = top + shaper.Ascent * size + l * pitch;
            float pen = 0;
            for (int c = line.Start; c < line.End; c++)
            {
                var cluster = clusters[c];
                for (int g = cluster.GlyphStart; g < cluster.GlyphStart + cluster.GlyphCount; g++)
                {
                    var glyph = glyphs[g];
                    if (cluster.Class != BreakClass.Space)
                    {
                        into.Add(new GlyphKey(glyph.Face, glyph.Id),
                            new Vector2(x + (pen + glyph.OffsetX) * size, baseline - glyph.OffsetY * size));
                    }
                    pen += glyph.Advance;
                }
            }
        }
        into.Finish(size, new Vector2(textWidth, textHeight), lines.Length, overflows);
    }
}
