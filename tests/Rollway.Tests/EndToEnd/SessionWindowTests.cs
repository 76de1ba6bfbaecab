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
    /// <summary>With this seed the built-in player's first run ends by a slip and its second is a steady one, which runs out of time.</summary>
    private const string Seed = "18";

    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-session-");

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    private string Data => In("data");

    private enum Screen
    {
        Other,
        Home,
        Run,
        Lost,
        Ad,
    }

    private static bool Near((int R, int G, int B) c, (int R, int G, int B) want, int tolerance)
        => Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;

    private static bool White((int R, int G, int B) c) => c.R >= 245 && c.G >= 245 && c.B >= 245;

    private static bool Red((int R, int G, int B) c) => c.R > 140 && c.G < 90 && c.B < 90;

    /// <summary>
    /// Which screen a picture shows: the sky in the corner (plain, dimmed behind the game-over card, or the ad's
    /// dark backdrop), the run's white score card at the top, a white card left of the middle, the red of the
    /// start or retry button.
    /// </summary>
    private static Screen Classify(PngImage image)
    {
        var corner = image[5, 5];
        var top = image[270, 20];
        var left = image[60, 300];
        var middle = image[ButtonPlaces.Retry.X, ButtonPlaces.Retry.Y];
        if (Near(corner, (56, 58, 65), 12) && White(left)) return Screen.Ad;
        if (corner.R is > 120 and < 185 && White(left) && Red(middle)) return Screen.Lost;
        if (Near(corner, (220, 220, 220), 8) && White(top) && !White(left)) return Screen.Run;
        if (Near(corner, (220, 220, 220), 8) && Near(top, (220, 220, 220), 8) && Red(middle)) return Screen.Home;
        return Screen.Other;
    }

    /// <summary>Waits until the window shows the screen, the same in two looks a quarter of a second apart.</summary>
    private static void Await(string window, Screen screen, int seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        var seen = Screen.Other;
        while (true)
        {
            var now = Classify(XClient.Capture(window, ButtonPlaces.Width, ButtonPlaces.Height));
            if (now == screen && seen == screen) break;
            seen = now;
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"waited {seconds} s for {what}; the window shows {now}");
            Thread.Sleep(250);
        }
        // Its slide has ended; its buttons answer from the next frame.
        Thread.Sleep(300);
    }

    private static void Click(string window, (int X, int Y) at) => Desktop.Click(window, at.X, at.Y);

    /// <summary>F12: the game saves what it shows into its data folder; kept as <paramref name="name"/>, and where ROLLWAY_SCREENSHOTS says.</summary>
    private PngImage Shot(string window, string name)
    {
        var before = Directory.GetFiles(Data, "rollway-*.png").ToHashSet(StringComparer.Ordinal);
        Desktop.PressKey(window, "F12");
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var made = Directory.GetFiles(Data, "rollway-*.png").FirstOrDefault(f => !before.Contains(f));
            if (made is not null)
            {
                try
                {
                    var image = PngImage.Load(made);
                    var kept = In(name + ".png");
                    File.Move(made, kept);
                    if (Environment.GetEnvironmentVariable("ROLLWAY_SCREENSHOTS") is { Length: > 0 } folder)
                    {
                        Directory.CreateDirectory(folder);
                        File.Copy(kept, Path.Combine(folder, name + ".png"), overwrite: true);
                    }
                    return image;
                }
                catch (Exception e) when (e is IOException or InvalidDataException or ArgumentOutOfRangeException or EndOfStreamException)
                {
                    // Still being written.
                }
            }
            Assert.True(clock.Elapsed.TotalSeconds < 10, "F12 saved no picture of the " + name);
            Thread.Sleep(50);
        }
    }

    private static string Paste()
    {
        var start = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-o", "-selection", "clipboard" }) start.ArgumentList.Add(a);
        using var paste = Process.Start(start)!;
        var text = paste.StandardOutput.ReadToEndAsync();
        Assert.True(paste.WaitForExit(10_000), "the paste got no answer");
        return text.Result;
    }

    [Fact]
    public void A_person_plays_a_session_with_real_clicks_and_the_best_score_and_coins_are_there_when_the_game_comes_back()
    {
        GameProcess.RequireDisplay();
        var clock = Stopwatch.StartNew();
        string[] common = ["--lang", "en", "--window", "540x960", "--seed", Seed, "--data-dir", Data];
        using (var game = GameProcess.Start(["--autoplay", .. common, "--report", In("session.json")]))
        {
            var window = Desktop.FindWindow(game.Id);
            game.WaitUntilRunning();

            // Before the built-in player has had its first look at the title, the person presses start.
            Await(window, Screen.Home, 10, "the home screen");
            Assert.Equal(Screen.Home, Classify(Shot(window, "home")));
            Click(window, ButtonPlaces.Start);
            Await(window, Screen.Run, 5, "the run");
            Thread.Sleep(3000);
            Assert.Equal(Screen.Run, Classify(Shot(window, "run")));

            // The first run ends by a slip; the first game over has no ad.
            Await(window, Screen.Lost, 60, "the first game-over card");
            Click(window, ButtonPlaces.Retry);

            // The second: the countdown runs out, and the second game over brings the house ad.
            Await(window, Screen.Run, 5, "the second run");
            Await(window, Screen.Ad, 150, "the house ad after the second run");
            Thread.Sleep(1500);
            Assert.Equal(Screen.Ad, Classify(Shot(window, "ad")));
            Click(window, ButtonPlaces.AdClose);
            Await(window, Screen.Lost, 5, "the second game-over card");
            Assert.Equal(Screen.Lost, Classify(Shot(window, "lost")));
            Click(window, ButtonPlaces.Retry);

            // Again, and then home and share.
            Await(window, Screen.Run, 5, "the third run");
            Await(window, Screen.Lost, 150, "the third game-over card");
            Click(window, ButtonPlaces.LostHome);
            Await(window, Screen.Home, 5, "the home screen again");
            Click(window, ButtonPlaces.HomeShare);
            Thread.Sleep(500);
            var pasted = Paste();
            Assert.Contains("Try Rollway!", pasted, StringComparison.Ordinal);
            Assert.Contains("Can you stay on the track longer than me?", pasted, StringComparison.Ordinal);

            XClient.RequestClose(window);
            Assert.Equal(0, game.WaitForExit(30));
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
        var (code, _, err) = GameProcess.Run([.. common, "--seconds", "1.5", "--report", In("again.json")]);
        Assert.True(code == 0, err);
        var again = GameProcess.ReadReport(In("again.json")).GetProperty("runs");
        Assert.Equal((best, coins), (again.GetProperty("bestScore").GetInt32(), again.GetProperty("currency").GetInt32()));
    }
}
