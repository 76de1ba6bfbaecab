using System.Globalization;
using System.Text.Json;
using Rollway;
using Rollway.Bench;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

// The performance report: a readable table on the console and out/bench.json with fixed keys.
var c = CultureInfo.InvariantCulture;
var report = new Dictionary<string, object>();

var headless = HeadlessBench.Run();
report["headless"] = headless;

if (RaylibBackend.HasDisplay())
{
    // A second game in the same process starts from a fresh process's state.
    Rollway.Flow.GameController.ResetForTests();
    Rollway.Flow.GameData.ResetForTests();
    Rollway.Playfield.ObjectPoolManager.ResetForTests();
    var log = new EngineLog();
    report["window"] = WindowBench.Run(() => GameHost.Start(new LaunchOptions { Seed = 1 },
        RaylibBackend.Open(new WindowOptions { Uncapped = true }, log), new MemoryKeyValueStore(), log: log));
}

Directory.CreateDirectory("out");
File.WriteAllText(Path.Combine("out", "bench.json"), JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));

Console.WriteLine("Rollway bench");
Console.WriteLine("-------------");
Console.WriteLine(string.Format(c, "headless  frame             {0,9:F1} us  ({1} frames of autoplay: {2} tiles recycled, {3} pickups)",
    headless["usPerFrame"], headless["frames"], headless["tilesRecycled"], headless["pickups"]));
Console.WriteLine(string.Format(c, "headless  physics step      {0,9:F1} us", headless["physicsUsPerStep"]));
Console.WriteLine(string.Format(c, "headless  allocated/frame   {0,9:F1} B   (gen0 collections {1}, pooled objects added {2})", headless["bytesPerFrame"], headless["gen0Collections"], headless["poolGrowth"]));
if (report.TryGetValue("window", out var w) && w is Dictionary<string, object> window)
{
    Console.WriteLine(string.Format(c, "window    game frame        {0,9:F3} ms  (median, home scene, {1} objects drawn)", window["medianFrameMs"], window["drawnObjects"]));
    Console.WriteLine(string.Format(c, "window    bare raylib frame {0,9:F3} ms  (same meshes, shader and lights)", window["bareMedianFrameMs"]));
    Console.WriteLine(string.Format(c, "window    ratio             {0,9:F3}     (target at most 1.10)", window["ratio"]));
    Console.WriteLine(string.Format(c, "window    resident memory   {0,9:F1} MB", window["rssMB"]));
}
else
{
    Console.WriteLine("window    skipped: no display (./bench runs itself under Xvfb when it can)");
}
Console.WriteLine("written: out/bench.json");
