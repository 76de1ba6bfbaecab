/*
 * Checks a label's text, its layout and its drawing, and above all how seldom it measures text.
 * The constructor puts a CountingMeasure around the backend's text engine, so tests can count
 * layouts while the real engine still does the work. The shared label has a box of 400 by 120 and
 * a size of 80, which the overflow and width checks depend on.
 */
using System.Numerics;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.Text;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tests.UI;

[Collection(SceneCollection.Name)]
public sealed class UiLabelTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly CountingMeasure measure;
    private readonly Label label;

    public UiLabelTests()
    {
        measure = new CountingMeasure(ui.Backend.Text);
        // Swapped in before the label exists, so that no layout of it goes uncounted.
        ui.Backend.Text = measure;
        var rect = ui.Rect("score", ui.Safe, new Vector2(0, 500), new Vector2(400, 120));
        label = rect.SceneObject.AddComponent<Label>();
        label.Style = new TextStyle { Size = 80, Weight = FontWeight.Bold, Align = TextAlign.Center, VAlign = TextVAlign.Middle };
        label.Color = Color.Black;
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_label_draws_its_text_centred_in_its_box_and_is_laid_out_again_only_when_something_changed()
    {
        label.SetText("score ", 0);
        ui.Frames(3);
        var d = Assert.Single(ui.Drawn);
        Assert.Equal((DrawKind.Text, "score 0", Color.Black), (d.Kind, d.Text, d.Color));
        Assert.Equal(ui.Backend.Fit.ToWindow(label.Rect.Bounds), d.Rect);
        // The text has to be narrower than its 400-wide box, while the drawn rectangle above is
        // the whole box.
        Assert.InRange(label.Layout.Size.X, 1, 399);
        Assert.Equal(1, measure.Layouts);

        // Both ways of setting the text give what is already there, so neither may cause a new
        // layout.
        label.SetText("score ", 0);
        label.Text = "score 0";
        ui.Frames(1);
        Assert.Equal(1, measure.Layouts);
        label.SetText("score ", 12);
        ui.Frames(1);
        Assert.Equal((2, "score 12"), (measure.Layouts, label.Text));
        label.Rect.Size = new Vector2(500, 120);
        ui.Frames(1);
        // A scale changes only the drawing. The three layouts are the first one, the one for
        // "score 12" and the one for the wider box.
        label.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        ui.Frames(1);
        Assert.Equal(3, measure.Layouts);
        // In the 540 by 960 window the fit scale is 0.75, so the width is 0.75 * 0.8 * 500 = 300.
        Assert.Equal(ui.Backend.Fit.Scale * 0.8f * 500, ui.Drawn[0].Rect.Width, 3);
    }

    /// <summary>
    /// int.MinValue has no positive counterpart in an int, so digits taken from a plainly negated
    /// number would fail there. No frame runs, so the text has to be up to date right after the
    /// call.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(-42, "-42")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Numbers_are_written_in_decimal_digits(int number, string expected)
    {
        label.SetText(number);
        Assert.Equal(expected, label.Text);
        label.SetText("x ", number);
        Assert.Equal("x " + expected, label.Text);
    }

    [Fact]
    public void A_long_text_shrinks_to_fit_its_box_when_asked_and_otherwise_says_it_overflows()
    {
        label.Text = "a rather long line of words";
        ui.Frames(1);
        Assert.True(label.Layout.Overflows);
        // The copy keeps weight and alignment, so shrinking is the only difference. An applied
        // size below 80 shows that it took place.
        label.Style = label.Style with { ShrinkToFit = true, MinSize = 20 };
        ui.Frames(1);
        Assert.False(label.Layout.Overflows);
        Assert.InRange(label.Layout.AppliedSize, 20, 79);
        Assert.True(label.Layout.Size.X <= 400.01f);
    }

    [Fact]
    public void A_score_that_changes_every_frame_allocates_nothing_once_warm()
    {
        int score = 0;
        // 200 frames go through the values 0 to 99 twice, so each text counted below has been laid
        // out and drawn before.
        for (int i = 0; i < 200; i++)
        {
            label.SetText("score ", score++ % 100);
            ui.Frames(1);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            label.SetText("score ", score++ % 100);
            ui.Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Single(ui.Drawn);
    }

    [Fact]
    public void A_label_takes_no_pointer_unless_told_and_fades_with_the_control_it_sits_in()
    {
        var clicks = new List<string>();
        var button = ui.Button("button", ui.Safe, new Vector2(0, 500), new Vector2(400, 120), clicks);
        label.SceneObject.Transform.SetParent(button.Transform);
        // The label stood at (0, 500) under the safe area; zero puts it at the button's centre.
        label.Rect.AnchoredPosition = Vector2.Zero;
        label.Text = "go";
        ui.Frames(1);
        ui.Click(label.Rect);
        Assert.Equal(["button"], clicks);

        button.Interactable = false;
        ui.Frames(1);
        // The button's image is drawn first, at index 0, and the label inside it second.
        Assert.Equal(Color.Black * button.DisabledTint, ui.Drawn[1].Color);
    }

    /// <summary>The real engine, counting how often it is asked.</summary>
    private sealed class CountingMeasure(ITextMeasure inner) : ITextMeasure
    {
        public int Layouts { get; private set; }

        public void Layout(ReadOnlySpan<char> text, in TextStyle style, Vector2 box, TextLayout into)
        {
            Layouts++;
            inner.Layout(text, style, box, into);
        }
    }
}
