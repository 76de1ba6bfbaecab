namespace Rollway.Tests.EndToEnd;

/// <summary>
/// The desktop's ways, in the real window under Xvfb (1280 x 1024, no window manager): the full screen,
/// the window's size and place between runs, the focus, and every way of closing it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopConventionTests : IDisposable
{
    private static readonly (int, int, int, int) WholeScreen = (0, 0, 1280, 1024);

    /// <summary>A 540 x 960 window in the middle of the screen, where the game opens the first time.</summary>
    private static readonly (int, int, int, int) FirstWindow = (370, 32, 540, 960);

    /// <summary>
    /// xUnit makes a new instance for each test case, so a case starts with no saved window or
    /// progress.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-desktop-");

    public DesktopConventionTests() => GameProcess.RequireDisplay();

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    /// <summary>With this seed the built-in player's first run lasts well over half a minute.</summary>
    private const string LongRun = "13";

    /// <summary>The data folder, apart from the reports and pictures: the command line may name nothing inside it.</summary>
    private string Data => Directory.CreateDirectory(In("data")).FullName;

    private string[] Args(params string[] more) => ["--data-dir", Data, "--report", In("r.json"), .. more];

    [Fact]
    public void F11_and_Alt_Enter_switch_to_the_full_screen_and_back_to_the_windows_size_and_place_and_the_next_run_opens_as_this_one_ended()
    {
        using (var game = GameProcess.Start(Args()))
        {
            var window = game.Window();
            Assert.Equal(FirstWindow, Desktop.Geometry(window.Id));

            window.Key("F11");
            Assert.Equal(WholeScreen, Desktop.WaitForGeometry(window.Id, WholeScreen));
            window.Key("alt+Return");
            Assert.Equal(FirstWindow, Desktop.WaitForGeometry(window.Id, FirstWindow));
            window.Key("F11");
            Assert.Equal(WholeScreen, Desktop.WaitForGeometry(window.Id, WholeScreen));
            Assert.Equal(0, window.Close());
        }
        var report = GameProcess.ReadReport(In("r.json")).GetProperty("window");
        Assert.True(report.GetProperty("fullscreen").GetBoolean());
        Assert.Equal(1280, report.GetProperty("width").GetInt32());
        Assert.Equal("rollway-window 1\nwidth=540\nheight=960\nx=370\ny=32\nfullscreen=1\n", File.ReadAllText(Path.Combine(Data, "window.txt")));

        // It ended on the full screen: the next run opens there, and F11 gives back the window it had.
        using (var game = GameProcess.Start(Args()))
        {
            var window = game.Window();
            Assert.Equal(WholeScreen, Desktop.WaitForGeometry(window.Id, WholeScreen));
            window.Key("F11");
            Assert.Equal(FirstWindow, Desktop.WaitForGeometry(window.Id, FirstWindow));
            Assert.Equal(0, window.Close());
        }
        Assert.False(GameProcess.ReadReport(In("r.json")).GetProperty("window").GetProperty("fullscreen").GetBoolean());
    }

    [Fact]
    public void The_window_opens_at_the_size_and_place_it_had_when_the_last_run_ended_unless_told_otherwise()
    {
        var moved = (100, 50, 600, 800);
        using (var game = GameProcess.Start(Args()))
        {
            var window = game.Window();
            Desktop.Place(window.Id, 100, 50, 600, 800);
            Assert.Equal(moved, Desktop.WaitForGeometry(window.Id, moved));
            Assert.Equal(0, window.Close());
        }
        Assert.Equal(600, GameProcess.ReadReport(In("r.json")).GetProperty("window").GetProperty("width").GetInt32());

        Assert.Equal(moved, OpenedAt());
        // --window sets the size; the place stays the player's.
        Assert.Equal((100, 50, 500, 700), OpenedAt("--window", "500x700"));
        // A place on no screen any more (a monitor that was unplugged): the middle of the screen.
        File.WriteAllText(Path.Combine(Data, "window.txt"), "rollway-window 1\nwidth=600\nheight=800\nx=5000\ny=50\nfullscreen=0\n");
        Assert.Equal((340, 112, 600, 800), OpenedAt());
    }

    /// <summary>Where a run opens its window (once it has drawn its first frame), after which it is closed.</summary>
    private (int, int, int, int) OpenedAt(params string[] args)
    {
        using var game = GameProcess.Start(Args(args));
        var window = game.Window();
        var at = Desktop.Geometry(window.Id);
        Assert.Equal(0, window.Close());
        return at;
    }

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("SIGHUP")]
    [InlineData("SIGQUIT")]
    [InlineData("the close button")]
    public void The_close_button_and_the_quit_signals_end_a_run_with_code_zero_its_progress_report_and_screenshot_written(string how)
    {
        using var game = GameProcess.Start(Args("--start", "--autoplay", "--seed", LongRun, "--screenshot", In("last.png")));
        var window = game.Window();
        window.Await(Screen.Run, "the run");

        switch (how)
        {
            case "SIGTERM":
                game.Signal(15);
                break;
            case "SIGINT":
                game.Signal(2);
                break;
            case "SIGHUP":
                game.Signal(1);
                break;
            case "SIGQUIT":
                game.Signal(3);
                break;
            default:
                XClient.RequestClose(window.Id);
                break;
        }

        Assert.Equal(0, game.WaitForExit());
        var report = GameProcess.ReadReport(In("r.json"));
        Assert.Equal(1, report.GetProperty("runs").GetProperty("started").GetInt32());
        // It was ended in the middle of the run, which had begun once the start button answered, 0.6 s in.
        Assert.Equal("ROLL", report.GetProperty("ball").GetProperty("state").GetString());
        Assert.True(report.GetProperty("gameTime").GetDouble() > 0.6, "the run went on until it was ended");
        Assert.Equal(0, report.GetProperty("exceptions").GetArrayLength());
        Assert.True(PngImage.Load(In("last.png")).Width == 540, "the last frame was saved");
        Assert.StartsWith("rollway-progress 1\n", File.ReadAllText(Path.Combine(Data, "progress.txt")), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(Data, "window.txt")), "the window's place was saved");
    }

    [Fact]
    public void On_a_slow_disk_the_window_goes_at_once_and_a_toggle_tapped_just_before_the_close_is_on_the_disk_when_the_game_ends()
    {
        // Every flush held up a second (strace, which keeps the game's process id): a write takes two.
        string[] slowDisk = ["strace", "-D", "-f", "--seccomp-bpf", "-qq", "-o", "/dev/null", "-e", "trace=fsync", "-e", "inject=fsync:delay_enter=1000000"];
        using var game = GameProcess.Start(Args("--lang", "en"), tracer: slowDisk);
        var window = game.Window();
        window.AwaitHomeAnswers();
        // The tap and the close follow each other at once: the change is made in the last frame, or the one before.
        Desktop.Tap(window.Id, ButtonPlaces.SoundToggle);
        XClient.RequestClose(window.Id);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Desktop.IsShown(game))
        {
            Assert.True(clock.Elapsed < Child.Patience, "the window was still on the screen " + Child.Patience.TotalSeconds + " s after the close");
            Thread.Sleep(5);
        }
        // Off the screen while the change was still on its way to the disk, which the end of the game waits for.
        Assert.DoesNotContain("sound_on=0", Progress(), StringComparison.Ordinal);
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("sound_on=0", Progress(), StringComparison.Ordinal);
        var report = GameProcess.ReadReport(In("r.json"));
        Assert.Equal(1, report.GetProperty("events").GetProperty("OnSoundChange").GetInt32());
        Assert.True(report.GetProperty("audio").GetProperty("deviceOpened").GetBoolean(), "the game ended with its sound on");
    }

    private string Progress()
    {
        var path = Path.Combine(Data, "progress.txt");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    /// <summary>A data folder whose progress has the sound effects off, so that only the music can be heard.</summary>
    private void EffectsOff() => File.WriteAllText(Path.Combine(Data, "progress.txt"), "rollway-progress 1\nsound_on=0\n");

    private static readonly TimeSpan Quarter = TimeSpan.FromSeconds(0.25);

    [Fact]
    public void A_run_and_its_music_stand_still_while_the_window_has_lost_the_focus_and_go_on_when_the_player_resumes()
    {
        EffectsOff();
        using var game = GameProcess.Start(Args("--start", "--autoplay", "--seed", LongRun));
        var window = game.Window();
        Desktop.Focus(window.Id);
        window.Await(Screen.Run, "the run");
        using var sink = SinkRecording.Start();
        Assert.True(sink.RecordUntil(rms => rms > 0.01, Quarter), "the music plays in the run");

        // The player is away for two seconds, from the moment the game has gone quiet.
        var away = System.Diagnostics.Stopwatch.StartNew();
        XClient.TakeFocusAway();
        Assert.True(sink.RecordUntil(rms => rms < 0.002, Quarter), "the music stopped once the window lost the focus");
        sink.Restart();
        sink.Record(TimeSpan.FromSeconds(2));
        double quiet = sink.Rms();
        Desktop.Focus(window.Id);
        var awayFor = away.Elapsed.TotalSeconds;
        // Back at the window the pause card waits for the player; P resumes after the count-in.
        sink.Restart();
        sink.Record(TimeSpan.FromSeconds(0.5));
        double waiting = sink.Rms();
        window.Key("p");
        sink.Restart();
        Assert.True(sink.RecordUntil(rms => rms > 0.01, Quarter), "the music plays again when the player resumes");
        sink.Restart();
        sink.Record(TimeSpan.FromSeconds(1));
        double back = sink.Rms();
        Assert.Equal(0, window.Close());

        var report = GameProcess.ReadReport(In("r.json"));
        var paused = report.GetProperty("window");
        Assert.Equal(1, paused.GetProperty("pauses").GetInt32());
        // From when the game saw the focus go to when it saw it come back: within the test's own time away.
        Assert.InRange(paused.GetProperty("pausedSeconds").GetDouble(), 2, awayFor + 1);
        Assert.Equal(0, report.GetProperty("events").GetProperty("OnGameOver").GetInt32());
        Assert.Equal("ROLL", report.GetProperty("ball").GetProperty("state").GetString());
        Assert.True(quiet < 0.002, $"nothing is heard while the player is away (RMS {quiet:F4})");
        Assert.True(waiting < 0.002, $"nothing is heard while the pause card waits (RMS {waiting:F4})");
        Assert.True(back > 0.01, $"the music plays again when they are back (RMS {back:F4})");
    }
}
