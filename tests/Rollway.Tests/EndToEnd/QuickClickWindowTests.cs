using static Rollway.Tests.EndToEnd.WindowScreens;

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

    /// <summary>The house ad's close button, dark where the white card lay before it came.</summary>
    private static bool CloseShown((int R, int G, int B) c) => c.R < 100 && c.G < 100 && c.B < 100;

    [Fact]
    public void A_tap_on_a_toggle_on_start_on_retry_and_on_the_house_ad_s_close_each_does_what_a_held_click_does()
    {
        GameProcess.RequireDisplay();
        using var windowManager = new WindowManager();
        // Nobody steers, so each run ends by a fall within a few seconds; the second game over brings the house ad.
        using var game = GameProcess.Start(["--lang", "en", "--window", "540x960", "--seed", "1", "--data-dir", In("data"), "--report", In("r.json")]);
        var window = Desktop.FindWindow(game.Id);
        game.WaitUntilRunning();

        Await(window, Screen.Home, 60, "the home screen");
        Desktop.Tap(window, ButtonPlaces.SoundToggle);
        Desktop.Tap(window, ButtonPlaces.Start);
        Await(window, Screen.Run, 60, "the run that the tap on start begins");
        Await(window, Screen.Lost, 60, "the first game-over card");
        Desktop.Tap(window, ButtonPlaces.Retry);
        Await(window, Screen.Run, 60, "the run that the tap on retry begins");
        Await(window, Screen.Ad, 60, "the house ad after the second run");
        AwaitPixel(window, (ButtonPlaces.AdClose.X - 22, ButtonPlaces.AdClose.Y), CloseShown, 60, "the house ad's close button");
        Desktop.Tap(window, ButtonPlaces.AdClose);
        Await(window, Screen.Lost, 60, "the game-over card after the ad is closed");

        XClient.RequestClose(window);
        Assert.Equal(0, game.WaitForExit(60));
        var report = GameProcess.ReadReport(In("r.json"));
        Assert.Equal(2, report.GetProperty("runs").GetProperty("started").GetInt32());
        Assert.Equal(1, report.GetProperty("ads").GetProperty("closed").GetInt32());
        // The toggle's one tap switched the sound effects off, once, and the progress kept it.
        Assert.Contains("sound_on=0", File.ReadAllText(In("data/progress.txt")), StringComparison.Ordinal);
        Assert.Equal(0, report.GetProperty("exceptions").GetArrayLength());
    }
}
