using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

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
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[]
            {
                Path.Combine(AppContext.BaseDirectory, "Rollway.dll"), "--window", width + "x" + height, "--seed", "1", "--autoplay",
                "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(folder.FullName, "data"), "--report", reportPath,
            })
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

    /// <summary>
    /// The same in the bench's own window, with the built-in player's hand alone (it rolls on and never falls): the
    /// frame rate that rolling along the track holds, without the screens between runs.
    /// </summary>
    public static Dictionary<string, object> Rolling(RaylibBackend backend, EngineLog log, int seconds)
    {
        using var host = GameHost.StartScene(new LaunchOptions { Seed = 1, Probes = true, Start = true, SteerOnly = true }, backend, new MemoryKeyValueStore(), log);
        backend.CapFrameRate(60);
        backend.ResetFrameTimer();
        try
        {
            while (host.Scene.Clock.Time < seconds) host.Frame();
        }
        finally
        {
            backend.CapFrameRate(0);
        }
        return new Dictionary<string, object>
        {
            ["width"] = backend.Width,
            ["height"] = backend.Height,
            ["seconds"] = seconds,
            ["frames"] = host.Stats.Frames,
            ["fps"] = Math.Round(host.Stats.MeanFps, 2),
            ["medianFrameMs"] = Math.Round(host.Stats.PercentileMs(0.5), 3),
            ["p99FrameMs"] = Math.Round(host.Stats.PercentileMs(0.99), 3),
            ["maxFrameMs"] = Math.Round(host.Stats.MaxMsAfterFirstSecond, 3),
            ["soundOn"] = backend.AudioDeviceOpened,
        };
    }

    private static Dictionary<string, object> Failed(string why) => new() { ["error"] = why };
}
