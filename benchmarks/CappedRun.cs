using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Rollway.Bench;

/// <summary>
/// The game as a player runs it, in a process of its own: a window of the given size, capped at 60 frames per
/// second, autoplayed for so many seconds of game time with its sound on; its report gives the frame rate it held
/// and its frame times.
/// </summary>
internal static class CappedRun
{
    public static Dictionary<string, object> Run(int width, int height, int seconds)
    {
        var folder = Directory.CreateTempSubdirectory("rollway-bench-");
        try
        {
            var reportPath = Path.Combine(folder.FullName, "report.json");
            var start = new ProcessStartInfo(BenchPaths.Game.Program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in BenchPaths.Game.With(
            [
                "--window", width + "x" + height, "--seed", "1", "--autoplay",
                "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(folder.FullName, "data"), "--report", reportPath,
            ]))
            {
                start.ArgumentList.Add(arg);
            }
            using var process = Process.Start(start)!;
            // Read both streams to their ends, so that the game never waits on a full pipe.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit((seconds + 60) * 1000))
            {
                process.Kill();
                return Failed("the game did not end in time");
            }
            _ = output.Result;
            string stderr = errors.Result;
            if (process.ExitCode != 0 || !File.Exists(reportPath)) return Failed("exit code " + process.ExitCode + ": " + stderr.Trim());

            using var report = JsonDocument.Parse(File.ReadAllText(reportPath));
            var root = report.RootElement;
            var frames = root.GetProperty("frameMs");
            var window = root.GetProperty("window");
            return new Dictionary<string, object>
            {
                ["width"] = window.GetProperty("width").GetInt32(),
                ["height"] = window.GetProperty("height").GetInt32(),
                ["seconds"] = seconds,
                ["frames"] = root.GetProperty("frames").GetInt64(),
                ["fps"] = root.GetProperty("fps").GetDouble(),
                ["medianFrameMs"] = frames.GetProperty("median").GetDouble(),
                ["p99FrameMs"] = frames.GetProperty("p99").GetDouble(),
                ["maxFrameMs"] = frames.GetProperty("max").GetDouble(),
                ["audioDeviceOpened"] = root.GetProperty("audio").GetProperty("deviceOpened").GetBoolean(),
            };
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static Dictionary<string, object> Failed(string why) => new() { ["error"] = why };
}
