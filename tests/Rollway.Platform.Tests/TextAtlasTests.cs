/*
 * Checks how the text engine turns a glyph key and a pixel size into a rectangle of ink in an
 * atlas page. Laying out or shaping a text supplies the keys, GetGlyph rasterises or finds the
 * bitmap, and Coverage adds up the ink in a rectangle. The class fixture shares one engine between
 * the tests, so the atlas may already hold glyphs of earlier tests, and the checks compare states
 * instead of expecting an empty atlas.
 */
using System.Numerics;
using Rollway.Platform.Text;

namespace Rollway.Platform.Tests;

public sealed class TextAtlasTests : IClassFixture<TextTestEngine>
{
    private readonly TextTestEngine t;

    public TextAtlasTests(TextTestEngine t) => this.t = t;

    [Theory]
    [InlineData("en", "R")]
    [InlineData("th", "ก")]
    [InlineData("ja", "遊")]
    [InlineData("ko", "한")]
    public void A_glyph_is_rasterised_once_into_the_atlas_with_ink(string language, string text)
    {
        var layout = new TextLayout();
        t.Engine.Layout(text, TextTestEngine.Style(40, language), Vector2.Zero, layout);
        var key = layout.Glyphs[0].Key;

        // Sizes are rounded to whole pixels before the lookup: 47.2 here and 46.8 below both
        // become 47 and share one bitmap.
        var first = t.Engine.GetGlyph(key, 47.2f);
        Assert.Equal(47, first.PixelSize);
        Assert.False(first.Source.IsEmpty);
        var page = t.Engine.Atlas.Pages[first.Page];
        int version = page.Version;
        // A full pixel counts 255, so a box of 20 by 30 needs a sum above 20 * 30 * 255 / 10 =
        // 15300.
        Assert.True(Coverage(page, first.Source) > first.Source.Width * first.Source.Height * 255 / 10, "ink covers a tenth of its box");
        // The bitmap starts at or left of the pen and sits over the baseline.
        Assert.InRange(first.Offset.X, -5, 5);
        // Y grows downwards, so a top edge above the baseline is a negative offset.
        Assert.InRange(first.Offset.Y, -47, -20);

        // The same key, at a size that rounds the same, is the same rectangle and rasterises nothing.
        var again = t.Engine.GetGlyph(key, 46.8f);
        Assert.Equal(first.Page, again.Page);
        Assert.Equal(first.Source, again.Source);
        Assert.Equal(version, page.Version);

        var other = t.Engine.GetGlyph(key, 20);
        Assert.NotEqual(first.Source, other.Source);
        Assert.True(other.Source.Height < first.Source.Height);
    }

    [Theory]
    [InlineData("en", "Rollway Score 0123456789 ÎĐ ąęçșț gjpqy")]
    [InlineData("th", "ที่นี่ คู่ ตั้ง เหรียญ")]
    [InlineData("ja", "ゲームオーバー。コインが1枚もらえるよ。")]
    public void Glyphs_keep_all_their_ink_and_do_not_overlap_in_their_page(string language, string text)
    {
        var layout = new TextLayout();
        t.Engine.Layout(text, TextTestEngine.Style(40, language), Vector2.Zero, layout);
        var rects = new List<(int Page, System.Drawing.Rectangle Rect)>();
        foreach (float size in new[] { 18f, 33f, 64f })
        {
            foreach (var glyph in layout.Glyphs)
            {
                var g = t.Engine.GetGlyph(glyph.Key, size);
                // A letter that occurs twice returns the same rectangle; kept twice, it would
                // count as overlapping itself below.
                if (!rects.Contains((g.Page, g.Source))) rects.Add((g.Page, g.Source));
            }
        }
        for (int i = 0; i < rects.Count; i++)
        {
            var page = t.Engine.Atlas.Pages[rects[i].Page];
            Assert.True(new System.Drawing.Rectangle(0, 0, page.Width, page.Height).Contains(rects[i].Rect));
            // The rim of each bitmap is blank: nothing of the glyph was cut off.
            var r = rects[i].Rect;
            if (r.IsEmpty) continue;
            // Top row, bottom row, left column and right column. No sum can be negative, so a
            // total of zero means that all four are blank.
            Assert.Equal(0, Coverage(page, r with { Height = 1 }) + Coverage(page, r with { Y = r.Bottom - 1, Height = 1 })
                + Coverage(page, r with { Width = 1 }) + Coverage(page, r with { X = r.Right - 1, Width = 1 }));
            for (int j = i + 1; j < rects.Count; j++)
            {
                // Rectangles on different pages may share coordinates; only those on the same page
                // must stay apart.
                Assert.False(rects[i].Page == rects[j].Page && rects[i].Rect.IntersectsWith(rects[j].Rect), $"{rects[i]} and {rects[j]}");
            }
        }
    }

    [Fact]
    public void A_space_has_no_bitmap()
    {
        t.Engine.Shape("a b", "en", FontWeight.Regular);
        // Glyph 1 is the space between "a" and "b".
        var space = t.Engine.Shaper.Glyphs[1];
        var g = t.Engine.GetGlyph(new GlyphKey(space.Face, space.Id), 30);
        Assert.True(g.Source.IsEmpty);
    }

    [Fact]
    public void Looking_up_and_rasterising_new_glyphs_allocates_nothing_once_warm()
    {
        var layout = new TextLayout();
        t.Engine.Layout("abcdefghijklmnopqrstuvwxyz", TextTestEngine.Style(40), Vector2.Zero, layout);
        var glyphs = layout.Glyphs.ToArray();
        // The first glyph is fetched before measuring, so that compiling the code and one-time
        // setup are not counted.
        t.Engine.GetGlyph(glyphs[0].Key, 29);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // This loop rasterises: no other test in this class uses size 29, so these bitmaps are new
        // to the shared atlas. The next loop only looks them up.
        for (int i = 1; i < glyphs.Length; i++) t.Engine.GetGlyph(glyphs[i].Key, 29);
        for (int i = 0; i < glyphs.Length; i++) t.Engine.GetGlyph(glyphs[i].Key, 29);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Sums the page's row-major coverage over r, with Right and Bottom exclusive; an empty
    /// rectangle gives 0.
    /// </summary>
    private static long Coverage(AtlasPage page, System.Drawing.Rectangle r)
    {
        long sum = 0;
        for (int y = r.Top; y < r.Bottom; y++)
        {
            for (int x = r.Left; x < r.Right; x++) sum += page.Coverage[y * page.Width + x];
        }
        return sum;
    }
}
