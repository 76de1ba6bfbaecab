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

    private static bool Near((int R, int G, int B) c, (int R, int G, int B) want, int tolerance)
        => Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;

    private static readonly (int, int, int) Sky = (220, 220, 220);

    private static bool Reddish((int R, int G, int B) c) => c.R > 70 && c.R > 2.5 * c.G && c.R > 2.5 * c.B;

    /// <summary>The dark grey of the tiles, lit or in shade, but not yet faded into the sky.</summary>
    private static bool IsTrack((int R, int G, int B) c) => c.R < 100 && Math.Abs(c.R - c.G) < 6 && Math.Abs(c.G - c.B) < 8;

    private static bool BallRed((int R, int G, int B) c) => c.R > c.G + 40 && c.R > c.B + 40;

    /// <summary>
    /// The ball: the biggest patch of red on screen (its highlight included), never the small far pickups. In a
    /// run the portrait picture takes in a wide field, and the ball is some 32 pixels across at 540 x 960. It is
    /// looked for from <paramref name="top"/> down, so that the interface's red (the home screen's start button,
    /// the run's countdown at the top) is left out.
    /// </summary>
    private static PngImage.Blob Ball(PngImage image, int top = 0)
    {
        var ball = image.LargestBlob(BallRed, 0, top);
        Assert.True(ball.Count > 600, $"the ball is drawn ({ball.Count} pixels)");
        return ball;
    }

    /// <summary>A highlight from the light above shows on the ball, and right under it lies the shadow, darker than the tile beside it.</summary>
    private static void AssertLitWithShadow(PngImage image, PngImage.Blob ball)
    {
        int brightest = 0;
        for (int y = ball.Top; y <= ball.Y; y++)
        {
            for (int x = ball.Left; x <= ball.Right; x++) brightest = Math.Max(brightest, image[x, y].R + image[x, y].G);
        }
        Assert.True(brightest > 300, $"a highlight shows on the ball ({brightest})");

        var shade = image[ball.X, ball.Bottom + 4];
        var tile = image[ball.Left - ball.Radius, ball.Bottom];
        Assert.True(IsTrack(tile), $"the tile beside the ball {tile}");
        Assert.True(shade.R + 15 < tile.R, $"the shadow {shade} is darker than the tile {tile}");
    }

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
    public void Three_seconds_into_a_run_the_ball_rolls_lit_and_shadowed_with_the_track_running_up_and_to_the_right()
    {
        // The run begins when the start button answers, 0.6 s in.
        var (code, _, err) = GameProcess.Run("--start", "--autoplay", "--seed", "4", "--seconds", "3.65", "--data-dir", Data,
            "--screenshot", In("run.png"), "--report", In("r.json"));
        Assert.True(code == 0, err);
        Assert.Equal("ROLL", GameProcess.ReadReport(In("r.json")).GetProperty("ball").GetProperty("state").GetString());
        var image = PngImage.Load(In("run.png"));

        var ball = Ball(image, top: image.Height / 4);
        Assert.InRange(ball.X, image.Width * 0.1, image.Width * 0.65);
        Assert.InRange(ball.Y, image.Height * 0.35, image.Height * 0.75);
        AssertLitWithShadow(image, ball);

        var ahead = image.Find(IsTrack, 0, 0, image.Width, ball.Top - 10);
        Assert.True(ahead.Count > 2000, "track shows ahead of the ball");
        Assert.True(ahead.X > ball.X, "the track ahead runs to the right");
    }

    [Fact]
    public void A_real_mouse_press_and_a_real_space_press_each_reach_the_hub_as_one_tap()
    {
        // In a run, where the back key does nothing: on the home screen it would ask to quit and stop the clock.
        using var game = GameProcess.Start(["--start", "--seconds", "4", "--data-dir", Data, "--report", In("r.json")]);
        var window = Desktop.FindWindow(game.Id);
        game.WaitUntilRunning();
        Thread.Sleep(1000);
        Desktop.Click(window);
        Thread.Sleep(300);
        Desktop.PressKey(window, "space");
        Thread.Sleep(300);
        Desktop.PressKey(window, "Escape");
        Assert.Equal(0, game.WaitForExit());

        var report = GameProcess.ReadReport(In("r.json"));
        // The press on the start button that --start makes is a touch too.
        Assert.Equal(3, report.GetProperty("events").GetProperty("OnSimpleTap").GetInt32());
        // Escape is the back key: the window stayed open until the run's time was up.
        Assert.True(report.GetProperty("gameTime").GetDouble() >= 3.9);
        Assert.Equal(0, report.GetProperty("exceptions").GetArrayLength());
    }

    [Fact]
    public void In_a_run_a_press_turns_the_ball_to_plus_x_which_moves_it_to_the_right_on_screen()
    {
        using var game = GameProcess.Start(["--start", "--seed", "1", "--seconds", "3", "--data-dir", Data, "--report", In("r.json")]);
        var window = Desktop.FindWindow(game.Id);
        game.WaitUntilRunning();
        // --start presses the start button once it answers (0.6 s); the picture then widens to the run's
        // framing, and the ball's own motion shows once it has.
        Thread.Sleep(1500);
        // F12 saves what the window shows into the data folder: once before the press, once just after.
        Desktop.PressKey(window, "F12");
        Desktop.PressKey(window, "space");
        Thread.Sleep(120);
        Desktop.PressKey(window, "F12");
        Assert.Equal(0, game.WaitForExit());

        var report = GameProcess.ReadReport(In("r.json"));
        // The start press is a touch as well.
        Assert.Equal(2, report.GetProperty("events").GetProperty("OnSimpleTap").GetInt32());
        var shots = Directory.GetFiles(Data, "rollway-*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, shots.Length);
        // The ball itself, not every red thing: pickups, their bursts and the "+2" are red too; and below the
        // card at the top, whose countdown is red as well.
        var before = PngImage.Load(shots[0]).LargestBlob(BallRed, 0, 960 / 4);
        var after = PngImage.Load(shots[1]).LargestBlob(BallRed, 0, 960 / 4);
        Assert.True(before.Count > 300 && after.Count > 300, "the ball is on screen in both pictures");
        Assert.True(after.X > before.X + 20, $"the ball moved right on screen (from x = {before.X:F0} to {after.X:F0})");
    }

    [Fact]
    public void With_a_sound_device_the_run_is_heard_and_the_report_says_the_device_opened()
    {
        double rms = 0;
        rms = Desktop.RecordRms(() =>
        {
            using var game = GameProcess.Start(["--start", "--autoplay", "--seed", "2", "--seconds", "4", "--data-dir", Data, "--report", In("r.json")]);
            Assert.Equal(0, game.WaitForExit());
        });
        var report = GameProcess.ReadReport(In("r.json"));
        Assert.True(report.GetProperty("audio").GetProperty("deviceOpened").GetBoolean());
        Assert.True(report.GetProperty("audio").GetProperty("soundsStarted").GetInt32() > 0);
        Assert.True(rms > 0.003, $"sound came out of the sink (RMS {rms:F4})");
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

    /// <summary>
    /// The track's outline against the sky, row by row below the in-game card: each place where a dark tile pixel
    /// meets the sky either steps straight from one to the other (hard) or through a pixel or three of colours in
    /// between (soft). An unsmoothed picture steps hard almost everywhere; a smoothed one mostly blends.
    /// </summary>
    private static (int Hard, int Soft) TrackOutline(PngImage image)
    {
        static bool Sky((int R, int G, int B) c) => Near(c, WindowTests.Sky, 8);
        int hard = 0, soft = 0;
        for (int y = image.Height / 4; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (!IsTrack(image[x, y])) continue;
                foreach (int step in (ReadOnlySpan<int>)[1, -1])
                {
                    int i = x + step, between = 0;
                    while (i >= 0 && i < image.Width && between < 4 && !IsTrack(image[i, y]) && !Sky(image[i, y]))
                    {
                        i += step;
                        between++;
                    }
                    if (i < 0 || i >= image.Width || between == 4 || !Sky(image[i, y])) continue;
                    if (between == 0) hard++;
                    else soft++;
                }
            }
        }
        return (hard, soft);
    }

    [Fact]
    public void The_saved_picture_of_a_run_has_the_tracks_edges_smoothed_against_the_sky()
    {
        var (code, _, err) = GameProcess.Run("--start", "--autoplay", "--seed", "4", "--seconds", "3.65", "--data-dir", Data,
            "--screenshot", In("run.png"));
        Assert.True(code == 0, err);
        var (hard, soft) = TrackOutline(PngImage.Load(In("run.png")));
        Assert.True(soft >= 50, $"the outline meets the sky in many rows ({soft} soft, {hard} hard)");
        Assert.True(soft > hard, $"most of the outline blends into the sky ({soft} soft, {hard} hard)");
    }

    [Fact]
    public void The_built_in_player_plays_a_minute_of_runs_in_the_window_and_loses_the_ball_only_where_it_means_to()
    {
        var (code, _, err) = GameProcess.RunFor(120, "--start", "--autoplay", "--seed", "11", "--seconds", "61", "--data-dir", Data, "--report", In("r.json"));
        Assert.True(code == 0, err);
        var report = GameProcess.ReadReport(In("r.json"));
        var runs = report.GetProperty("runs");
        // At the real window's frame times its hand keeps the ball on the track: every fall is a slip it planned
        // (one it has just decided on may still be ahead).
        int falls = runs.GetProperty("byFall").GetInt32();
        Assert.True(falls >= 2, falls + " runs ended by a fall");
        Assert.InRange(report.GetProperty("autoplay").GetProperty("slips").GetInt32(), falls, falls + 1);
        Assert.True(runs.GetProperty("started").GetInt32() >= runs.GetProperty("over").GetInt32() && runs.GetProperty("over").GetInt32() >= falls);
        Assert.Equal(40, report.GetProperty("track").GetProperty("activeTiles").GetInt32());
        Assert.True(report.GetProperty("track").GetProperty("recycled").GetInt32() > 100);
        Assert.True(report.GetProperty("gameTime").GetDouble() >= 61);
        Assert.Equal(0, report.GetProperty("exceptions").GetArrayLength());
    }

    /// <summary>A data folder whose progress has the sound effects off, so that only the music can be heard.</summary>
    private void EffectsOff() => File.WriteAllText(Path.Combine(Data, "progress.txt"), "rollway-progress 1\nsound_on=0\n");

    [Fact]
    public void Music_plays_while_a_run_lasts()
    {
        EffectsOff();
        double rms = Desktop.RecordRms(() =>
        {
            using var game = GameProcess.Start(["--start", "--autoplay", "--seed", "2", "--seconds", "3", "--data-dir", Data, "--report", In("r.json")]);
            Assert.Equal(0, game.WaitForExit());
        });
        var report = GameProcess.ReadReport(In("r.json"));
        Assert.True(report.GetProperty("audio").GetProperty("musicPlaying").GetBoolean());
        Assert.True(rms > 0.01, $"the music came out of the sink (RMS {rms:F4})");
    }

    [Fact]
    public void The_music_stops_when_the_run_ends()
    {
        EffectsOff();
        using var game = GameProcess.Start(["--start", "--seed", "2", "--seconds", "6", "--data-dir", Data, "--report", In("r.json")]);
        game.WaitUntilRunning();
        // The run begins when the start button answers, 0.6 s in; without the built-in player the ball leaves
        // the track within two seconds after that.
        Thread.Sleep(3200);
        double rms = Desktop.RecordRms(() => Thread.Sleep(1500));
        Assert.Equal(0, game.WaitForExit());
        var report = GameProcess.ReadReport(In("r.json"));
        Assert.Equal(1, report.GetProperty("events").GetProperty("OnGameOver").GetInt32());
        Assert.False(report.GetProperty("audio").GetProperty("musicPlaying").GetBoolean());
        Assert.True(rms < 0.002, $"nothing is heard after the run (RMS {rms:F4})");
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

/// <summary>Window tests run one at a time: they share the display, the keyboard focus and the sound sink.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
