using System.Diagnostics;
using Xunit.Abstractions;

namespace Rollway.Tests.EndToEnd;

/// <summary>
/// A whole session in the real window, the buttons pressed from outside with real clicks, as a person presses
/// them, while the built-in player of --autoplay steers (a person's press hands it the buttons): start, a run,
/// retry, a run whose countdown runs out, the ad closed, retry, a run, home, share; then the game again on the
/// same data folder. What is on screen is read from the X server, as a screen grabber reads it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SessionWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// With this seed the built-in player's first run ends by a slip, its second is a steady one, which runs out of
    /// time, and its third ends by a slip again, all of them soon (SessionPlayerTests plays the first two headless).
    /// </summary>
    private const string Seed = "752";

    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-session-");

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    private string Data => In("data");

    /// <summary>F12: the game saves what it shows; kept as <paramref name="name"/>, and where ROLLWAY_SCREENSHOTS says.</summary>
    private PngImage Shot(GameWindow window, string name)
    {
        var kept = In(name + ".png");
        File.Move(window.Screenshot(), kept);
        if (Environment.GetEnvironmentVariable("ROLLWAY_SCREENSHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(kept, Path.Combine(folder, name + ".png"), overwrite: true);
        }
        return PngImage.Load(kept);
    }

    /// <summary>Another program's paste, which the game's window answers, as it owns the clipboard.</summary>
    private static string Paste() => Child.Run("xclip", "-o", "-selection", "clipboard").Out;

    [Fact]
    public void A_person_plays_a_session_with_real_clicks_and_the_best_score_and_coins_are_there_when_the_game_comes_back()
    {
        GameProcess.RequireDisplay();
        var clock = Stopwatch.StartNew();
        string[] common = ["--lang", "en", "--window", "540x960", "--seed", Seed, "--data-dir", Data];
        using (var game = GameProcess.Start(["--autoplay", .. common, "--report", In("session.json")]))
        {
            var window = game.Window();

            // Once the start button answers, and before the built-in player's first look at the title is over,
            // the person presses start.
            window.AwaitHomeAnswers();
            Assert.Equal(Screen.Home, GameWindow.Classify(Shot(window, "home")));
            window.Press(ButtonPlaces.Start, Screen.Home, "start");
            window.Await(Screen.Run, "the run");
            Assert.Equal(Screen.Run, GameWindow.Classify(Shot(window, "run")));

            // The first run ends by a slip; the first game over has no ad.
            window.Await(Screen.Lost, "the first game-over card", seconds: 150);
            window.Press(ButtonPlaces.Retry, Screen.Lost, "retry");

            // The second: the countdown runs out, and the second game over brings the house ad.
            window.Await(Screen.Run, "the second run");
            window.Await(Screen.Ad, "the house ad after the second run", seconds: 150);
            window.AwaitPicture(GameWindow.AdCloseShows, "the ad's close button");
            Assert.Equal(Screen.Ad, GameWindow.Classify(Shot(window, "ad")));
            window.Press(ButtonPlaces.AdClose, Screen.Ad, "the ad's close button");
            window.Await(Screen.Lost, "the second game-over card");
            Assert.Equal(Screen.Lost, GameWindow.Classify(Shot(window, "lost")));
            window.Press(ButtonPlaces.Retry, Screen.Lost, "retry");

            // Again, and then home and share.
            window.Await(Screen.Run, "the third run");
            window.Await(Screen.Lost, "the third game-over card", seconds: 150);
            window.Press(ButtonPlaces.LostHome, Screen.Lost, "home");
            window.AwaitHomeAnswers();
            // The share notice comes over the home screen; the message is on the clipboard once it shows.
            window.PressUntil(ButtonPlaces.HomeShare, GameWindow.ShareNoticeShows, "share");
            var pasted = Paste();
            Assert.Contains("Try Rollway!", pasted, StringComparison.Ordinal);
            Assert.Contains("Can you stay on the track longer than me?", pasted, StringComparison.Ordinal);

            Assert.Equal(0, window.Close());
        }
        output.WriteLine($"the session took {clock.Elapsed.TotalSeconds:F0} s");

        var report = GameProcess.ReadReport(In("session.json"));
        var runs = report.GetProperty("runs");
        output.WriteLine(runs.ToString());
        Assert.Equal((3, 3), (runs.GetProperty("started").GetInt32(), runs.GetProperty("over").GetInt32()));
        Assert.True(runs.GetProperty("byTime").GetInt32() >= 1, "the countdown ran out in the second run");
        var ads = report.GetProperty("ads");
        Assert.Equal((1, 1), (ads.GetProperty("shown").GetInt32(), ads.GetProperty("closed").GetInt32()));
        Assert.Equal(1, report.GetProperty("shares").GetInt32());
        Assert.Equal("home", report.GetProperty("screen").GetString());
        // Every press was the person's; the built-in player only steered, and lost the ball only where it meant to.
        var hand = report.GetProperty("autoplay");
        Assert.True(hand.GetProperty("personHasButtons").GetBoolean());
        Assert.Equal(0, hand.GetProperty("presses").GetInt32());
        Assert.Equal(runs.GetProperty("byFall").GetInt32(), hand.GetProperty("slips").GetInt32());
        Assert.Equal(0, report.GetProperty("exceptions").GetArrayLength());
        int best = runs.GetProperty("bestScore").GetInt32();
        int coins = runs.GetProperty("currency").GetInt32();
        Assert.True(best > 0 && coins > 0, $"best {best}, coins {coins}");

        // The game again, on the same folder: its home screen shows what the last one kept.
        var (code, _, err) = GameProcess.Run([.. common, "--frames", "2", "--report", In("again.json")]);
        Assert.True(code == 0, err);
        var again = GameProcess.ReadReport(In("again.json")).GetProperty("runs");
        Assert.Equal((best, coins), (again.GetProperty("bestScore").GetInt32(), again.GetProperty("currency").GetInt32()));
    }
}
