using System.Globalization;
using System.Text.Json;
using Rollway;
using Rollway.Bench;
using Rollway.Flow;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;
using Rollway.Playfield;
using Rollway.Services;

// The performance report: a readable table on the console and out/bench.json with fixed keys.
var c = CultureInfo.InvariantCulture;
var report = new Dictionary<string, object>();

report["headless"] = HeadlessBench.Run();

if (RaylibBackend.HasDisplay())
{
    var log = new EngineLog();
    var backend = RaylibBackend.Open(new WindowOptions { Uncapped = true }, log);
    // One window for every scene; each game starts from a fresh process's state.
    foreach (var (key, options, width, height) in new[]
    {
        ("windowHome", new LaunchOptions { Seed = 1 }, 540, 960),
        ("window", new LaunchOptions { Seed = 1, Start = true, SteerOnly = true }, 540, 960),
        ("window1080", new LaunchOptions { Seed = 1, Start = true, SteerOnly = true }, 1080, 1920),
    })
    {
        WindowSize.Set(width, height);
        using var scene = GameHost.StartScene(options, backend, new MemoryKeyValueStore(), log);
        report[key] = WindowBench.Run(scene);
    }
    report["window1080CappedRolling"] = CappedRun.Rolling(backend, log, 60);
    backend.Dispose();
    report["window1080Capped"] = CappedRun.Run(1080, 1920, 60);
    report["quit"] = QuitRun.Run();
}

// After the window runs, so that their resident memory is the game's own.
report["text"] = TextBench.Run();

Directory.CreateDirectory("out");
File.WriteAllText(Path.Combine("out", "bench.json"), JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));

var headless = (Dictionary<string, object>)report["headless"];
Console.WriteLine("Rollway bench");
Console.WriteLine("-------------");
Console.WriteLine(string.Format(c, "headless     frame            {0,9:F1} us  ({1} frames of autoplay: {2} tiles recycled, {3} pickups)",
    headless["usPerFrame"], headless["frames"], headless["tilesRecycled"], headless["pickups"]));
Console.WriteLine(string.Format(c, "headless     physics step     {0,9:F1} us", headless["physicsUsPerStep"]));
Console.WriteLine(string.Format(c, "headless     allocated/frame  {0,9:F1} B   (gen0 collections {1}, pooled objects added {2}; {3} interface draws, the score label changing {4} times)",
    headless["bytesPerFrame"], headless["gen0Collections"], headless["poolGrowth"], headless["interfaceDraws"], headless["scoreSteps"]));
var text = (Dictionary<string, object>)report["text"];
Console.WriteLine(string.Format(c, "text         label layout     {0,9:F2} us  (en {1} chars; th {2:F2} us, ja {3:F2} us; {4} B per layout)",
    text["labelEnUs"], text["labelEnChars"], text["labelThUs"], text["labelJaUs"], text["labelEnBytesPerLayout"]));
Console.WriteLine(string.Format(c, "text         help shrink-fit  {0,9:F2} us  ({1} chars wrapped and shrunk to {2})",
    text["helpShrinkUs"], text["helpChars"], text["helpAppliedSize"]));
Console.WriteLine(string.Format(c, "text         new glyph        {0,9:F2} us  (lookup {1} ns; fonts opened in {2} ms, resident memory +{3} MB)",
    text["rasterUsPerGlyph"], text["lookupNsPerGlyph"], text["firstUseMs"], text["rssGrowthMB"]));
foreach (var (key, label) in new[] { ("windowHome", "home scene"), ("window", "autoplayed run"), ("window1080", "autoplayed run") })
{
    if (!report.TryGetValue(key, out var value) || value is not Dictionary<string, object> w)
    {
        Console.WriteLine("window       skipped: no display (./bench runs itself under Xvfb when it can)");
        break;
    }
    Console.WriteLine(string.Format(c, "{0,-12} game frame       {1,9:F3} ms  (median at {2} x {3}, {4}, {5} objects drawn; p99 {6:F3}, max {7:F3})",
        key, w["medianFrameMs"], w["width"], w["height"], label, w["drawnObjects"], w["p99FrameMs"], w["maxFrameMs"]));
    Console.WriteLine(string.Format(c, "{0,-12} bare raylib      {1,9:F3} ms  (same meshes, shader, lights, edges and interface)", key, w["bareMedianFrameMs"]));
    Console.WriteLine(string.Format(c, "{0,-12} ratio            {1,9:F3}     (target at most 1.10)", key, w["ratio"]));
    Console.WriteLine(string.Format(c, "{0,-12} floor            {1,9:F3} ms  (same meshes and interface, raylib's default shader, no smoothing)", key, w["floorMedianFrameMs"]));
    Console.WriteLine(string.Format(c, "{0,-12} ratio to floor   {1,9:F3}     (what the look costs; at 1080 x 1920 at most 1.6)", key, w["ratioToFloor"]));
    Console.WriteLine(string.Format(c, "{0,-12} allocated/frame  {1,9:F1} B", key, w["bytesPerFrame"]));
    Console.WriteLine(string.Format(c, "{0,-12} resident memory  {1,9:F1} MB", key, w["rssMB"]));
}
foreach (var (key, label) in new[] { ("window1080CappedRolling", "rolling along the track"), ("window1080Capped", "the game autoplayed, its screens between runs included") })
{
    if (!report.TryGetValue(key, out var capped) || capped is not Dictionary<string, object> cr) continue;
    if (cr.TryGetValue("error", out var error)) Console.WriteLine("capped run   failed: " + error);
    else Console.WriteLine(string.Format(c, "{0,-12} {1,9:F2} fps  (60 s at {2} x {3} capped at 60, {4}; frame median {5:F3} ms, p99 {6:F3} ms, max {7:F3} ms)",
        "capped run", cr["fps"], cr["width"], cr["height"], label, cr["medianFrameMs"], cr["p99FrameMs"], cr["maxFrameMs"]));
}
if (report.TryGetValue("quit", out var quitValue) && quitValue is Dictionary<string, object> quit)
{
    if (quit.TryGetValue("error", out var error)) Console.WriteLine("quit         failed: " + error);
    else
    {
        Console.WriteLine(string.Format(c, "quit         exec to exit     {0,9:F1} ms  (two frames, sound {1}; median of {2})", quit["execToExitMs"], (bool)quit["audioDeviceOpened"] ? "on" : "off", quit["runs"]));
        Console.WriteLine(string.Format(c, "quit         SIGTERM to exit  {0,9:F1} ms  (as the close button; target under 300)", quit["signalToExitMs"]));
    }
}
Console.WriteLine("written: out/bench.json");
