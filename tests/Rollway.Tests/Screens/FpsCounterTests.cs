/*
 * Checks the frame-rate readout: its number, colour, interval, number format, and which frames it
 * counts. The fixture is built with the readout switched on, and the tests set the backend's frame
 * length or focus, run frames, and read the label. Because the headless clock sets the frame
 * length, the expected readings are exact.
 */
using System.Globalization;
using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.UI;
using Rollway.Screens;

namespace Rollway.Tests.Screens;

/// <summary>The frame-rate readout of --fps, measured on the headless clock's frame length.</summary>
[Collection(SceneCollection.Name)]
public sealed class FpsCounterTests : IDisposable
{
    private static readonly Color Black = Color.FromBytes(0, 0, 0, 255);
    private static readonly Color Yellow = Color.FromBytes(255, 235, 4, 255);
    private static readonly Color Red = Color.FromBytes(255, 0, 0, 255);

    private readonly GameFixture game = new(fps: true);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Holds only for a fixture built with fps: true; in a plain one Fps is null.
    /// </summary>
    private Label Label => game.World.Screens.Fps!.FPSText!;

    /// <summary>
    /// The rates 30 and 10 sit on the edges of the bands and show that each belongs to the better
    /// one: 30 still reads black and 10 still yellow.
    /// </summary>
    public static TheoryData<int, string, string> Rates => new()
    {
        { 60, "60.00 FPS", "black" },
        { 20, "20.00 FPS", "yellow" },
        { 5, "5.00 FPS", "red" },
        { 30, "30.00 FPS", "black" },
        { 10, "10.00 FPS", "yellow" },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void A_steady_rate_reads_as_its_number_with_two_decimals_in_the_colour_of_its_band(int rate, string text, string colour)
    {
        game.Backend.FrameSeconds = 1f / rate;
        // Past the reading that still counts the frame at the old rate.
        game.Seconds(1.5);
        var (label, tint) = (Label.Text, Label.Color);
        Assert.Equal(text, label);
        Assert.Equal(colour switch { "black" => Black, "yellow" => Yellow, _ => Red }, tint);
    }

    [Fact]
    public void The_reading_comes_every_half_second_in_the_current_number_format()
    {
        var culture = CultureInfo.CurrentCulture;
        // German uses a decimal comma, so "60,00" proves that the current culture is used. The old
        // culture is put back in the finally block because the setting would otherwise outlast the
        // test.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // The first frame ran; 28 more leave the interval short of its end.
            game.Frames(28);
            Assert.Equal("", Label.Text);
            // This is the 30th frame: 29/60 s is about 0.483 s and short of the interval, while
            // 30/60 s completes it.
            game.Frames(1);
            Assert.Equal("60,00 FPS", Label.Text);
            // A marker text shows that the label is left alone until the next reading, 30 frames
            // later.
            Label.Text = "read";
            game.Frames(29);
            Assert.Equal("read", Label.Text);
            game.Frames(1);
            Assert.Equal("60,00 FPS", Label.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Frames_without_time_are_left_out_behind_the_quit_question_and_while_the_window_is_away()
    {
        game.UntilHomeIdle();
        var counter = game.World.Screens.Fps!;
        game.Back();
        game.Frames(1);
        Assert.Equal(0f, game.Scene.Clock.TimeScale);
        int counted = counter.Frames;
        Label.Text = "held";
        game.Frames(120);
        // Both the frame count and the text must stand still; a counted frame with no time would
        // inflate the next rate.
        Assert.Equal((counted, "held"), (counter.Frames, Label.Text));

        GameController.GameResume();
        game.Backend.HasFocus = false;
        game.Frames(120);
        Assert.Equal((counted, "held"), (counter.Frames, Label.Text));

        game.Backend.HasFocus = true;
        // Slightly more than one interval, so a reading is certain. It must be 60.00, which the
        // 240 skipped frames would have spoiled had they been counted.
        game.Seconds(0.6);
        Assert.Equal("60.00 FPS", Label.Text);
    }

    [Fact]
    public void Only_the_fps_flag_puts_the_readout_in_the_scene()
    {
        Assert.True(CommandLine.TryParse(["--fps"], out var options, out _));
        Assert.True(options.Fps);
        Assert.True(CommandLine.TryParse([], out options, out _));
        Assert.False(options.Fps);
        using var plain = new GameFixture();
        Assert.Null(plain.World.Screens.Fps);
    }

    [Fact]
    public void Without_a_label_it_says_so_once_and_does_nothing_more()
    {
        var counter = game.Scene.CreateObject("bare readout").AddComponent<FPSCounter>();
        game.Seconds(2);
        Assert.True(counter.SwitchedOff);
        Assert.Equal(0, counter.Frames);
        // Two seconds of frames pass, yet Single allows one such line, so the message isn't
        // repeated every frame.
        Assert.Single(game.Scene.Log.Lines, l => l == "FPSCounter needs a Text component!");
    }

    [Fact]
    public void Its_readings_allocate_nothing()
    {
        // Lets start-up and the first readings do their one-time allocations before measuring
        // begins.
        game.Seconds(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Seconds(3);
        // The counter covers everything on this thread, so the whole frame loop, not just the
        // readout, must allocate nothing over these 3 seconds.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.EndsWith(" FPS", Label.Text);
    }
}
