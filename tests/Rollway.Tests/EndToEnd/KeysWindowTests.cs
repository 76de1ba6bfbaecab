using Xunit.Abstractions;

namespace Rollway.Tests.EndToEnd;

/// <summary>
/// A whole session in the real window under a window manager with the keyboard alone, the keys sent from
/// outside as a keyboard sends them: start, a steer, game over, Tab and Shift+Tab on the card, retry, the house
/// ad closed, home, the shop (a colour bought), help, the quit question, and quit. Each key waits for the ring
/// of the focus to stand where it should, so none lands on a card still coming in.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeysWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-keys-");

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    private string Data => Directory.CreateDirectory(In("data")).FullName;

    private static bool White((int R, int G, int B) c) => c.R >= 245 && c.G >= 245 && c.B >= 245;

    private static bool Red((int R, int G, int B) c) => c.R > c.G + 40 && c.R > c.B + 40;

    /// <summary>A white card across the window from one side to the other: the shop or help, slid in.</summary>
    private static bool CardAcross(PngImage p) => White(p[35, 600]) && White(p[505, 600]);

    /// <summary>The red frame of the chosen colour is round the third one.</summary>
    private static bool ThirdChosen(PngImage p) => Red(p[356, 424]) && CardAcross(p);

    /// <summary>The quit question: its veil over the sky, and its red yes.</summary>
    private static bool QuitShows(PngImage p) => p[4, 4].R < 150 && Red(p[198, 515]);

    private static Func<PngImage, bool> Ringed((float X, float Y, float Width, float Height) ring) => p => RingPlaces.Shows(p, ring);

    /// <summary>F12's picture, kept as <paramref name="name"/>, and where ROLLWAY_SCREENSHOTS says.</summary>
    private PngImage Shot(GameWindow window, string name)
    {
        var kept = In(name + ".png");
        File.Move(window.Screenshot(), kept);
        if (Environment.GetEnvironmentVariable("ROLLWAY_SCREENSHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(kept, Path.Combine(folder, "keys-" + name + ".png"), overwrite: true);
        }
        return PngImage.Load(kept);
    }

    /// <summary>A key that moves the focus, and the wait for its ring where it goes.</summary>
    private static void Move(GameWindow window, string key, (float, float, float, float) to, string what)
    {
        window.Key(key);
        window.AwaitPicture(Ringed(to), "the ring round " + what + " after " + key);
    }

    [Fact]
    public void A_person_plays_a_whole_session_with_the_keyboard_alone_and_quits()
    {
        GameProcess.RequireDisplay();
        using var windowManager = new WindowManager();
        File.WriteAllText(Path.Combine(Data, "progress.txt"), "rollway-progress 1\npowerup=40\n");
        // Nobody keeps the ball on the track, so each run ends by a fall within seconds; the second brings the house ad.
        using var game = GameProcess.Start(["--lang", "en", "--window", "540x960", "--seed", "1", "--data-dir", Data, "--report", In("r.json")]);
        var window = game.Window();

        // Home: no ring until a key is used; Enter starts.
        window.AwaitHomeAnswers();
        Assert.False(RingPlaces.Shows(Shot(window, "home"), RingPlaces.Start), "a ring before any key");
        window.KeyUntil("Return", p => GameWindow.Classify(p) != Screen.Home, "start");
        window.Await(Screen.Run, "the run");
        // P pauses at once, before the ball can leave the track; Enter resumes, and the run goes on after its count-in.
        window.KeyUntil("p", p => GameWindow.Classify(p) == Screen.Pause, "pause");
        Shot(window, "pause");
        window.KeyUntil("Return", p => GameWindow.Classify(p) != Screen.Pause, "resume");
        window.Await(Screen.Run, "the run after the count-in");
        // Space in the run steers, as ever.
        window.Key("space");

        // The card after the run: retry in the ring; Shift+Tab and Tab go to home and back; Space retries.
        window.Await(Screen.Lost, "the first game-over card", seconds: 150);
        window.AwaitPicture(Ringed(RingPlaces.Retry), "the ring round retry");
        Shot(window, "lost");
        Move(window, "shift+Tab", RingPlaces.LostHome, "home");
        Move(window, "Tab", RingPlaces.Retry, "retry");
        window.KeyUntil("space", p => GameWindow.Classify(p) != Screen.Lost, "retry");
        window.Await(Screen.Run, "the second run");

        // The house ad after the second run: its close button takes the ring once it shows, and Enter closes it.
        window.Await(Screen.Ad, "the house ad", seconds: 150);
        window.AwaitPicture(p => GameWindow.AdCloseShows(p) && RingPlaces.Shows(p, RingPlaces.AdClose), "the ring round the ad's close button");
        Shot(window, "ad");
        window.KeyUntil("Return", p => GameWindow.Classify(p) != Screen.Ad, "the ad's close button");

        // Home from the card.
        window.Await(Screen.Lost, "the second game-over card");
        window.AwaitPicture(Ringed(RingPlaces.Retry), "the ring round retry after the ad");
        Move(window, "Left", RingPlaces.LostHome, "home");
        window.KeyUntil("Return", p => GameWindow.Classify(p) != Screen.Lost, "home");

        // The shop, down the home screen and along its row; the third colour bought.
        window.AwaitPicture(Ringed(RingPlaces.Start), "the ring round start");
        Move(window, "Down", RingPlaces.Help, "help");
        Move(window, "Right", RingPlaces.Shop, "the shop button");
        window.KeyUntil("Return", CardAcross, "the shop button");
        window.AwaitPicture(p => CardAcross(p) && RingPlaces.Shows(p, RingPlaces.Colour1), "the ring round the first colour");
        Move(window, "Right", RingPlaces.Colour3 with { X = (RingPlaces.Colour1.X + RingPlaces.Colour3.X) / 2 }, "the second colour");
        Move(window, "Right", RingPlaces.Colour3, "the third colour");
        window.KeyUntil("Return", ThirdChosen, "the third colour");
        Shot(window, "shop");
        window.KeyUntil("Escape", p => !CardAcross(p), "the shop's back key");

        // Help, and back.
        window.AwaitPicture(Ringed(RingPlaces.Start), "the ring round start after the shop");
        Move(window, "Down", RingPlaces.Help, "help");
        window.KeyUntil("Return", CardAcross, "help");
        Shot(window, "help");
        window.KeyUntil("Escape", p => !CardAcross(p), "help's back key");

        // The quit question starts on no; yes quits.
        window.AwaitPicture(Ringed(RingPlaces.Start), "the ring round start after help");
        window.Key("Escape");
        window.AwaitPicture(p => QuitShows(p) && RingPlaces.Shows(p, RingPlaces.QuitNo), "the quit question with no in the ring");
        Move(window, "Left", RingPlaces.QuitYes, "yes");
        Shot(window, "quit");
        window.Key("Return");
        Assert.Equal(0, game.WaitForExit());

        var report = GameProcess.ReadReport(In("r.json"));
        var events = report.GetProperty("events");
        output.WriteLine(events.ToString());
        int Raised(string name) => events.GetProperty(name).GetInt32();
        Assert.Equal((2, 2), (Raised("OnGameStart"), Raised("OnGameOver")));
        Assert.Equal((1, 1, 1), (Raised("OnGameShop"), Raised("OnGameHelp"), Raised("OnGameExit")));
        // Only the steer was a touch: the keys that pressed controls were the controls'.
        Assert.Equal(1, Raised("OnSimpleTap"));
        var ads = report.GetProperty("ads");
        Assert.Equal((1, 1), (ads.GetProperty("shown").GetInt32(), ads.GetProperty("closed").GetInt32()));
        var shop = report.GetProperty("shop");
        Assert.Equal([1, 3], shop.GetProperty("unlocked").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(3, shop.GetProperty("chosen").GetInt32());
        Assert.Equal(0, report.GetProperty("exceptions").GetArrayLength());
        Assert.Contains("ball_select=3", File.ReadAllText(Path.Combine(Data, "progress.txt")), StringComparison.Ordinal);
    }
}
