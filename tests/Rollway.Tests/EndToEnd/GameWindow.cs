using System.Diagnostics;

namespace Rollway.Tests.EndToEnd;

/// <summary>The screens the window tests tell apart in what a 540 x 960 window shows.</summary>
internal enum Screen
{
    Other,
    Home,
    Run,
    Lost,
    Ad,
    Pause,
}

/// <summary>
/// The game's window, driven from outside as a person drives it, and looked at as a screen grabber looks (from
/// the X server, without the game knowing) or through its own F12. Every wait here is on what the window shows
/// or what the game says, with a deadline that fits a loaded machine; none ends early on a guess of how long
/// something takes.
/// </summary>
internal sealed class GameWindow(GameProcess game, string id)
{
    /// <summary>How long a press may go unanswered before it is made again: a button that did not answer yet (its card still coming in) never will.</summary>
    private static readonly TimeSpan Unanswered = TimeSpan.FromSeconds(3);

    public string Id => id;

    private static bool Near((int R, int G, int B) c, (int R, int G, int B) want, int tolerance)
        => Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;

    private static bool White((int R, int G, int B) c) => c.R >= 245 && c.G >= 245 && c.B >= 245;

    private static bool Red((int R, int G, int B) c) => c.R > 140 && c.G < 90 && c.B < 90;

    /// <summary>
    /// Which screen a picture shows: the sky in the corner (plain, dimmed behind the game-over card, or the ad's
    /// dark backdrop), the run's white score card at the top, a white card left of the middle, the red of the
    /// start or retry button.
    /// </summary>
    public static Screen Classify(PngImage image)
    {
        var corner = image[5, 5];
        var top = image[270, 20];
        var left = image[60, 300];
        var middle = image[ButtonPlaces.Retry.X, ButtonPlaces.Retry.Y];
        if (Near(corner, (56, 58, 65), 12) && White(left)) return Screen.Ad;
        // The pause card: the run under a darker veil than the game-over card's, the card white above its red resume.
        if (Near(corner, (112, 112, 112), 10) && White(image[270, 400]) && Red(middle)) return Screen.Pause;
        if (corner.R is > 120 and < 185 && White(left) && Red(middle)) return Screen.Lost;
        if (Near(corner, (220, 220, 220), 8) && White(top) && !White(left)) return Screen.Run;
        if (Near(corner, (220, 220, 220), 8) && Near(top, (220, 220, 220), 8) && Red(middle)) return Screen.Home;
        return Screen.Other;
    }

    /// <summary>The start button's span across at its rest size.</summary>
    private const int StartLeft = 188, StartRight = 351;

    /// <summary>Just inside the top of the share button's dark face when the row stands in place; the row comes up from below.</summary>
    private static readonly (int X, int Y) RowTop = (471, 749);

    private static readonly (int, int, int) SecondaryFace = (56, 58, 65);

    /// <summary>
    /// The home screen has come in and its start button answers: the row of buttons stands in its place and the
    /// start button has swelled past its size by its slow pulse, which begins once the button answers. While the
    /// button grows in it springs about its size, but once the row stands (some 0.35 s in) the spring is within
    /// 1.5 px of it on each side; the pulse takes it 3 px and more past it.
    /// </summary>
    public static bool HomeAnswers(PngImage image)
    {
        if (Classify(image) != Screen.Home) return false;
        var button = image.LargestBlob(ScenePicture.BallRed, 150, 300, 390, 560);
        bool swelled = button.Left <= StartLeft - 3 && button.Right >= StartRight + 3;
        return swelled && Near(image[RowTop.X, RowTop.Y], SecondaryFace, 12);
    }

    /// <summary>Waits until the home screen has come in and its start button answers (<see cref="HomeAnswers"/>).</summary>
    public void AwaitHomeAnswers() => AwaitPicture(HomeAnswers, "the home screen's start button to answer");

    /// <summary>The share notice over the home screen: white where the row of buttons is, beside them.</summary>
    public static bool ShareNoticeShows(PngImage image) => White(image[500, 700]) && White(image[30, 850]);

    /// <summary>The house ad's close button shows: its dark face over the white card's top right corner, and the white of its cross.</summary>
    public static bool AdCloseShows(PngImage image)
        => image[455, 195].R < 100 && image[465, 185].R < 100 && image.Find(White, 470, 170, 500, 200).Count > 60;

