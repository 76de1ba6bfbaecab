using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Rollway.Bench;

/// <summary>
/// The window measurements, each in a process of its own: the game at one screen, the peer, the game against its
/// bare loops, and the game as a player starts it. Processor time is read from the outside, around the lines the
/// programs print as each stretch begins and ends, for the program and for the X server that shows its frames.
/// </summary>
internal sealed class WindowRuns(Desktop desktop, string scratch)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan RoutePatience = TimeSpan.FromSeconds(150);
    private readonly int? server = ProcessMeter.XServer();
    private int runs;

    public Desktop Desktop => desktop;

    /// <summary>The game brought to <paramref name="screen"/> by the tour, as fast as it can and then capped (see <see cref="ScreenChild"/>).</summary>
    public JsonObject Screen(string screen, WindowSize size, double uncappedSeconds, double cappedSeconds, bool picture = true)
    {
        var result = Scratch("screen.json");
        var args = new List<string>
        {
            "--child", "screen", "--screen", screen, "--window", size.Key, "--uncapped", Seconds(uncappedSeconds), "--result", result,
        };
        if (picture) args.AddRange(["--picture", Picture(screen + "-" + size.Key)]);
        using var game = Spawned.Start(BenchPaths.Bench.Program, BenchPaths.Bench.With([.. args]), server);
        return Marked(game, "^Rollway$", cappedSeconds, result);
    }

    /// <summary>The peer, a plain raylib program of its own, as fast as it can and then capped at 60.</summary>
    public JsonObject Peer(WindowSize size, double uncappedSeconds, double cappedSeconds)
    {
        var result = Scratch("peer.json");
        using var peer = Spawned.Start(BenchPaths.Peer.Program, BenchPaths.Peer.With(
            "--window", size.Key, "--uncapped", Seconds(uncappedSeconds), "--font", BenchPaths.PeerFont, "--result", result,
            "--picture", Picture("peer-" + size.Key)), server);
        return Marked(peer, "^Rollway peer$", cappedSeconds, result);
    }

    /// <summary>The game against the bare loops drawing its frame, in a process of its own (see <see cref="WindowBench"/>).</summary>
    public JsonObject BareLoops(WindowSize size)
    {
        var result = Scratch("window.json");
        using var game = Spawned.Start(BenchPaths.Bench.Program, BenchPaths.Bench.With("--child", "window", "--window", size.Key, "--result", result), server);
        int code = game.WaitForExit(TimeSpan.FromMinutes(5));
        if (code != 0 || !File.Exists(result)) throw new BenchFailure("exit code " + code + ". " + game.Output);
        return Read(result);
    }

    /// <summary>
    /// A program that prints the marks: the stretch as fast as it can between its first two, then the capped one
    /// from the third for <paramref name="cappedSeconds"/>, then the close request and the time to its end.
    /// </summary>
    private JsonObject Marked(Spawned program, string title, double cappedSeconds, string resultPath)
    {
        var window = Desktop.FindWindow(program, title);
        var begin = program.WaitForLine("bench: begin uncapped", RoutePatience);
        var end = program.WaitForLine("bench: end uncapped", Patience);
        var capped = program.WaitForLine("bench: begin capped", Patience);
        program.Hold(Until(capped.Timestamp, cappedSeconds));
        var last = program.Sample();
        var rss = ProcessMeter.ResidentMB(program.Id);
        var (code, closeMs) = Close(program, window);
        if (!File.Exists(resultPath)) throw new BenchFailure("no result (exit code " + code + "). " + program.Output);
        var result = Read(resultPath);
        if (result["error"] is { } error) throw new BenchFailure(error.GetValue<string>());
        Stretch(result, "uncapped", begin, end);
        Stretch(result, "capped", capped, last);
        result["rssMB"] = rss;
        result["closeToExitMs"] = closeMs;
        result["exitCode"] = code;
        return result;
    }

    private static void Stretch(JsonObject result, string key, OutputLine from, OutputLine to)
    {
        var stretch = result[key]!.AsObject();
        stretch["seconds"] = Math.Round((to.Timestamp - from.Timestamp) / (double)Stopwatch.Frequency, 2);
        stretch["cpuPct"] = ProcessMeter.Percent(from.Cpu, to.Cpu);
        stretch["serverCpuPct"] = ProcessMeter.Percent(from.Server, to.Server);
    }

    /// <summary>The game as a player starts it, with a data folder of the bench's: its first frame, its window.</summary>
    public Launch StartGame(string dataFolder, params string[] flags)
    {
        long started = Stopwatch.GetTimestamp();
        var game = Spawned.Start(BenchPaths.Game.Program, BenchPaths.Game.With(["--window", WindowSize.Phone.Key, "--data-dir", dataFolder, .. flags]), server);
        try
        {
            var window = Desktop.FindWindow(game, "^Rollway$");
            var first = game.WaitForLine("First frame shown", Patience);
            return new Launch(this, game, window, started, first);
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Asks the window to close as the desktop does; the exit code and the milliseconds to the process's end.</summary>
    public (int Code, double Ms) Close(Spawned program, string window)
    {
        long closing = Stopwatch.GetTimestamp();
        desktop.RequestClose(window);
        int code = program.WaitForExit(Patience);
        return (code, Math.Round(Stopwatch.GetElapsedTime(closing).TotalMilliseconds, 1));
    }

    public string Scratch(string name) => Path.Combine(scratch, (++runs).ToString(CultureInfo.InvariantCulture) + "-" + name);

    private static string Picture(string name) => Path.GetFullPath(Path.Combine(BenchPaths.Pictures, name + ".png"));

    private static JsonObject Read(string path) => JsonNode.Parse(File.ReadAllText(path))!.AsObject();

    private static string Seconds(double s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>What is left of <paramref name="seconds"/> after the moment <paramref name="from"/>.</summary>
    public static TimeSpan Until(long from, double seconds)
    {
        var left = TimeSpan.FromSeconds(seconds) - Stopwatch.GetElapsedTime(from);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}

/// <summary>The game started as a player starts it, shown and drawing; disposing it ends it if it still runs.</summary>
internal sealed class Launch(WindowRuns runs, Spawned game, string window, long started, OutputLine firstFrame) : IDisposable
{
    public Spawned Game => game;
    public string Window => window;

    /// <summary>From the process's start to its first frame, as the game itself logs it.</summary>
    public double? FirstFrameMs
    {
        get
        {
            const string Shown = "First frame shown ";
            var text = firstFrame.Text;
            int at = text.IndexOf(Shown, StringComparison.Ordinal);
            if (at < 0) return null;
            var number = text[(at + Shown.Length)..].Split(' ')[0];
            return double.TryParse(number, CultureInfo.InvariantCulture, out double ms) ? ms : null;
        }
    }

    /// <summary>From the bench's start of the process to the line of its first frame, as seen from outside.</summary>
    public double LaunchToFirstFrameMs => Math.Round((firstFrame.Timestamp - started) * 1000.0 / Stopwatch.Frequency, 1);

    /// <summary>Whether the game opened its audio device: it says so in a line when it could not.</summary>
    public bool SoundOn => !game.Output.Contains("No audio device could be opened", StringComparison.Ordinal);

    public (int Code, double Ms) Close() => runs.Close(game, window);

    public void Dispose() => game.Dispose();
}
