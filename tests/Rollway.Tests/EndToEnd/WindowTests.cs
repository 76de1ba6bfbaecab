using static Rollway.Tests.EndToEnd.ScenePicture;

namespace Rollway.Tests.EndToEnd;

/// <summary>The real game in a real window under Xvfb, looked at through its screenshots and its report.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-window-");

    public WindowTests() => GameProcess.RequireDisplay();

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    /// <summary>The data folder, apart from the reports and pictures: the command line may name nothing inside it.</summary>
    private string Data => Directory.CreateDirectory(In("data")).FullName;

    [Fact]
    public void The_home_screen_shows_the_sky_the_ball_above_its_start_block_with_its_shadow_and_plus_x_on_the_right()
    {
        var (code, _, err) = GameProcess.Run("--seconds", "1.5", "--seed", "4", "--debug-marker", "--data-dir", Data,
            "--screenshot", In("home.png"));
        Assert.True(code == 0, err);
        var image = PngImage.Load(In("home.png"));
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The track runs off up and to the right; the other corners show the sky.
        foreach (var (x, y) in new[] { (2, 2), (2, image.Height - 3), (image.Width - 3, image.Height - 3) })
            Assert.True(Near(image[x, y], Sky, 6), $"sky at ({x},{y}) is {image[x, y]}");

        // The start button stands just above the ball and ends above 56 % of the height.
        var ball = Ball(image, top: (int)(image.Height * 0.56));
        Assert.InRange(ball.X, image.Width * 0.35, image.Width * 0.65);
        Assert.InRange(ball.Y, image.Height * 0.35, image.Height * 0.75);
        AssertLitWithShadow(image, ball);

        // Further below the ball: the dark start block, in the colour of the track.
        var block = image[ball.X, ball.Bottom + 90];
        Assert.True(IsTrack(block), $"start block colour {block}");

        var marker = image.Find(c => c.G > 200 && c.R < 60 && c.B < 60);
        Assert.True(marker.Count > 100, "the +X marker is drawn");
        Assert.True(marker.X > image.Width / 2.0, "+X appears on the right half");
    }

    [Fact]
    public void A_real_mouse_press_and_a_real_space_press_each_reach_the_hub_as_one_tap()
    {
        using var game = GameProcess.Start(["--start", "--seed", "1", "--data-dir", Data, "--report", In("r.json")]);
        var window = game.Window();
        // As soon as the run is on (without the built-in player the ball leaves the track two seconds in), then
        // Escape, which in a run brings the pause card and neither goes home nor closes the window.
        window.Await(Screen.Run, "the run");
        window.Click((270, 480));
        window.Key("space");
        window.Key("Escape");
        // The back key never closes the window: it draws on (two pictures of F12, the second in a frame after the
        // one that had the presses), and then the close button ends it.
        window.Screenshot();
        window.Screenshot();
        Assert.Equal(0, window.Close());

        var report = GameProcess.ReadReport(In("r.json"));
        // The press on the start button that --start makes is a touch too.
        Assert.Equal(3, report.GetProperty("events").GetProperty("OnSimpleTap").GetInt32());
        // In a run the back key pauses: it does not go home.
        Assert.Equal(1, report.GetProperty("events").GetProperty("OnGameHome").GetInt32());
        Assert.Equal(0, report.GetProperty("exceptions").GetArrayLength());
    }

    /// <summary>The ball on screen: the largest patch of its red below the card at the top, whose countdown is red as well (pickups, their bursts and the "+2" are red too, but smaller).</summary>
    private static PngImage.Blob BallOnScreen(PngImage image) => image.LargestBlob(BallRed, 0, image.Height / 4);

    /// <summary>
    /// The ball rolls at the run's size and stands across where the camera keeps it: two looks at frames in a row
    /// (the ball has moved on a little) alike. While the picture widens and the camera turns to the run's heading the
    /// ball shrinks from some 2800 pixels to some 2000 at 540 x 960, and drifts to the left; after that it drifts
    /// only a few pixels a second.
    /// </summary>
    private static Func<PngImage, bool> RollsSteadily()
    {
        PngImage.Blob? last = null;
        return picture =>
        {
            var ball = BallOnScreen(picture);
            bool steady = last is { } l && ball != l && ball.Count is > 1200 and < 2400
                && Math.Abs(ball.Count - l.Count) < l.Count * 0.03 && Math.Abs(ball.X - l.X) <= 3;
            last = ball;
            return steady;
        };
    }

    [Fact]
    public void In_a_run_a_press_turns_the_ball_to_plus_x_which_moves_it_to_the_right_on_screen()
    {
        using var game = GameProcess.Start(["--start", "--seed", "1", "--data-dir", Data, "--report", In("r.json")]);
        var window = game.Window();
        // Once the run is on, the picture widens to the run's framing as the camera turns; the ball then rolls on up
        // the screen, and the camera keeps it where it is across, until it leaves the track at the first corner two
        // seconds in.
        window.Await(Screen.Run, "the run");
        var before = BallOnScreen(window.AwaitPicture(RollsSteadily(), "the ball rolling in the run's framing"));
        window.Key("space");
        var after = BallOnScreen(window.AwaitPicture(p => BallOnScreen(p) is { Count: > 300 } b && b.X > before.X + 20, "the ball to move right on screen"));
        Assert.Equal(0, window.Close());

        var report = GameProcess.ReadReport(In("r.json"));
        // The start press is a touch as well.
        Assert.Equal(2, report.GetProperty("events").GetProperty("OnSimpleTap").GetInt32());
        Assert.True(before.Count > 300 && after.Count > 300, "the ball is on screen in both pictures");
    }

    [Fact]
    public void The_track_zig_zags_in_dark_tiles_over_the_light_sky_with_red_pickups_on_some_tiles()
    {
        var (code, _, err) = GameProcess.Run("--seconds", "1", "--seed", "3", "--data-dir", Data, "--screenshot", In("track.png"));
        Assert.True(code == 0, err);
        var image = PngImage.Load(In("track.png"));
        Assert.True(image.Find(IsTrack).Count > image.Width * image.Height / 10, "tiles cover a good part of the picture");
        Assert.True(image.Find(c => Near(c, Sky, 6)).Count > image.Width * image.Height / 4, "the sky shows around the track");
        var ball = Ball(image, top: (int)(image.Height * 0.56));
        // The home screen's red start button stands over the track just above the ball, and its coin and title
        // above that: the pickups of this seed are looked for on the track further up, right of the button.
        var pickups = image.Find(Reddish, (int)(image.Width * 0.67), image.Height / 3, image.Width, ball.Top - 20);
        Assert.True(pickups.Count > 30, "pickups show on tiles further up the track");
    }

    [Fact]
    public void Without_an_audio_device_the_game_runs_silent_says_so_once_and_ends_well()
    {
        using var game = GameProcess.Start(["--seconds", "1", "--data-dir", Data, "--report", In("r.json")],
            new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:/nonexistent/pulse.sock", ["ALSA_CONFIG_PATH"] = "/nonexistent" });
        Assert.Equal(0, game.WaitForExit());
        var report = GameProcess.ReadReport(In("r.json"));
        Assert.False(report.GetProperty("audio").GetProperty("deviceOpened").GetBoolean());
        var lines = report.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        Assert.Single(lines, l => l.Contains("audio device", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("--window", "0x0")]
    [InlineData("--frames", "-1")]
    public void A_wrong_window_size_or_frame_count_exits_with_code_two_and_one_line(params string[] args)
    {
        var (code, stdout, stderr) = GameProcess.Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_code_two()
    {
        using var game = GameProcess.Start(["--seconds", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, game.WaitForExit());
        Assert.Contains("no display", game.Errors, StringComparison.Ordinal);
    }
}

/// <summary>
/// Window tests run one at a time among themselves: they share the display, the keyboard focus and the sound
/// sink. Beside them the headless tests run, which share none of that.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
