/*
 * Checks that text degrades in a defined way when font files or the Thai word list are missing or
 * unreadable, with one log line for each fault. Except for the first test, which uses the shipped
 * files, each test builds a FontFolderCopy without certain files, or with one overwritten, and
 * starts a TextEngine on it whose log goes into a list. It then asserts both what can still be
 * drawn and the exact line or its beginning. The engine is released in a finally block, which runs
 * before the copied folder is deleted.
 */
using System.Numerics;
using Rollway.Platform.Resources;
using Rollway.Platform.Text;

namespace Rollway.Platform.Tests;

public sealed class TextFontFallbackTests
{
    /// <summary>
    /// Read from the enum, so a new role joins the loops below by itself; the expected face counts
    /// of 12 and 11 are fixed numbers and have to be changed by hand.
    /// </summary>
    private static readonly FontRole[] Roles = Enum.GetValues<FontRole>();

    [Fact]
    public void The_shipped_fonts_are_found_beside_the_string_files_without_a_log_line()
    {
        using var t = new TextTestEngine();
        var catalog = t.Engine.Fonts;
        // Two weights of Noto Sans, Noto Sans Thai and the four CJK faces, each a file of its own.
        Assert.Equal(12, catalog.Faces.Count);
        Assert.Empty(t.Log);
        // The separator at the end lets folder and file name be joined by plain concatenation and
        // compared with the face's path as a string.
        string folder = Path.Combine(ResourceLoader.DefaultFolder, "fonts") + Path.DirectorySeparatorChar;
        foreach (var role in Roles)
        {
            foreach (var weight in new[] { FontWeight.Regular, FontWeight.Bold })
            {
                // FaceOf returns an index into Faces, not the face itself.
                var face = catalog.Faces[catalog.FaceOf(role, weight)];
                Assert.Equal(ShippedFonts.Family(role), face.File.Family);
                Assert.Equal(folder + ShippedFonts.FileName(role, weight), face.File.Path);
            }
        }
    }

    [Fact]
    public void A_missing_face_is_one_log_line_and_its_language_draws_what_the_latin_face_has()
    {
        // Both weights have to go: with one of them left, that one would stand in for the other
        // and nothing would be missing.
        using var fonts = new FontFolderCopy(ShippedFonts.FileName(FontRole.Thai, FontWeight.Regular), ShippedFonts.FileName(FontRole.Thai, FontWeight.Bold));
        var log = new List<string>();
        var engine = new TextEngine(fonts.Fonts, log.Add);
        try
        {
            // Each missing character is listed once, in order of first appearance, so the second ส
            // and the second ั are dropped. The space and the digits are not reported.
            Assert.Equal("สวัดีครบ", engine.MissingGlyphs("สวัสดีครับ 123", "th"));
            Assert.Equal($"Text: font \"Noto Sans Thai\" not found in {fonts.Fonts.Folder}", Assert.Single(log));

            // The digits are still laid out, from the Latin face, the one face left in the chain.
            var layout = new TextLayout();
            engine.Layout("123", TextTestEngine.Style(30, "th"), new Vector2(400, 100), layout);
            Assert.Equal(3, layout.Glyphs.Length);
            Assert.All(layout.Glyphs.ToArray(), g => Assert.Equal(engine.Fonts.FaceOf(FontRole.Latin, FontWeight.Regular), g.Key.Face));
            // Still one line after the layout: using the missing face again does not repeat the
            // message.
            Assert.Single(log);
        }
        finally
        {
            engine.Release();
        }
    }

