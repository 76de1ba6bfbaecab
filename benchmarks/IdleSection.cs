using System.Text.Json.Nodes;

namespace Rollway.Bench;

/// <summary>
/// What the game costs when nobody plays: the home screen left alone, the game-over card left alone, and a window
/// the player has left for another one. The home screen and the unfocused window are the game as a player starts
/// it; the card is the tour's, reached in a screen run.
/// </summary>
internal static class IdleSection
{
    /// <summary>Long enough for the home screen's entrance and the music's start to be over.</summary>
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(2);

    public static void Run(BenchSettings settings, WindowRuns runs, JsonObject report)
    {
        var idle = new JsonObject();
        Console.Error.WriteLine("bench: the home screen left alone");
        idle["home"] = ScreensSection.Measure(() => Home(settings, runs));
        Console.Error.WriteLine("bench: the game-over card left alone");
        idle["gameover"] = ScreensSection.Measure(() => Card(settings, runs));
        if (runs.Desktop.Managed)
        {
            Console.Error.WriteLine("bench: an unfocused window");
            idle["unfocused"] = ScreensSection.Measure(() => Unfocused(settings, runs));
        }
        else
        {
            idle["unfocused"] = new JsonObject { ["error"] = "no window manager: a window cannot lose a focus it never had" };
        }
        report["idle"] = idle;
    }

    private static JsonObject Home(BenchSettings settings, WindowRuns runs)
    {
        using var launch = runs.StartGame(Folder(runs));
        launch.Game.Hold(Settle);
        var figures = Stretch(launch, settings.IdleSeconds);
        var (code, ms) = launch.Close();
        figures["closeToExitMs"] = ms;
        figures["exitCode"] = code;
        return figures;
    }

    private static JsonObject Card(BenchSettings settings, WindowRuns runs)
    {
        var run = runs.Screen(ScreensSection.PeerScreen, WindowSize.Phone, 0, settings.IdleSeconds, picture: false);
        var capped = run["capped"]!.AsObject();
        return new JsonObject
        {
            ["seconds"] = capped["seconds"]?.DeepClone(),
            ["cpuPct"] = capped["cpuPct"]?.DeepClone(),
            ["serverCpuPct"] = capped["serverCpuPct"]?.DeepClone(),
            ["frames"] = capped["frames"]?.DeepClone(),
            ["fps"] = capped["fps"]?.DeepClone(),
            ["rssMB"] = run["rssMB"]?.DeepClone(),
            ["onShow"] = run["onShowAtEnd"]?.DeepClone(),
        };
    }

    /// <summary>
    /// The game on its home screen with the focus, then another window given the focus through the window manager,
    /// as when the player clicks another program; the game's report says how long it saw itself left.
    /// </summary>
    private static JsonObject Unfocused(BenchSettings settings, WindowRuns runs)
    {
        var reportPath = runs.Scratch("unfocused-report.json");
        using var launch = runs.StartGame(Folder(runs), "--report", reportPath);
        Desktop.Activate(launch.Window);
        launch.Game.Hold(Settle);
        using var other = Spawned.Start("xmessage", ["-geometry", "+600+40", "The bench holds the focus here for a while."], null);
        // An Xt program names no process on its window; there is one such window on the display.
        var otherWindow = Desktop.FindWindow(other, "--classname", "^xmessage$");
        Desktop.Activate(otherWindow);
        launch.Game.Hold(TimeSpan.FromSeconds(1));
        var figures = Stretch(launch, settings.IdleSeconds);
        bool stayedAway = Desktop.ActiveWindow() == otherWindow;
        var (code, _) = launch.Close();
        figures["focusElsewhere"] = stayedAway;
        figures["exitCode"] = code;
        if (File.Exists(reportPath) && JsonNode.Parse(File.ReadAllText(reportPath))?["window"] is JsonObject window)
        {
            figures["pauses"] = window["pauses"]?.DeepClone();
            figures["pausedSeconds"] = window["pausedSeconds"]?.DeepClone();
        }
        return figures;
    }

    /// <summary>The game's processor time and the X server's over a stretch of its running on as it is.</summary>
    private static JsonObject Stretch(Launch launch, double seconds)
    {
        var from = launch.Game.Sample();
        launch.Game.Hold(TimeSpan.FromSeconds(seconds));
        var to = launch.Game.Sample();
        return new JsonObject
        {
            ["seconds"] = seconds,
            ["cpuPct"] = ProcessMeter.Percent(from.Cpu, to.Cpu),
            ["serverCpuPct"] = ProcessMeter.Percent(from.Server, to.Server),
            ["rssMB"] = ProcessMeter.ResidentMB(launch.Game.Id),
            ["soundOn"] = launch.SoundOn,
        };
    }

    private static string Folder(WindowRuns runs) => Directory.CreateDirectory(runs.Scratch("data")).FullName;
}
