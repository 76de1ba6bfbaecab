namespace Rollway.Tests.EndToEnd;

/// <summary>
/// Clicks with no hold at all, the press and release arriving together between two frames, as a touchpad's
/// tap sends them: in a real window framed by a window manager, each does what a held click does.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClickWindowTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-tap-");

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    /// <summary>The data folder, apart from the report: the command line may name nothing inside it.</summary>
    private string Data => Directory.CreateDirectory(In("data")).FullName;

    /// <summary>
    /// The game-over card has come to rest, so its slide has ended and its buttons answer: a look, and another
    /// after a frame the game has drawn since (a picture of F12 saved in between), show the same card. While it
    /// slides, every frame moves it; two looks a moment apart may both catch one slow frame.
    /// </summary>
    private static void AwaitCardAtRest(GameWindow window)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var last = window.Capture();
            window.Screenshot();
            var now = window.Capture();
            if (GameWindow.Classify(now) == Screen.Lost && SameCard(last, now)) return;
            Assert.True(clock.Elapsed.TotalSeconds < 60, "waited 60 s for the game-over card to come to rest");
        }
    }

    private static bool SameCard(PngImage a, PngImage b)
    {
        for (int y = 250; y < 650; y += 2)
        {
            for (int x = 40; x < 500; x += 2)
            {
                if (a[x, y] != b[x, y]) return false;
            }
        }
        return true;
    }

    /// <summary>The icons the window offers the desktop, by size: each is its size twice, then as many pixels.</summary>
    private static void AssertIcons(string window)
    {
        // As numbers, not the pictures xprop draws of icons.
        var (_, text, _) = Child.Run("xprop", "-id", window, "-notype", "-f", "_NET_WM_ICON", "32c", " = $0+\n", "_NET_WM_ICON");
        var values = text.Split('=', 2)[^1].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => long.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var sizes = new List<long>();
        for (long at = 0; at + 2 <= values.Length; at += 2 + (values[at] * values[at + 1]))
        {
            Assert.Equal(values[at], values[at + 1]);
            sizes.Add(values[at]);
        }
        Assert.Equal([16, 24, 32, 48, 64, 128], sizes);
    }

    [Fact]
    public void A_tap_on_a_toggle_on_start_on_retry_and_on_the_house_ad_s_close_each_does_what_a_held_click_does_in_a_window_with_the_game_s_icon()
    {
        GameProcess.RequireDisplay();
        using var windowManager = new WindowManager();
        // Nobody steers, so each run ends by a fall within a few seconds; the second game over brings the house ad.
        using var game = GameProcess.Start(["--lang", "en", "--window", "540x960", "--seed", "1", "--data-dir", Data, "--report", In("r.json")]);
        var window = game.Window();

        window.AwaitHomeAnswers();
        AssertIcons(window.Id);
        Desktop.Tap(window.Id, ButtonPlaces.SoundToggle);
        Desktop.Tap(window.Id, ButtonPlaces.Start);
        window.Await(Screen.Run, "the run that the tap on start begins");
        AwaitCardAtRest(window);
        Desktop.Tap(window.Id, ButtonPlaces.Retry);
        window.Await(Screen.Run, "the run that the tap on retry begins");
        window.Await(Screen.Ad, "the house ad after the second run");
        window.AwaitPicture(GameWindow.AdCloseShows, "the house ad's close button");
        Desktop.Tap(window.Id, ButtonPlaces.AdClose);
        window.Await(Screen.Lost, "the game-over card after the ad is closed");

        Assert.Equal(0, window.Close());
        var report = GameProcess.ReadReport(In("r.json"));
        Assert.Equal(2, report.GetProperty("runs").GetProperty("started").GetInt32());
        Assert.Equal(1, report.GetProperty("ads").GetProperty("closed").GetInt32());
        // The toggle's one tap switched the sound effects off, once, and the progress kept it.
        Assert.Contains("sound_on=0", File.ReadAllText(Path.Combine(Data, "progress.txt")), StringComparison.Ordinal);
        Assert.Equal(0, report.GetProperty("exceptions").GetArrayLength());
    }
}
