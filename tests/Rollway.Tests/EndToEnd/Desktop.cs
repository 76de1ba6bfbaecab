using System.Diagnostics;
using System.Globalization;

namespace Rollway.Tests.EndToEnd;

/// <summary>Input sent to the game's window from outside, as a user would, and sound recorded from the test sink.</summary>
internal static class Desktop
{
    /// <summary>The id of the game's window once it is shown, found by its title.</summary>
    public static string FindWindow(GameProcess game)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var (code, output) = Tool("xdotool", "search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Rollway$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id is not null) return id.Trim();
            Assert.True(!game.HasExited, "the game ended before its window appeared. Output: " + game.Output + game.Errors);
            Assert.True(clock.Elapsed < Child.Patience, "the game's window did not appear within " + Child.Patience.TotalSeconds + " s");
            Thread.Sleep(100);
        }
    }

    /// <summary>A left click, the button held for a moment as a person holds it.</summary>
    public static void Click(string window, int x, int y)
    {
        Run("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(60);
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>Whether the game's window is on the screen (mapped and not hidden).</summary>
    public static bool IsShown(GameProcess game)
        => Tool("xdotool", "search", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Rollway$").Code == 0;

    /// <summary>A left click with no hold at all, the press and release sent together: a touchpad's tap does the same.</summary>
    public static void Tap(string window, (int X, int Y) at)
        => Run("xdotool", "mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture),
            at.Y.ToString(CultureInfo.InvariantCulture), "click", "1");

    /// <summary>A click as <see cref="Click"/>, or false when it could not be made (the window has gone).</summary>
    public static bool TryClick(string window, int x, int y)
    {
        if (Tool("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)).Code != 0) return false;
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(60);
        Run("xdotool", "mouseup", "1");
        return true;
    }

    public static void PressKey(string window, string key)
    {
        // Through the X test extension to the focused window, as a real keyboard would; held as a person holds it.
        Run("xdotool", "windowfocus", "--sync", window);
        Run("xdotool", "keydown", key);
        Thread.Sleep(60);
        Run("xdotool", "keyup", key);
    }

    /// <summary>The keyboard focus goes to the window, as when the player clicks it or switches to it.</summary>
    public static void Focus(string window) => Run("xdotool", "windowfocus", "--sync", window);

    /// <summary>Where the window's drawing area is on the screen and how big it is, in pixels.</summary>
    public static (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var (code, output) = Tool("xdotool", "getwindowgeometry", "--shell", window);
        Assert.True(code == 0, "xdotool getwindowgeometry failed: " + output);
        var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('='))
            .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture), StringComparer.Ordinal);
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Waits until the window stands as <paramref name="want"/> (the display carries out a change in its own time); returns where it stands.</summary>
    public static (int X, int Y, int Width, int Height) WaitForGeometry(string window, (int X, int Y, int Width, int Height) want)
    {
        var clock = Stopwatch.StartNew();
        var now = Geometry(window);
        while (now != want && clock.Elapsed < Child.Patience)
        {
            Thread.Sleep(50);
            now = Geometry(window);
        }
        return now;
    }

    /// <summary>Sizes and places the window from outside, as a player dragging its edge and its title bar would.</summary>
    public static void Place(string window, int x, int y, int width, int height)
    {
        Run("xdotool", "windowsize", window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        Run("xdotool", "windowmove", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The name of the null sink ./test records from, or null when there is none.</summary>
    public static string? Sink => Environment.GetEnvironmentVariable("ROLLWAY_TEST_SINK");

    /// <summary>Records the test sink while <paramref name="during"/> runs; returns the RMS level, 0..1.</summary>
    public static double RecordRms(Action during)
    {
        using var recording = SinkRecording.Start();
        during();
        return recording.Rms();
    }

    private static void Run(string tool, params string[] args)
    {
        var (code, output) = Tool(tool, args);
        Assert.True(code == 0, tool + " " + string.Join(' ', args) + " failed: " + output);
    }

    private static (int Code, string Output) Tool(string tool, params string[] args)
    {
        var (code, output, errors) = Child.Run(tool, args);
        return (code, output + errors);
    }
}
