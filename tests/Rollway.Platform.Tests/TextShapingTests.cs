/*
 * Checks how text is split into clusters and which face of the language's chain draws each of
 * them. Most tests call Engine.Shape and then read Shaper.Clusters, whose Start and Length index
 * the string and whose GlyphStart and GlyphCount index Shaper.Glyphs; those results belong to the
 * latest call. MissingGlyphs is asked separately for the characters that no face of the chain
 * covers. Where the position of marks matters, a test goes on to a full layout and measures the
 * ink of the drawn glyphs.
 */
using System.Numerics;
using Rollway.Platform.Text;

namespace Rollway.Platform.Tests;

public sealed class TextShapingTests : IClassFixture<TextTestEngine>
{
    private readonly TextTestEngine t;

    public TextShapingTests(TextTestEngine t) => this.t = t;

    // The game's own words: the shipped faces hold the characters of its texts and no others.
    [Theory]
    [InlineData("cs", "Klepnutím změníš směr, drž se na dráze", "Noto Sans")]
    [InlineData("vi", "Lượt chơi kết thúc khi bạn rơi khỏi đường đua", "Noto Sans")]
    [InlineData("ro", "Își șterge țărușii", "Noto Sans")]
    [InlineData("ru", "Держись на трассе как можно дольше", "Noto Sans")]
    [InlineData("ja", "タップで進む向きを切り替えよう。", "Noto Sans CJK JP")]
    [InlineData("ko", "탭해서 방향을 바꾸세요", "Noto Sans CJK KR")]
    [InlineData("zh-rCN", "点击屏幕切换方向，坚持更久！", "Noto Sans CJK SC")]
    [InlineData("zh", "點擊螢幕切換方向，撐久一點！", "Noto Sans CJK TC")]
    [InlineData("th", "สวัสดีครับ", "Noto Sans Thai")]
    public void Every_script_is_shaped_from_the_face_of_its_language(string language, string text, string family)
    {
        Assert.Equal("", t.Engine.MissingGlyphs(text, language));
        // Both weights must report the same family name, so bold text may not fall back to another
        // family.
        foreach (var weight in new[] { FontWeight.Regular, FontWeight.Bold })
        {
            t.Engine.Shape(text, language, weight);
            foreach (var cluster in t.Engine.Shaper.Clusters)
            {
                Assert.Equal(family, t.Engine.FaceName(cluster.Face));
                Assert.True(cluster.GlyphCount > 0);
            }
            // Glyph 0 is the font's "not defined" box, so an id of 0 would mean that a character
            // was drawn as a placeholder.
            foreach (var glyph in t.Engine.Shaper.Glyphs) Assert.NotEqual(0, glyph.Id);
        }
    }

    [Fact]
    public void Latin_digits_in_a_Thai_string_come_from_Noto_Sans_and_the_Thai_letters_from_the_Thai_face()
    {
        const string text = "สวัสดีครับ 123!";
        Assert.Equal("", t.Engine.MissingGlyphs(text, "th"));
        t.Engine.Shape(text, "th", FontWeight.Regular);
        var faces = t.Engine.Shaper.Clusters.ToArray().Select(c => (text.Substring(c.Start, c.Length), t.Engine.FaceName(c.Face))).ToArray();
        Assert.All(faces.Where(f => f.Item1 is "1" or "2" or "3" or "!"), f => Assert.Equal("Noto Sans", f.Item2));
        // The space is in this group too: it follows Thai letters and so must come from the Thai
        // face.
        Assert.All(faces.Where(f => f.Item1 is not ("1" or "2" or "3" or "!")), f => Assert.Equal("Noto Sans Thai", f.Item2));

        // Each cluster's glyphs came out of the run shaped with its own face.
        var glyphs = t.Engine.Shaper.Glyphs.ToArray();
        foreach (var cluster in t.Engine.Shaper.Clusters)
        {
            Assert.True(cluster.GlyphCount > 0);
            Assert.All(glyphs[cluster.GlyphStart..(cluster.GlyphStart + cluster.GlyphCount)], g => Assert.Equal(cluster.Face, g.Face));
        }
    }

