/*
 * Checks how the engine turns a string, a style and a box into placed glyphs: wrapping, hard
 * breaks, alignment, line pitch, shrinking and allocation. Tests that need the text of the lines
 * call LayoutLines, which lays the text out and then reads the line and cluster ranges the engine
 * holds from that layout. Tests that need sizes or glyph positions call Engine.Layout with a
 * TextLayout and read the results from it. Many expected widths are not written down but measured
 * with the same engine, by laying out a piece of the text on its own in a zero box.
 */
using System.Numerics;
using Rollway.Platform.Text;

namespace Rollway.Platform.Tests;

/// <summary>
/// xUnit builds one TextTestEngine for the class and hands it to each test's new instance. Tests of
/// one class do not run in parallel, so the shaper and breaker state that LayoutLines reads after a
/// layout is not overwritten by another test here.
/// </summary>
public sealed class TextLayoutTests : IClassFixture<TextTestEngine>
{
    private const string Sentence = "Tap to switch direction, stay on the track, and collect the pickups for extra time.";
    // The engine's own allowance for float rounding, a hundredth of a unit.
    private const float Tolerance = 0.01f;
    private readonly TextTestEngine t;

    public TextLayoutTests(TextTestEngine t) => this.t = t;

    [Fact]
    public void A_long_sentence_wraps_at_spaces_into_lines_no_wider_than_the_box()
    {
        // The height of 1000 is far more than the lines need, so an overflow could come from the
        // width alone.
        var box = new Vector2(300, 1000);
        var (layout, lines) = t.LayoutLines(Sentence, TextTestEngine.Style(32, wrap: true), box);

        Assert.True(layout.LineCount >= 4, $"{layout.LineCount} lines");
        Assert.Equal(lines.Length, layout.LineCount);
        Assert.True(layout.Size.X <= box.X + Tolerance, $"{layout.Size.X} wide");
        Assert.False(layout.Overflows);
        // Joining the lines gives back the whole sentence, so the space at a break is kept at the
        // end of the line it closes. The next check relies on that and leaves out the last line,
        // which ends in a full stop.
        Assert.Equal(Sentence, string.Concat(lines));
        Assert.All(lines[..^1], l => Assert.EndsWith(" ", l));
        Assert.All(layout.Glyphs.ToArray(), g => Assert.InRange(g.Origin.X, 0, box.X));
        // Glyphs of one line share a baseline here, so the number of different Y values must equal
        // the number of lines.
        Assert.Equal(layout.LineCount, layout.Glyphs.ToArray().Select(g => g.Origin.Y).Distinct().Count());

        // Without wrapping the same text is one line, too wide for the box.
        var single = new TextLayout();
        t.Engine.Layout(Sentence, TextTestEngine.Style(32), box, single);
        Assert.Equal(1, single.LineCount);
        Assert.True(single.Overflows);
    }

