/*
 * Checks what the text engine does when fonts are present, when one family is missing, and when
 * there are none at all. All but the first test build their own engine with altered families or a
 * locator that finds nothing, collect its log lines in a list, and release it in a finally block
 * so that a failed check does not leave it behind. Each problem must be logged exactly once, and
 * layout must go on with whatever faces remain.
 */
using System.Numerics;
using Rollway.Platform.Text;

namespace Rollway.Platform.Tests;

public sealed class TextFontFallbackTests
{
    [Fact]
    public void The_system_fonts_are_found_without_a_log_line()
    {
        // A separate engine keeps the log free of lines from other tests. Seven families in two
        // weights each give the 14 faces expected below.
        using var t = new TextTestEngine();
        // Two weights of Noto Sans, Noto Sans Thai, the four CJK faces and DejaVu Sans.
        Assert.Equal(14, t.Engine.Fonts.Faces.Count);
        Assert.Empty(t.Log);
    }

    [Fact]
    public void A_missing_family_is_one_log_line_and_the_best_face_for_its_language()
    {
        var log = new List<string>();
        // Only the Thai family is replaced by a name that does not exist; the others keep their
        // defaults.
        var engine = new TextEngine(new FontFamilies { Thai = "Rollway Missing Thai" }, FontconfigLocator.Shared, log.Add);
        try
        {
            const string text = "สวัสดีครับ 123";
            // An empty result means that every character found a glyph, so the substitute really
            // covers Thai.
            Assert.Equal("", engine.MissingGlyphs(text, "th"));
            var line = Assert.Single(log);
            // Which face steps in depends on the installed fonts, so only the fixed part of the
            // message is compared.
            Assert.Contains("\"Rollway Missing Thai\" not found; using", line);

            var layout = new TextLayout();
            engine.Layout(text, TextTestEngine.Style(30, "th"), new Vector2(400, 100), layout);
            Assert.True(layout.Size.X > 100);
            Assert.Equal(1, layout.LineCount);
            // The layout uses the same missing family again, and the log must not grow.
            Assert.Single(log);
        }
        finally
        {
            engine.Release();
        }
    }

    [Fact]
    public void A_family_nothing_replaces_is_left_out_of_the_chain_with_one_line()
    {
        var log = new List<string>();
        var engine = new TextEngine(new FontFamilies { LastResort = "Rollway Missing Sans" }, FontconfigLocator.Shared, log.Add);
        try
        {
            // English text is still complete, because the other families of the chain cover it
            // without the last resort.
            Assert.Equal("", engine.MissingGlyphs("Score", "en"));
            Assert.Equal("Text: font \"Rollway Missing Sans\" not found", Assert.Single(log));
        }
        finally
        {
            engine.Release();
        }
    }

    [Fact]
    public void With_no_font_at_all_text_measures_nothing_draws_nothing_and_says_so_once()
    {
        var log = new List<string>();
        var engine = new TextEngine(FontFamilies.Default, new NoFonts(), log.Add);
        try
        {
            var layout = new TextLayout();
            engine.Layout("Best score", TextTestEngine.Style(40, wrap: true, shrink: true), new Vector2(100, 50), layout);
            // A second language asks for fonts anew, yet the single log line must cover both
            // layouts.
            engine.Layout("สวัสดี", TextTestEngine.Style(40, "th"), new Vector2(100, 50), layout);
            Assert.Equal(0, layout.Glyphs.Length);
            Assert.Equal(Vector2.Zero, layout.Size);
            Assert.False(layout.Overflows);
            // The space is not reported: it draws nothing, so it cannot be missing.
            Assert.Equal("AB", engine.MissingGlyphs("A B", "en"));
            // There is no face 0 in this engine, and the lookup must answer with an empty glyph
            // instead of failing.
            Assert.True(engine.GetGlyph(new GlyphKey(0, 5), 30).Source.IsEmpty);
            Assert.Equal("Text: no font found (no fonts here); text will not show", Assert.Single(log));
        }
        finally
        {
            engine.Release();
        }
    }

    /// <summary>
    /// Finds nothing by family or by language, so neither the named fonts nor a substitute can
    /// load. Problem supplies the text in brackets in the log line.
    /// </summary>
    private sealed class NoFonts : IFontLocator
    {
        public string? Problem => "no fonts here";
        public FontFile? Find(string family, FontWeight weight) => null;
        public FontFile? FindForLanguage(string language, FontWeight weight) => null;
    }
}