    /// <summary>What the window shows now.</summary>
    public PngImage Capture()
    {
        Assert.True(!game.HasExited, "the game ended. Output: " + game.Output + game.Errors);
        return XClient.Capture(id, ButtonPlaces.Width, ButtonPlaces.Height);
    }

    public Screen Look() => Classify(Capture());

    /// <summary>Waits until the window shows <paramref name="screen"/> in two looks in a row, so not in passing.</summary>
    public void Await(Screen screen, string what, int seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        var seen = Screen.Other;
        while (true)
        {
            var now = Look();
            if (now == screen && seen == screen) return;
            seen = now;
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"waited {seconds} s for {what}; the window shows {now}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits until what the window shows passes <paramref name="done"/>, and returns that picture.</summary>
    public PngImage AwaitPicture(Func<PngImage, bool> done, string what, int seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var picture = Capture();
            if (done(picture)) return picture;
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"waited {seconds} s for {what}; the window shows {Classify(picture)}");
            Thread.Sleep(30);
        }
    }

    /// <summary>A left click at a place in the window, the button held for a moment as a person holds it.</summary>
    public void Click((int X, int Y) at) => Desktop.Click(id, at.X, at.Y);

    public void Key(string key) => Desktop.PressKey(id, key);

    /// <summary>
    /// Presses the button at <paramref name="at"/> on <paramref name="from"/> until the window leaves that screen.
    /// A press the button does not answer yet is made again; none is made once the screen has begun to go, so
    /// that no second press lands on the next screen.
    /// </summary>
    public void Press((int X, int Y) at, Screen from, string what) => PressUntil(at, p => Classify(p) != from, what);

    /// <summary>Presses at <paramref name="at"/> until what the window shows passes <paramref name="answered"/>; the same care as <see cref="Press"/>.</summary>
    public void PressUntil((int X, int Y) at, Func<PngImage, bool> answered, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Click(at);
            var pressed = Stopwatch.StartNew();
            while (pressed.Elapsed < Unanswered)
            {
                if (answered(Capture())) return;
                Assert.True(clock.Elapsed < Child.Patience, $"pressed {what} for {Child.Patience.TotalSeconds} s and the window did not answer; it shows {Look()}");
                Thread.Sleep(30);
            }
        }
    }

    /// <summary>
    /// Presses <paramref name="key"/> until what the window shows passes <paramref name="answered"/>; again only
    /// when a press went unanswered (its card still coming in), so that no second press lands on the next screen.
    /// </summary>
    public void KeyUntil(string key, Func<PngImage, bool> answered, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Key(key);
            var pressed = Stopwatch.StartNew();
            while (pressed.Elapsed < Unanswered)
            {
                if (answered(Capture())) return;
                Assert.True(clock.Elapsed < Child.Patience, $"pressed {key} for {what} for {Child.Patience.TotalSeconds} s and the window did not answer; it shows {Look()}");
                Thread.Sleep(30);
            }
        }
    }

    /// <summary>Presses at <paramref name="at"/> until the game has ended (a quit button), again only while it goes on.</summary>
    public void PressUntilGone((int X, int Y) at, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Its window may already be gone while the process ends.
            if (!Desktop.TryClick(id, at.X, at.Y) && game.HasExited) return;
            var pressed = Stopwatch.StartNew();
            while (pressed.Elapsed < Unanswered)
            {
                if (game.HasExited) return;
                Assert.True(clock.Elapsed < Child.Patience, $"pressed {what} for {Child.Patience.TotalSeconds} s and the game did not end");
                Thread.Sleep(30);
            }
        }
    }

    /// <summary>F12: the game saves what it shows into its data folder; the path of the picture, once the game says it is written whole.</summary>
    public string Screenshot()
    {
        const string Saved = "Screenshot saved: ";
        int before = game.Count(Saved);
        Key("F12");
        game.WaitForOutput(Saved, before + 1, "the picture of F12");
        // Only the game's own picture: raylib never hears the key, so none of its own lands where the game was started.
        Assert.Empty(Directory.GetFiles(Environment.CurrentDirectory, "screenshot*.png"));
        var line = game.Output.Split('\n').Where(l => l.Contains(Saved, StringComparison.Ordinal)).ElementAt(before);
        return line[(line.IndexOf(Saved, StringComparison.Ordinal) + Saved.Length)..].TrimEnd('\r');
    }

    /// <summary>The close button, as a window manager passes it on; the game's exit code.</summary>
    public int Close()
    {
        XClient.RequestClose(id);
        return game.WaitForExit();
    }
}