    [Fact]
    public void Hard_line_breaks_end_lines_wrapping_or_not()
    {
        // A zero box does no harm: the style neither wraps nor shrinks, so the lines come from the
        // breaks in the string alone.
        var (layout, lines) = t.LayoutLines("Best\nScore\r\n12", TextTestEngine.Style(20), Vector2.Zero);
        Assert.Equal(3, layout.LineCount);
        Assert.Equal(["Best", "Score", "12"], lines);
        // 4 + 5 + 2 letters and digits: neither "\n" nor the pair "\r\n" places a glyph.
        Assert.Equal(11, layout.Glyphs.Length);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_cut_between_letters()
    {
        var box = new Vector2(120, 1000);
        var (layout, lines) = t.LayoutLines("Go Donaudampfschifffahrt", TextTestEngine.Style(30, "de", wrap: true), box);
        Assert.True(layout.Size.X <= box.X + Tolerance);
        // The break at the space is used before the long word is cut, so "Go " stands alone and
        // the word starts on a fresh line. At least three lines then means that the word itself
        // was cut.
        Assert.Equal("Go ", lines[0]);
        Assert.True(lines.Length >= 3);
        Assert.Equal("Go Donaudampfschifffahrt", string.Concat(lines));
    }

    [Fact]
    public void Japanese_breaks_between_kana_and_ideographs_but_never_before_closing_marks()
    {
        const string text = "タップで向きを変えて、コースから落ちないように進もう。「ボーナス」で時間が増えます。";
        var box = new Vector2(200, 2000);
        // Changing the size against a fixed width moves the break positions through the text, so
        // that marks and brackets come up at line ends. With characters one em wide, about ten fit
        // on a line at size 20 and five at size 36.
        for (float size = 20; size <= 36; size += 1)
        {
            var (layout, lines) = t.LayoutLines(text, TextTestEngine.Style(size, "ja", wrap: true), box);
            Assert.True(layout.LineCount > 2);
            Assert.True(layout.Size.X <= box.X + Tolerance);
            Assert.Equal(text, string.Concat(lines));
            // These marks, small kana and the long vowel sign may not begin a line; the check
            // below covers the opening bracket, which may not end one.
            Assert.All(lines, l => Assert.DoesNotMatch("^[、。」ーぁぃぅぇぉっゃゅょァィゥェォッャュョ]", l));
            Assert.All(lines, l => Assert.DoesNotMatch("「$", l));
        }
    }

    [Fact]
    public void Thai_breaks_between_the_words_of_a_phrase_as_its_dictionary_finds_them()
    {
        const string text = "แตะเพื่อเปลี่ยนทิศทาง อยู่บนเส้นทางให้ได้";
        var style = TextTestEngine.Style(30, "th", wrap: true);
        // In order, these pieces join up to exactly the text above. The fourth keeps its trailing
        // space, because a space stays on the line of the word before it.
        var words = new[] { "แตะ", "เพื่อ", "เปลี่ยน", "ทิศทาง ", "อยู่", "บน", "เส้นทาง", "ให้", "ได้" };
        var widths = words.Select(w =>
        {
            var l = new TextLayout();
            // The zero box sets no limit on the width although the style wraps. The same holds for
            // the longer candidate line below, which could otherwise never measure wider than the
            // line.
            t.Engine.Layout(w, style, Vector2.Zero, l);
            return l.Size.X;
        }).ToArray();

        // At every width that holds the widest word, each line is whole words and takes as many as fit.
        for (float width = MathF.Ceiling(widths.Max()) + 1; width < 700; width += 7)
        {
            var box = new Vector2(width, 2000);
            var (layout, lines) = t.LayoutLines(text, style, box);
            string how = width + ": " + string.Join(" | ", lines);
            Assert.Equal(text, string.Concat(lines));
            Assert.True(layout.Size.X <= box.X + Tolerance, how);
            // Index into words that runs on across the lines. If the first line is the first two
            // words, next is 2 when that line is used up, and words[2] is the word that must not
            // have fitted on it.
            int next = 0;
            for (int l = 0; l < lines.Length; l++)
            {
                string rest = lines[l];
                while (rest.Length > 0)
                {
                    Assert.True(rest.StartsWith(words[next], StringComparison.Ordinal), "cut inside a word at " + how);
                    rest = rest[words[next++].Length..];
                }
                // The next word would not have fitted on this line.
                if (l < lines.Length - 1)
                {
                    var longer = new TextLayout();
                    // A space at the end of a line does not count towards its width, so it is
                    // trimmed before the candidate is measured.
                    t.Engine.Layout((lines[l] + words[next]).TrimEnd(), style, Vector2.Zero, longer);
                    Assert.True(longer.Size.X > width, "a line ended early at " + how);
                }
            }
        }
    }

    [Fact]
    public void A_thai_word_wider_than_the_line_is_cut_where_a_smaller_word_in_it_begins_never_inside_a_syllable()
    {
        var style = TextTestEngine.Style(30, "th", wrap: true);
        var part = new TextLayout();
        t.Engine.Layout("ลูกบ", style, Vector2.Zero, part);
        // Room for more than "ลูก", not for "ลูกบอล": the cut falls between its two words, not after "ลูกบ".
        var (layout, lines) = t.LayoutLines("ลูกบอล", style, new Vector2(part.Size.X + 1, 1000));
        Assert.Equal(["ลูก", "บอล"], lines);
        Assert.False(layout.Overflows);

        // Letters that no word takes are cut between syllables only, at every width that holds the widest syllable.
        const string unknown = "แตะโปรกรัมเม";
        var syllable = new TextLayout();
        t.Engine.Layout("แตะ", style, Vector2.Zero, syllable);
        for (float width = MathF.Ceiling(syllable.Size.X) + 1; width < 200; width += 5)
        {
            var (_, cut) = t.LayoutLines(unknown, style, new Vector2(width, 1000));
            Assert.Equal(unknown, string.Concat(cut));
            // These five vowels are written before the consonant they are spoken after, so a line
            // ending in one would tear a syllable apart. The signs in the next check belong to
            // what stands before them and may not begin a line.
            Assert.All(cut, l => Assert.DoesNotMatch("[เแโใไ]$", l));
            Assert.All(cut, l => Assert.DoesNotMatch("^[ะาำๆ]", l));
        }
    }

    /// <summary>
    /// The two cases hold the pair together by different means: in the Chinese text the unit
    /// follows the digit directly, in the Thai text a no-break space joins them. The pair occurs
    /// once in its text, so finding it whole within a line shows that it was not split.
    /// </summary>
    [Theory]
    [InlineData("zh-rCN", "每拾取一个道具可增加2秒，并获得1枚金币", "2秒")]
    [InlineData("th", "จะได้เวลาเพิ่ม 2\u00A0วินาที และเหรียญ 1\u00A0เหรียญ", "1\u00A0เหรียญ")]
    public void A_number_stays_with_its_unit_at_every_width(string language, string text, string together)
    {
        var style = TextTestEngine.Style(30, language, wrap: true);
        var group = new TextLayout();
        t.Engine.Layout(together, style, Vector2.Zero, group);
        // From the narrowest line that can hold the pair and a closing mark after it.
        for (float width = MathF.Ceiling(group.Size.X + style.Size) + 1; width <= 400; width += 10)
        {
            var (_, lines) = t.LayoutLines(text, style, new Vector2(width, 2000));
            Assert.Equal(text, string.Concat(lines));
            Assert.Contains(lines, l => l.Contains(together, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The top left layout serves as the reference: each other alignment must give the same glyphs,
    /// moved by a distance worked out here from the box and the measured sizes.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, TextVAlign.Top)]
    [InlineData(TextAlign.Center, TextVAlign.Top)]
    [InlineData(TextAlign.Right, TextVAlign.Top)]
    [InlineData(TextAlign.Left, TextVAlign.Middle)]
    [InlineData(TextAlign.Center, TextVAlign.Middle)]
    [InlineData(TextAlign.Right, TextVAlign.Middle)]
    [InlineData(TextAlign.Left, TextVAlign.Bottom)]
    [InlineData(TextAlign.Center, TextVAlign.Bottom)]
    [InlineData(TextAlign.Right, TextVAlign.Bottom)]
    public void Text_is_aligned_in_its_box(TextAlign align, TextVAlign valign)
    {
        var box = new Vector2(400, 200);
        var topLeft = new TextLayout();
        t.Engine.Layout("Best 42\nScore", TextTestEngine.Style(40), box, topLeft);
        var layout = new TextLayout();
        t.Engine.Layout("Best 42\nScore", TextTestEngine.Style(40, align: align, valign: valign), box, layout);

        // The vertical shift is one value for the whole block. A block 100 high in this box of 200
        // would move down by 50 for Middle and by 100 for Bottom.
        float dy = valign switch
        {
            TextVAlign.Middle => (box.Y - layout.Size.Y) / 2,
            TextVAlign.Bottom => box.Y - layout.Size.Y,
            _ => 0,
        };
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(topLeft.Size, layout.Size);
        for (int i = 0; i < layout.Glyphs.Length; i++)
        {
            // The space places no glyph, so "Best 42" owns the indices 0 to 5 and "Score" those
            // from 6 on. Changing the text means changing this limit.
            var line = i < 6 ? 0 : 1;
            float lineWidth = LineWidth(line);
            float dx = align switch
            {
                TextAlign.Center => (box.X - lineWidth) / 2,
                TextAlign.Right => box.X - lineWidth,
                _ => 0,
            };
            Assert.Equal(topLeft.Glyphs[i].Origin.X + dx, layout.Glyphs[i].Origin.X, 3);
            Assert.Equal(topLeft.Glyphs[i].Origin.Y + dy, layout.Glyphs[i].Origin.Y, 3);
        }

        // Lines are aligned one by one, so the shift needs the width of the single line;
        // layout.Size.X covers the block and would be wrong for the shorter line.
        float LineWidth(int line)
        {
            var one = new TextLayout();
            t.Engine.Layout(line == 0 ? "Best 42" : "Score", TextTestEngine.Style(40), Vector2.Zero, one);
            return one.Size.X;
        }
    }

    [Fact]
    public void Lines_are_spaced_by_the_faces_line_height_times_the_spacing()
    {
        var one = new TextLayout();
        var two = new TextLayout();
        var spaced = new TextLayout();
        var style = TextTestEngine.Style(50);
        t.Engine.Layout("A", style, Vector2.Zero, one);
        t.Engine.Layout("A\nA", style, Vector2.Zero, two);
        // Set only after the first two layouts, which must use the default spacing as the
        // reference.
        style.LineSpacing = 1.5f;
        t.Engine.Layout("A\nA", style, Vector2.Zero, spaced);

        float pitch = two.Glyphs[1].Origin.Y - two.Glyphs[0].Origin.Y;
        // Noto Sans: 1.069 above and 0.293 below the baseline, no line gap.
        Assert.Equal(50 * 1.362f, pitch, 0);
        Assert.Equal(one.Size.Y + pitch, two.Size.Y, 3);
        Assert.Equal(pitch * 1.5f, spaced.Glyphs[1].Origin.Y - spaced.Glyphs[0].Origin.Y, 3);
    }

    /// <summary>
    /// One TextLayout serves three calls in turn; each call replaces the results of the one before,
    /// so the checks must directly follow their own call.
    /// </summary>
    [Fact]
    public void A_long_word_shrinks_until_it_fits_and_overflows_when_the_minimum_is_too_big()
    {
        var box = new Vector2(150, 60);
        var layout = new TextLayout();
        t.Engine.Layout("Bestenliste", TextTestEngine.Style(40, "de", shrink: true, minSize: 10), box, layout);
        Assert.InRange(layout.AppliedSize, 10, 39);
        // The width must reach 99 percent of the box, 148.5 of 150, so a size that fits but is
        // needlessly small fails.
        Assert.InRange(layout.Size.X, box.X * 0.99f, box.X + Tolerance);
        Assert.False(layout.Overflows);
        Assert.Equal(1, layout.LineCount);

        t.Engine.Layout("Bestenliste", TextTestEngine.Style(40, "de", shrink: true, minSize: 30), box, layout);
        // At the minimum of 30 the word is still too wide. The size stops there and Overflows
        // reports it, instead of going below the minimum.
        Assert.Equal(30, layout.AppliedSize);
        Assert.True(layout.Overflows);

        t.Engine.Layout("Best", TextTestEngine.Style(40, "de", shrink: true, minSize: 10), box, layout);
        Assert.Equal(40, layout.AppliedSize);
        Assert.False(layout.Overflows);
    }

    [Fact]
    public void Wrapped_text_shrinks_until_its_lines_fit_the_height()
    {
        // At size 48 the line pitch is about 65 (48 * 1.362), so 200 units hold three lines, while
        // this sentence already needs four or more at size 32. It can fit only by shrinking.
        var box = new Vector2(300, 200);
        var layout = new TextLayout();
        t.Engine.Layout(Sentence, TextTestEngine.Style(48, wrap: true, shrink: true, minSize: 12), box, layout);
        Assert.InRange(layout.AppliedSize, 12, 47);
        Assert.True(layout.Size.X <= box.X + Tolerance && layout.Size.Y <= box.Y + Tolerance, $"{layout.Size}");
        Assert.False(layout.Overflows);
        Assert.True(layout.LineCount > 1);

        // A little larger no longer fits: the search found the largest size, not merely one that fits.
        var larger = new TextLayout();
        t.Engine.Layout(Sentence, TextTestEngine.Style(layout.AppliedSize * 1.05f, wrap: true), box, larger);
        Assert.True(larger.Overflows);
    }

    [Fact]
    public void Relaying_out_changing_numbers_allocates_nothing()
    {
        var layout = new TextLayout();
        var styles = new[]
        {
            TextTestEngine.Style(40, align: TextAlign.Center, valign: TextVAlign.Middle),
            TextTestEngine.Style(40, "th", wrap: true, shrink: true, minSize: 10, weight: FontWeight.Bold),
            TextTestEngine.Style(30, "ja", wrap: true),
            TextTestEngine.Style(40, "zh-rCN", shrink: true, minSize: 8),
        };
        // Paired with styles by index, so both arrays must keep the same length and order.
        var prefixes = new[] { "Score: ", "คะแนน ", "スコア：", "得分 " };
        // Room for the longest case: "Score: " has 7 characters and the largest number, 299 * 37 +
        // 5 = 11068, has 5.
        Span<char> text = stackalloc char[32];
        for (int s = 0; s < styles.Length; s++)
        {
            prefixes[s].CopyTo(text);
            // The first round warms up: the language, the arrays. Of the later ones, the quietest counts: the
            // runtime itself now and then allocates on a thread (tiering up a method), a layout never does.
            long quietest = long.MaxValue;
            for (int round = 0; round < 4; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int n = 0; n < 300; n++)
                {
                    (n * 37 + 5).TryFormat(text[prefixes[s].Length..], out int digits);
                    // The slice ends after the digits just written, because the buffer may still
                    // hold the tail of a longer number from the round before.
                    t.Engine.Layout(text[..(prefixes[s].Length + digits)], styles[s], new Vector2(200, 60), layout);
                }
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (round > 0) quietest = Math.Min(quietest, allocated);
            }
            Assert.Equal(0, quietest);
        }
    }

    [Fact]
    public void Empty_text_lays_out_as_nothing()
    {
        var layout = new TextLayout();
        t.Engine.Layout("", TextTestEngine.Style(40), new Vector2(100, 100), layout);
        Assert.Equal(0, layout.Glyphs.Length);
        // Zero in both directions: empty text does not take up the height of a blank line.
        Assert.Equal(Vector2.Zero, layout.Size);
        Assert.False(layout.Overflows);
    }
}
