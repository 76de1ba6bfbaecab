using System.Diagnostics;
using System.Text.Json;
using Rollway.Art;
using Rollway.Platform.App;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;

namespace Rollway.Bench;

/// <summary>
/// A screen run, in a process of its own: the game in a window of the given size, with its sound, brought to one
/// screen by the tour's guide (through the game's own buttons) and left there. It then runs as fast as it can for a
/// while (the bench's loop, frame after frame), and then through the game's own loop, capped as the game caps it,
/// until the window is closed. A line marks each stretch, so that the bench measures the process around it; the
/// frame times and what was on show go to the result file.
/// </summary>
internal static class ScreenChild
{
    private static readonly TimeSpan RouteLimit = TimeSpan.FromSeconds(120);

    public static int Run(string screen, int width, int height, double uncappedSeconds, string resultPath, string? picturePath)
    {
        var picture = TourScreens.Picture(screen) ?? throw new ArgumentException("no tour screen is called " + screen);
        var log = new EngineLog();
        log.LineWritten += line => Console.Error.WriteLine("[rollway] " + line.Text);
        using var signals = QuitSignals.Listen();
        var backend = RaylibBackend.Open(new WindowOptions
        {
            Width = width,
            Height = height,
            ScreenshotFolder = Path.GetTempPath(),
            Icons = [.. WindowIcon.Sizes.Select(size => (size, AppIconPainter.Paint(size)))],
        }, log);
        // The tour's own progress, in memory: the shop and the cards show what its pictures show.
        using var host = GameHost.Start(new LaunchOptions { Seed = TourCommand.DefaultSeed, WindowWidth = width, WindowHeight = height, WindowSizeGiven = true },
            backend, TourCommand.Progress(), log: log);
        signals.Forward(host.Scene.App);
        var guide = TourCommand.Attach(host);
        var clock = host.Scene.CreateObject("Bench frame clock").AddComponent<FrameClock>();

        var route = Stopwatch.StartNew();
        while (guide.PictureDue != picture)
        {
            // The pictures of the screens on the way are not taken: the guide goes on at once.
            if (guide.PictureDue is not null) guide.PictureTaken();
            if (guide.Done || host.Finished || route.Elapsed > RouteLimit)
            {
                File.WriteAllText(resultPath, JsonSerializer.Serialize(new Dictionary<string, object>
                {
                    ["error"] = "the tour did not come to the " + screen + " screen: " + (guide.Failure ?? (host.Finished ? "the game ended" : "it ran out of time")),
                }));
                return 1;
            }
            host.Frame();
        }
        double reached = route.Elapsed.TotalSeconds;
        string onShow = host.World.Screens.OnShow.Name;
        RunFor(host, 0.5);
        if (picturePath is not null) backend.SaveScreenshot(host.Scene, picturePath);

        // As fast as it can: no frame rate cap, no waiting for the display, and every frame drawn whole, so that
        // what is measured is what a frame of this screen costs, not what a still screen saves.
        var app = host.Scene.App;
        backend.ApplyFrameSettings(0, 0);
        backend.DrawEveryFrame = true;
        RunFor(host, 0.5);
        Console.WriteLine("bench: begin uncapped");
        clock.Begin();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        RunFor(host, uncappedSeconds);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var uncapped = clock.End();
        int uncappedAway = clock.AwayFrames;
        Console.WriteLine("bench: end uncapped");
        backend.DrawEveryFrame = false;

        // Then as the game runs itself: its own settings and its own loop, until the window is closed.
        backend.ApplyFrameSettings(app.TargetFrameRate, app.VSyncCount);
        RunFor(host, 0.2);
        Console.WriteLine("bench: begin capped");
        clock.Begin();
        host.RunToEnd();
        var capped = clock.End();

        var uncappedSummary = FrameTimes.Summary(uncapped);
        uncappedSummary["bytesPerFrame"] = uncapped.Length == 0 ? 0 : Math.Round(allocated / (double)uncapped.Length, 2);
        File.WriteAllText(resultPath, JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["screen"] = screen,
            ["width"] = backend.Width,
            ["height"] = backend.Height,
            ["reachedSeconds"] = Math.Round(reached, 2),
            ["onShow"] = onShow,
            ["onShowAtEnd"] = host.World.Screens.OnShow.Name,
            ["soundOn"] = backend.AudioDeviceOpened,
            ["awayFrames"] = uncappedAway + clock.AwayFrames,
            ["uncapped"] = uncappedSummary,
            ["capped"] = FrameTimes.Summary(capped),
        }));
        return 0;
    }

    private static void RunFor(GameHost host, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !host.Finished) host.Frame();
    }
}
