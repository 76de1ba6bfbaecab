namespace Rollway.Tests.EndToEnd;

/// <summary>The real game in a real window under Xvfb, looked at through its screenshots and its report.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-window-");

    public WindowTests() => GameProcess.RequireDisplay();

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    private static bool Near((int R, int G, int B) c, (int R, int G, int B) want, int tolerance)
        => Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;

    private static bool Reddish((int R, int G, int B) c) => c.R > 70 && c.R > 2.5 * c.G && c.R > 2.5 * c.B;

    [Fact]
    public void The_home_screen_shows_the_sky_the_ball_above_its_start_block_and_plus_x_on_the_right()
    {
        var (code, _, err) = GameProcess.Run("--seconds", "1.5", "--debug-marker", "--data-dir", dir.FullName,
            "--screenshot", In("home.png"), "--report", In("r.json"));
        Assert.True(code == 0, err);
        var image = PngImage.Load(In("home.png"));
        Assert.Equal((540, 960), (image.Width, image.Height));

        var sky = (220, 220, 220);
        foreach (var (x, y) in new[] { (2, 2), (image.Width - 3, 2), (2, image.Height / 3), (image.Width - 3, image.Height / 3) })
            Assert.True(Near(image[x, y], sky, 6), $"sky at ({x},{y}) is {image[x, y]}");

        var ball = image.Find(Reddish);
        Assert.True(ball.Count > 2000, "the ball is drawn");
        Assert.InRange(ball.X, image.Width * 0.4, image.Width * 0.6);
        Assert.InRange(ball.Y, image.Height * 0.3, image.Height * 0.7);

        // Under the ball: the dark start block, in the colour of the track.
        var block = image[(int)ball.X, (int)ball.Y + 120];
        Assert.True(Math.Abs(block.R - block.G) < 8 && block.R is > 25 and < 110, $"start block colour {block}");

        var marker = image.Find(c => c.G > 200 && c.R < 60 && c.B < 60);
        Assert.True(marker.Count > 200, "the +X marker is drawn");
        Assert.True(marker.X > image.Width / 2.0, "+X appears on the right half");
    }

    [Fact]
    public void A_real_mouse_press_and_a_real_space_press_each_reach_the_hub_as_one_tap()
    {
        using var game = GameProcess.Start(["--seconds", "4", "--data-dir", dir.FullName, "--report", In("r.json")]);
        var window = Desktop.FindWindow(game.Id);
        game.WaitUntilRunning();
        Desktop.Click(window);
        Thread.Sleep(300);
        Desktop.PressKey(window, "space");
        Thread.Sleep(300);
        Desktop.PressKey(window, "Escape");
        Assert.Equal(0, game.WaitForExit());

        var report = GameProcess.ReadReport(In("r.json"));
        Assert.Equal(2, report.GetProperty("events").GetProperty("OnSimpleTap").GetInt32());
        // Escape is the back key: the window stayed open until the run's time was up.
        Assert.True(report.GetProperty("gameTime").GetDouble() >= 3.9);
        Assert.Equal(0, report.GetProperty("exceptions").GetArrayLength());
    }

    [Fact]
    public void Without_an_audio_device_the_game_runs_silent_says_so_once_and_ends_well()
    {
        using var game = GameProcess.Start(["--seconds", "1", "--data-dir", dir.FullName, "--report", In("r.json")],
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
