using System.Text.Json.Nodes;

namespace Rollway.Bench;

/// <summary>
/// Every screen at every size, each in a process of its own, and the peer beside the game-over screen: the peer
/// runs just before and just after it, so that what the machine does meanwhile falls on both alike.
/// </summary>
internal static class ScreensSection
{
    /// <summary>The screen the peer draws a picture like: the track, the ball, a card with two labels and buttons.</summary>
    public const string PeerScreen = "gameover";

    /// <summary>The game's frame may take this many times the peer's, at most.</summary>
    public const double PeerTarget = 1.3;

    public static void Run(BenchSettings settings, WindowRuns runs, JsonObject report)
    {
        var screens = settings.Has("screens") ? (report["screens"] as JsonObject ?? []) : null;
        var peer = settings.Has("peer") ? new JsonObject { ["screen"] = PeerScreen, ["target"] = PeerTarget } : null;
        var list = screens is not null ? settings.Screens.ToList() : [];
        if (peer is not null && !list.Contains(PeerScreen)) list.Add(PeerScreen);

        foreach (var size in settings.Sizes)
        {
            foreach (var screen in list)
            {
                var peers = new List<JsonObject>();
                bool flanked = peer is not null && screen == PeerScreen;
                if (flanked) PeerRun(settings, runs, size, peers);
                Console.Error.WriteLine("bench: the " + screen + " screen at " + size.Key);
                var figures = Measure(() => runs.Screen(screen, size, settings.UncappedSeconds, settings.CappedSeconds));
                if (screens is not null)
                {
                    var bySize = screens[screen] as JsonObject ?? [];
                    bySize[size.Key] = figures;
                    screens[screen] = bySize;
                }
                if (!flanked) continue;
                PeerRun(settings, runs, size, peers);
                peer![size.Key] = Compare(peers, figures);
            }
        }
        if (screens is not null) report["screens"] = screens;
        if (peer is null) return;
        bool met = true;
        foreach (var size in settings.Sizes) met &= peer[size.Key]?["ratio"]?.GetValue<double>() is <= PeerTarget;
        peer["met"] = met;
        report["peer"] = peer;
    }

    private static void PeerRun(BenchSettings settings, WindowRuns runs, WindowSize size, List<JsonObject> into)
    {
        Console.Error.WriteLine("bench: the peer at " + size.Key);
        into.Add(Measure(() => runs.Peer(size, settings.UncappedSeconds, settings.CappedSeconds)));
    }

    /// <summary>The peer's frame (the mean of its runs' medians) against the game's, at one size.</summary>
    private static JsonObject Compare(List<JsonObject> peers, JsonObject game)
    {
        var ok = peers.Where(p => p["error"] is null).ToList();
        var result = new JsonObject();
        if (ok.Count == 0 || game["error"] is not null)
        {
            result["error"] = (ok.Count == 0 ? peers[0]["error"] : game["error"])?.DeepClone();
            return result;
        }
        double peerMedian = Math.Round(ok.Average(p => Number(p, "uncapped", "medianFrameMs")), 3);
        double gameMedian = Number(game, "uncapped", "medianFrameMs");
        result["peerMedianFrameMs"] = peerMedian;
        result["peerP99FrameMs"] = Math.Round(ok.Average(p => Number(p, "uncapped", "p99FrameMs")), 3);
        result["peerCpuPct"] = Math.Round(ok.Average(p => Number(p, "uncapped", "cpuPct")), 1);
        result["peerCappedCpuPct"] = Math.Round(ok.Average(p => Number(p, "capped", "cpuPct")), 1);
        result["peerServerCpuPct"] = Math.Round(ok.Average(p => Number(p, "uncapped", "serverCpuPct")), 1);
        result["peerRssMB"] = Math.Round(ok.Average(p => Number(p, "rssMB")), 1);
        result["peerCloseToExitMs"] = Math.Round(ok.Average(p => Number(p, "closeToExitMs")), 1);
        result["gameMedianFrameMs"] = gameMedian;
        result["gameP99FrameMs"] = Number(game, "uncapped", "p99FrameMs");
        result["gameCpuPct"] = Number(game, "uncapped", "cpuPct");
        result["gameRssMB"] = Number(game, "rssMB");
        result["ratio"] = Math.Round(gameMedian / peerMedian, 3);
        result["peerRuns"] = new JsonArray([.. peers.Select(p => (JsonNode)p.DeepClone())]);
        return result;
    }

    public static double Number(JsonNode? node, params string[] path)
    {
        foreach (var key in path) node = node?[key];
        if (node is not JsonValue v) return double.NaN;
        if (v.TryGetValue(out double d)) return d;
        if (v.TryGetValue(out long l)) return l;
        return v.TryGetValue(out int i) ? i : double.NaN;
    }

    /// <summary>The figures, or what went wrong, so that one failed run leaves the others standing.</summary>
    public static JsonObject Measure(Func<JsonObject> run)
    {
        try
        {
            return run();
        }
        catch (BenchFailure e)
        {
            Console.Error.WriteLine("bench: " + e.Message);
            return new JsonObject { ["error"] = e.Message };
        }
    }
}
