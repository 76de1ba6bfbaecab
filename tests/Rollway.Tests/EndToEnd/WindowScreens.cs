using System.Diagnostics;

namespace Rollway.Tests.EndToEnd;

/// <summary>Which of the game's screens a 540 x 960 window shows, read from the X server as a screen grabber reads it.</summary>
internal static class WindowScreens
{
    public enum Screen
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
    public static Screen Classify(PngImage image)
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

    public static PngImage Capture(string window) => XClient.Capture(window, ButtonPlaces.Width, ButtonPlaces.Height);

    /// <summary>Waits until the window shows the screen, the same in two looks a quarter of a second apart: its slide has ended.</summary>
    public static void Await(string window, Screen screen, int seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        var seen = Screen.Other;
        while (true)
        {
            var now = Classify(Capture(window));
            if (now == screen && seen == screen) return;
            seen = now;
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"waited {seconds} s for {what}; the window shows {now}");
            Thread.Sleep(250);
        }
    }

    /// <summary>Waits until the picture at a place of the window satisfies <paramref name="shows"/>.</summary>
    public static void AwaitPixel(string window, (int X, int Y) at, Func<(int R, int G, int B), bool> shows, int seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!shows(Capture(window)[at.X, at.Y]))
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"waited {seconds} s for {what}");
            Thread.Sleep(100);
        }
    }
}