    [Fact]
    public void A_missing_weight_is_one_log_line_and_drawn_in_the_other_weight()
    {
        using var fonts = new FontFolderCopy(ShippedFonts.FileName(FontRole.Korean, FontWeight.Bold));
        var log = new List<string>();
        var engine = new TextEngine(fonts.Fonts, log.Add);
        try
        {
            Assert.Equal("", engine.MissingGlyphs("게임을 종료할까요?", "ko"));
            // The bold request resolves to the index of the regular face, so callers need no
            // special case for a missing weight.
            Assert.Equal(engine.Fonts.FaceOf(FontRole.Korean, FontWeight.Regular), engine.Fonts.FaceOf(FontRole.Korean, FontWeight.Bold));
            Assert.Equal($"Text: NotoSansCJKkr-Bold.otf not found in {fonts.Fonts.Folder}; \"Noto Sans CJK KR\" is drawn in its regular face", Assert.Single(log));
        }
        finally
        {
            engine.Release();
        }
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_one_log_line_and_its_other_weight_draws()
    {
        string broken = ShippedFonts.FileName(FontRole.Latin, FontWeight.Regular);
        using var fonts = new FontFolderCopy();
        // The file exists under its right name but holds no font, so this covers a failed read,
        // not a missing file.
        File.WriteAllBytes(Path.Combine(fonts.Fonts.Folder, broken), new byte[4096]);
        var log = new List<string>();
        var engine = new TextEngine(fonts.Fonts, log.Add);
        try
        {
            Assert.Equal("", engine.MissingGlyphs("Score", "en"));
            // Twelve shipped files less the unreadable one, which gets no entry in the catalog.
            Assert.Equal(11, engine.Fonts.Faces.Count);
            Assert.Equal($"Text: font file {Path.Combine(fonts.Fonts.Folder, broken)} could not be read; \"Noto Sans\" is drawn in its bold face", Assert.Single(log));
        }
        finally
        {
            engine.Release();
        }
    }

    [Fact]
    public void With_no_font_at_all_text_measures_nothing_draws_nothing_and_says_so_once()
    {
        // Two names for each role, so no face is left to fall back on.
        using var fonts = new FontFolderCopy([.. Roles.SelectMany(r => new[] { ShippedFonts.FileName(r, FontWeight.Regular), ShippedFonts.FileName(r, FontWeight.Bold) })]);
        var log = new List<string>();
        var engine = new TextEngine(fonts.Fonts, log.Add);
        try
        {
            var layout = new TextLayout();
            // Wrapping and shrinking are both switched on so that these steps, too, have to cope
            // with a text without glyphs.
            engine.Layout("Best score", TextTestEngine.Style(40, wrap: true, shrink: true), new Vector2(100, 50), layout);
            engine.Layout("สวัสดี", TextTestEngine.Style(40, "th"), new Vector2(100, 50), layout);
            Assert.Equal(0, layout.Glyphs.Length);
            Assert.Equal(Vector2.Zero, layout.Size);
            Assert.False(layout.Overflows);
            Assert.Equal("AB", engine.MissingGlyphs("A B", "en"));
            // The key names face 0 although no font was found; the answer has to be an empty
            // rectangle, not an exception.
            Assert.True(engine.GetGlyph(new GlyphKey(0, 5), 30).Source.IsEmpty);
            Assert.Equal($"Text: no font found in {fonts.Fonts.Folder}; text will not show", Assert.Single(log));
        }
        finally
        {
            engine.Release();
        }
    }

    /// <summary>
    /// Null leaves the word list out; other content is written in its place as plain text, which is
    /// not valid gzip data.
    /// </summary>
    [Theory]
    [InlineData(null, "No Thai word list (words/thai.gz): Thai lines break at spaces only")]
    [InlineData("not a word list", "The Thai word list could not be read (")]
    public void A_missing_or_broken_word_list_is_one_log_line_and_thai_breaks_at_its_spaces_only(string? content, string line)
    {
        using var fonts = new FontFolderCopy(ShippedWords.ThaiName + ShippedWords.Extension);
        if (content is not null) File.WriteAllText(Path.Combine(fonts.Fonts.Resources.Folder, "words", "thai.gz"), content);
        var log = new List<string>();
        var engine = new TextEngine(fonts.Fonts, log.Add);
        try
        {
            const string text = "แตะเพื่อเปลี่ยนทิศทาง อยู่บนเส้นทาง";
            var style = TextTestEngine.Style(30, "th", wrap: true);
            var full = new TextLayout();
            // Gives the width from which the two narrower boxes below are scaled.
            engine.Layout(text, style, Vector2.Zero, full);
            var layout = new TextLayout();
            engine.Layout(text, style, new Vector2(full.Size.X * 0.8f, 1000), layout);
            Assert.Equal(2, layout.LineCount);
            // The breaker gives the line's first cluster and the shaper maps that to a character
            // index. The only space is at index 21, so the second line has to start at 22. Both
            // objects belong to the engine and describe its latest layout, so this is read before
            // the next Layout call.
            Assert.Equal(text.IndexOf(' ', StringComparison.Ordinal) + 1, engine.Shaper.Clusters[engine.Breaker.Lines[1].Start].Start);
            // A second, narrower layout needs line breaks again, which shows that the message is
            // not repeated.
            engine.Layout(text, style, new Vector2(full.Size.X * 0.6f, 1000), layout);
            // Only the beginning is compared, because the reason for the failed read follows the
            // bracket.
            Assert.StartsWith(line, Assert.Single(log), StringComparison.Ordinal);
        }
        finally
        {
            engine.Release();
        }
    }

    /// <summary>An assets folder of its own with the shipped fonts and word lists but the files left out (by name, or words/name).</summary>
    private sealed class FontFolderCopy : IDisposable
    {
        private readonly string root = Directory.CreateTempSubdirectory("rollway-fonts-").FullName;

        public FontFolderCopy(params string[] leftOut)
        {
            var folder = Directory.CreateDirectory(Path.Combine(root, "fonts")).FullName;
            foreach (var file in Directory.GetFiles(ShippedFonts.Default.Folder))
            {
                // Real copies, so a test can overwrite a file here without changing the shipped
                // one.
                if (!leftOut.Contains(Path.GetFileName(file))) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            }
            var words = Directory.CreateDirectory(Path.Combine(root, "words")).FullName;
            foreach (var file in Directory.GetFiles(Path.Combine(ShippedFonts.Default.Resources.Folder, "words")))
            {
                // The prefix is written with a forward slash on every system, so names passed in
                // leftOut must use one too.
                if (!leftOut.Contains("words/" + Path.GetFileName(file))) File.Copy(file, Path.Combine(words, Path.GetFileName(file)));
            }
            // The loader is rooted at the copy, so the engine finds both fonts and word lists here
            // and not in the shipped folder.
            Fonts = new ShippedFonts(new ResourceLoader(root));
        }

        public ShippedFonts Fonts { get; }

        public void Dispose() => Directory.Delete(root, recursive: true);
    }
}
