using System.Diagnostics;

namespace Rollway.Tests.EndToEnd;

/// <summary>Input sent to the game's window from outside, as a user would, and sound recorded from the test sink.</summary>
internal static class Desktop
{
    /// <summary>The id of the game's window once it is shown, found by its title.</summary>
    public static string FindWindow(int pid, int seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            var (code, output) = Tool("xdotool", "search", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Rollway$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id is not null) return id.Trim();
            Thread.Sleep(100);
        }
        Assert.Fail("the game's window did not appear");
        return "";
    }

    /// <summary>A left click in the middle of the window, the button held for a moment.</summary>
    public static void Click(string window, int x = 270, int y = 480)
    {
        Run("xdotool", "mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(60);
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>A left click with no hold at all, the press and release sent together: a touchpad's tap does the same.</summary>
    public static void Tap(string window, (int X, int Y) at)
        => Run("xdotool", "mousemove", "--window", window, at.X.ToString(System.Globalization.CultureInfo.InvariantCulture),
            at.Y.ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1");

    public static void PressKey(string window, string key)
    {
        // Through the X test extension to the focused window, as a real keyboard would.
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
            .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture), StringComparer.Ordinal);
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Waits until the window stands as <paramref name="want"/> (the display carries out a change in its own time); returns where it stands.</summary>
    public static (int X, int Y, int Width, int Height) WaitForGeometry(string window, (int X, int Y, int Width, int Height) want, int seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        var now = Geometry(window);
        while (now != want && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
            now = Geometry(window);
        }
        return now;
    }

    /// <summary>Sizes and places the window from outside, as a player dragging its edge and its title bar would.</summary>
    public static void Place(string window, int x, int y, int width, int height)
    {
        Run("xdotool", "windowsize", window, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Run("xdotool", "windowmove", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The name of the null sink ./test records from, or null when there is none.</summary>
    public static string? Sink => Environment.GetEnvironmentVariable("ROLLWAY_TEST_SINK");

    /// <summary>
    /// Records the test sink while <paramref name="during"/> runs; returns the RMS level, 0..1. The recorder is
    /// waited for until its first bytes come: on a busy machine it can take longer to connect than a short sound lasts.
    /// </summary>
    public static double RecordRms(Action during)
    {
        Assert.True(Sink is not null && Environment.GetEnvironmentVariable("PULSE_SERVER") is not null,
            "sound tests need the PulseAudio null sink that ./test starts");
        var start = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-d", Sink + ".monitor", "--format=s16le", "--rate=44100", "--channels=1", "--latency-msec=20" }) start.ArgumentList.Add(a);
        using var rec = Process.Start(start)!;
        var recorded = new MemoryStream();
        using var live = new ManualResetEventSlim();
        var copy = Task.Run(() =>
        {
            var chunk = new byte[4096];
            int read;
            while ((read = rec.StandardOutput.BaseStream.Read(chunk)) > 0)
            {
                lock (recorded)
                {
                    // What came before the sound started is only the silence of the connection.
                    if (live.IsSet) recorded.Write(chunk, 0, read);
                }
                live.Set();
            }
        });
        try
        {
            Assert.True(live.Wait(TimeSpan.FromSeconds(10)), "parec recorded nothing from the test sink");
            during();
        }
        finally
        {
            rec.Kill();
            rec.WaitForExit();
            copy.Wait(5000);
        }
        byte[] bytes;
        lock (recorded) bytes = recorded.ToArray();
        double sum = 0;
        int n = bytes.Length / 2;
        for (int i = 0; i < n; i++)
        {
            double s = BitConverter.ToInt16(bytes, i * 2) / 32768.0;
            sum += s * s;
        }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    private static void Run(string tool, params string[] args)
    {
        var (code, output) = Tool(tool, args);
        Assert.True(code == 0, tool + " " + string.Join(' ', args) + " failed: " + output);
    }

    private static (int Code, string Output) Tool(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}