    [Fact]
    public void Spaces_and_punctuation_take_the_face_of_the_text_before_them()
    {
        const string text = "คะแนน 100 - 200 แต้ม";
        t.Engine.Shape(text, "th", FontWeight.Regular);
        // One letter per cluster, not per character: "แต้ม" has four characters but gives three,
        // as its tone mark joins the consonant before it.
        var faces = string.Concat(t.Engine.Shaper.Clusters.ToArray().Select(c => t.Engine.FaceName(c.Face) == "Noto Sans" ? 'L' : 'T'));
        // "คะแนน " | "100 - 200 " | "แต้ม": the Thai face has a space, yet the spaces among the digits stay Latin.
        Assert.Equal("TTTTTT" + "LLLLLLLLLL" + "TTT", faces);
    }

    [Fact]
    public void Thai_marks_stay_in_their_consonants_cluster_and_add_no_advance()
    {
        const string text = "สวัสดีครับ";
        t.Engine.Shape(text, "th", FontWeight.Regular);
        var clusters = t.Engine.Shaper.Clusters.ToArray().Select(c => text.Substring(c.Start, c.Length));
        // Ten characters make seven clusters, because each of the three vowel signs above the line
        // joins its consonant.
        Assert.Equal(["ส", "วั", "ส", "ดี", "ค", "รั", "บ"], clusters);

        var style = TextTestEngine.Style(100, "th");
        var bare = new TextLayout();
        var marked = new TextLayout();
        t.Engine.Layout("ก", style, Vector2.Zero, bare);
        // One consonant with a vowel sign and a tone mark stacked on it: three glyphs, yet no
        // wider than the bare consonant.
        t.Engine.Layout("กี่", style, Vector2.Zero, marked);
        Assert.Equal(3, marked.Glyphs.Length);
        Assert.Equal(bare.Size.X, marked.Size.X, 3);

        // The marks' ink sits over the consonant's ink, not beside it.
        var baseInk = Ink(marked.Glyphs[0]);
        for (int i = 1; i < 3; i++)
        {
            var mark = Ink(marked.Glyphs[i]);
            float centre = (mark.Left + mark.Right) / 2;
            Assert.InRange(centre, baseInk.Left, baseInk.Right);
            // Y grows downwards, so a mark above the consonant has its bottom edge at a smaller Y
            // than the consonant's top. The 5 units let the inks overlap slightly at size 100.
            Assert.True(mark.Bottom <= baseInk.Top + 5, "a mark above its consonant");
        }
    }

    [Fact]
    public void Decomposed_diacritics_stay_with_their_base_and_find_their_glyphs()
    {
        // Each accented vowel is written as a plain e followed by two combining marks. The
        // clusters are cut from this same string, so each must span all three characters even if
        // the face draws them as one glyph.
        const string text = "Tie\u0302\u0301ng Vie\u0323\u0302t";
        Assert.Equal("", t.Engine.MissingGlyphs(text, "vi"));
        t.Engine.Shape(text, "vi", FontWeight.Regular);
        var clusters = t.Engine.Shaper.Clusters.ToArray().Select(c => text.Substring(c.Start, c.Length)).ToArray();
        Assert.Contains("e\u0302\u0301", clusters);
        Assert.Contains("e\u0323\u0302", clusters);
    }

    [Fact]
    public void Missing_glyphs_lists_what_no_face_of_the_chain_can_draw()
    {
        // Spaces, tabs and line breaks have nothing to draw and are not reported.
        Assert.Equal("", t.Engine.MissingGlyphs(" Score\t12\n", "en"));
        // Thai letters are not in the chain of an English text; Hangul is not in the Japanese face's chain.
        Assert.Equal("ก", t.Engine.MissingGlyphs("Aก A", "en"));
        // A missing character is listed once, however often it occurs: two in the text, one in the
        // result.
        Assert.Equal("\uE000", t.Engine.MissingGlyphs("Tap \uE000\uE000", "ja"));
    }

    // The glyph's inked rectangle in canvas units, drawn at one pixel per unit.
    private (float Left, float Top, float Right, float Bottom) Ink(PlacedGlyph glyph)
    {
        // The 100 must match the style size of the layout the glyph came from; only then is a
        // pixel of the drawn glyph one canvas unit.
        var g = t.Engine.GetGlyph(glyph.Key, 100);
        // An empty rectangle would have no ink to compare, and the position checks would say
        // nothing.
        Assert.False(g.Source.IsEmpty);
        float left = glyph.Origin.X + g.Offset.X, top = glyph.Origin.Y + g.Offset.Y;
        return (left, top, left + g.Source.Width, top + g.Source.Height);
    }
}
