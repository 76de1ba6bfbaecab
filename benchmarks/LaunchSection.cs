using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Rollway.Bench;

/// <summary>
/// The game as a player starts and leaves it: the first frame of a cold start and of warm ones, and the time from
/// the desktop's close request to the process's end, from the home screen and from the middle of a run, with the
/// sound on.
/// </summary>
internal static class LaunchSection
{
    /// <summary>How long a launch runs before it is closed: long enough for the home screen's entrance and its music.</summary>
    private static readonly TimeSpan Shown = TimeSpan.FromSeconds(1.5);

    /// <summary>How long a run goes on before it is closed: well under way, the music and the ball's sounds playing.</summary>
    private static readonly TimeSpan InRun = TimeSpan.FromSeconds(3);

    public static void Run(BenchSettings settings, WindowRuns runs, JsonObject report)
    {
        var homeCloses = new List<JsonObject>();
        bool soundOn = true;
        if (settings.Has("startup"))
        {
            var startup = new JsonObject();
            var folder = Folder(runs);
            Console.Error.WriteLine("bench: a cold start");
            var (files, mb) = PageCache.Evict(ColdFiles());
            var cold = ScreensSection.Measure(() => Start(runs, folder, homeCloses, ref soundOn));
            cold["evictedFiles"] = files;
            cold["evictedMB"] = mb;
            startup["cold"] = cold;
            var warm = new List<JsonObject>();
            for (int i = 0; i < settings.WarmStarts; i++)
            {
                Console.Error.WriteLine("bench: a warm start");
                warm.Add(ScreensSection.Measure(() => Start(runs, folder, homeCloses, ref soundOn)));
            }
            startup["warm"] = Summary(warm, "firstFrameMs", "launchToFirstFrameMs");
            report["startup"] = startup;
        }
        if (!settings.Has("quit")) return;

        var quit = new JsonObject();
        var folderForQuits = Folder(runs);
        // The starts above were all closed from home; without them, a few launches of their own.
        for (int i = homeCloses.Count; i < settings.WarmStarts; i++)
        {
            Console.Error.WriteLine("bench: a close from home");
            ScreensSection.Measure(() => Start(runs, folderForQuits, homeCloses, ref soundOn));
        }
        var runCloses = new List<JsonObject>();
        for (int i = 0; i < settings.RunQuits; i++)
        {
            Console.Error.WriteLine("bench: a close in a run");
            runCloses.Add(ScreensSection.Measure(() =>
            {
                using var launch = runs.StartGame(folderForQuits, "--seed", "1", "--start", "--autoplay");
                launch.Game.Hold(InRun);
                soundOn &= launch.SoundOn;
                var (code, ms) = launch.Close();
                return new JsonObject { ["closeToExitMs"] = ms, ["exitCode"] = code };
            }));
        }
        quit["home"] = Summary(homeCloses, "closeToExitMs");
        quit["run"] = Summary(runCloses, "closeToExitMs");
        quit["soundOn"] = soundOn;
        report["quit"] = quit;
    }

    /// <summary>One launch: its first frame, then, once it has been shown for a moment, its close.</summary>
    private static JsonObject Start(WindowRuns runs, string folder, List<JsonObject> closes, ref bool soundOn)
    {
        using var launch = runs.StartGame(folder);
        launch.Game.Hold(Shown);
        soundOn &= launch.SoundOn;
        var (code, ms) = launch.Close();
        closes.Add(new JsonObject { ["closeToExitMs"] = ms, ["exitCode"] = code });
        return new JsonObject
        {
            ["firstFrameMs"] = launch.FirstFrameMs,
            ["launchToFirstFrameMs"] = launch.LaunchToFirstFrameMs,
            ["closeToExitMs"] = ms,
            ["exitCode"] = code,
        };
    }

    /// <summary>The median, least and most of each figure over the runs that worked, and every run.</summary>
    private static JsonObject Summary(List<JsonObject> runs, params string[] keys)
    {
        var ok = runs.Where(r => r["error"] is null).ToList();
        var summary = new JsonObject { ["runs"] = ok.Count };
        foreach (var key in keys)
        {
            var values = ok.Select(r => ScreensSection.Number(r, key)).Where(double.IsFinite).Order().ToArray();
            if (values.Length == 0) continue;
            summary[key] = values[(values.Length - 1) / 2];
            summary[key + "Min"] = values[0];
            summary[key + "Max"] = values[^1];
        }
        summary["exitCodesZero"] = ok.All(r => ScreensSection.Number(r, "exitCode") == 0);
        var failed = runs.Where(r => r["error"] is not null).Select(r => r["error"]!.DeepClone()).ToArray();
        if (failed.Length > 0) summary["errors"] = new JsonArray(failed);
        return summary;
    }

    /// <summary>What a cold start reads: the game's build, the .NET runtime, the GL driver and the sound client.</summary>
    private static IEnumerable<(string, string, bool)> ColdFiles()
    {
        yield return (AppContext.BaseDirectory, "*", true);
        yield return (RuntimeEnvironment.GetRuntimeDirectory(), "*", true);
        const string Libraries = "/usr/lib/x86_64-linux-gnu";
        yield return (Path.Combine(Libraries, "dri"), "*", true);
        foreach (var pattern in new[] { "libLLVM*", "libGL*", "libgallium*", "libglapi*", "libpulse*", "libasound*", "libX*", "libxcb*" })
        {
            yield return (Libraries, pattern, false);
        }
        yield return (Path.Combine(Libraries, "pulseaudio"), "*", true);
    }

    private static string Folder(WindowRuns runs) => Directory.CreateDirectory(runs.Scratch("data")).FullName;
}
