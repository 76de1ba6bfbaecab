/*
 * Launches the game as a child process twice per round and times it from outside with one
 * stopwatch. The first launch ends by itself and leaves a report, from which the sound state is
 * read; the second runs until it is signalled. Both go through the same start helper and share a
 * temporary data folder, which is deleted on every way out. The first launch that fails ends the
 * whole measurement, and the result then holds only an error entry.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Rollway.Bench;

/// <summary>
/// How soon the game ends, in a process of its own with its sound on: from its start to its end after two
/// frames, and from a SIGTERM, which ends it as the close button does, to its end. Medians of a few runs.
/// </summary>
internal static partial class QuitRun
{
    private const int Runs = 3;
    private const int Sigterm = 15;
    /// <summary>
    /// Bounds each wait on its own, not the whole measurement: a round has three such waits, so it
    /// can take up to 180 seconds before it gives up.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    public static Dictionary<string, object> Run()
    {
        var folder = Directory.CreateTempSubdirectory("rollway-quit-");
        try
        {
            var report = Path.Combine(folder.FullName, "report.json");
            var data = Path.Combine(folder.FullName, "data");
            var starts = new List<double>();
            var quits = new List<double>();
            bool sound = true;
            for (int i = 0; i < Runs; i++)
            {
                var clock = Stopwatch.StartNew();
                using (var game = Start(data, "--frames", "2", "--report", report))
                {
                    if (!game.Process.WaitForExit(Deadline) || game.Process.ExitCode != 0) return Failed(game, "two frames");
                }
                starts.Add(clock.Elapsed.TotalMilliseconds);
                using (var doc = JsonDocument.Parse(File.ReadAllText(report)))
                {
                    // Stays true only if the device opened in every round's first launch.
                    sound &= doc.RootElement.GetProperty("audio").GetProperty("deviceOpened").GetBoolean();
                }

                using (var game = Start(data))
                {
                    if (!game.FirstFrame.Wait(Deadline)) return Failed(game, "the first frame");
                    // Restarted only once the first frame is out, so start-up time stays out of
                    // the quit figure.
                    clock.Restart();
                    // The order matters: kill returns 0 once the signal is sent, not when the game
                    // has ended, and ExitCode throws while the process still runs.
                    if (Kill(game.Process.Id, Sigterm) != 0 || !game.Process.WaitForExit(Deadline) || game.Process.ExitCode != 0) return Failed(game, "the quit");
                    quits.Add(clock.Elapsed.TotalMilliseconds);
                }
            }
            return new Dictionary<string, object>
            {
                ["execToExitMs"] = Median(starts),
                ["signalToExitMs"] = Median(quits),
                ["runs"] = Runs,
                ["audioDeviceOpened"] = sound,
            };
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static Game Start(string data, params string[] more)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Rollway.dll"), "--seed", "1", "--data-dir", data, .. more]) start.ArgumentList.Add(arg);
        return new Game(Process.Start(start)!);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        // The list is sorted in place first; three values give index 3 / 2 = 1, the middle one.
        return Math.Round(values[values.Count / 2], 1);
    }

    private static Dictionary<string, object> Failed(Game game, string what)
    {
        // Disposing a Process only releases its handle, so a game still running has to be killed
        // here.
        if (!game.Process.HasExited) game.Process.Kill();
        return new() { ["error"] = "the game did not end well after " + what };
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    /// <summary>A game with its output read to the end, so that it never waits on a full pipe.</summary>
    private sealed class Game : IDisposable
    {
        public Game(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) =>
            {
                // Runs on a reader thread while Run waits on the event; Data is null when the
                // stream ends, which counts as no match.
                if (e.Data?.Contains("First frame shown", StringComparison.Ordinal) == true) FirstFrame.Set();
            };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public ManualResetEventSlim FirstFrame { get; } = new();

        public void Dispose()
        {
            Process.Dispose();
            FirstFrame.Dispose();
        }
    }
}
