using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Rollway.Bench;
using Rollway.Platform.Backends.Raylib;

// The performance report: a readable table on the console and out/bench.json. Every window figure is taken in a
// process of its own (a screen run, the peer, the game as a player starts it), started from here.
if (args.Length > 0 && args[0] == "--child") return Child(args);
if (args.Contains("--help"))
{
    Console.WriteLine(BenchSettings.Usage);
    return 0;
}

BenchSettings settings;
try
{
    settings = BenchSettings.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("bench: " + e.Message);
    Console.Error.WriteLine(BenchSettings.Usage);
    return 2;
}

var path = Path.Combine("out", "bench.json");
// A run of some sections keeps the others' last figures.
var report = !settings.Whole && File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject last ? last : [];
var measured = report["measured"] as JsonObject ?? [];
string now = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
foreach (var section in settings.Run) measured[section] = now;
report["measured"] = measured;
// The machine is shared: how busy it was says how far the figures can be trusted.
var machine = new JsonObject
{
    ["cores"] = Environment.ProcessorCount,
    ["lpNumThreads"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS"),
    ["loadAverageAtStart"] = LoadAverage(),
};

if (settings.Has("headless")) report["headless"] = JsonSerializer.SerializeToNode(HeadlessBench.Run());
if (settings.Has("text")) report["text"] = JsonSerializer.SerializeToNode(TextBench.Run());

string[] windowSections = ["window", "peer", "screens", "idle", "startup", "quit", "capped"];
if (windowSections.Any(settings.Has))
{
    if (!RaylibBackend.HasDisplay())
    {
        Console.Error.WriteLine("bench: no display, so no window figures (./bench runs itself under Xvfb when it can)");
    }
    else
    {
        Directory.CreateDirectory(BenchPaths.Pictures);
        var scratch = Directory.CreateTempSubdirectory("rollway-bench-");
        try
        {
            using var desktop = Desktop.Open();
            var runs = new WindowRuns(desktop, scratch.FullName);
            if (settings.Has("window"))
            {
                foreach (var (key, size) in new[] { ("window", WindowSize.Phone), ("window1080", WindowSize.Tall) })
                {
                    if (!settings.Sizes.Contains(size)) continue;
                    Console.Error.WriteLine("bench: the game against its bare loops at " + size.Key);
                    report[key] = ScreensSection.Measure(() => runs.BareLoops(size));
                }
            }
            if (settings.Has("screens") || settings.Has("peer")) ScreensSection.Run(settings, runs, report);
            if (settings.Has("idle")) IdleSection.Run(settings, runs, report);
            if (settings.Has("startup") || settings.Has("quit")) LaunchSection.Run(settings, runs, report);
            if (settings.Has("capped"))
            {
                Console.Error.WriteLine("bench: an autoplayed session at 1080x1920, capped");
                report["window1080Capped"] = JsonSerializer.SerializeToNode(CappedRun.Run(WindowSize.Tall.Width, WindowSize.Tall.Height, settings.CappedSessionSeconds));
            }
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }
}

machine["loadAverageAtEnd"] = LoadAverage();
report["machine"] = machine;
Directory.CreateDirectory("out");
File.WriteAllText(path, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
ReportTable.Print(report, settings);
Console.WriteLine("written: " + path + (settings.Whole ? "" : " (the sections run now; the others as they were)"));
return 0;

// The system's load average over the last minute, or null where there is none to read.
static double? LoadAverage()
{
    try
    {
        return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);
    }
    catch (IOException)
    {
        return null;
    }
}

// A measurement in a process of its own, started by the bench above.
static int Child(string[] args)
{
    var flags = new Dictionary<string, string>(StringComparer.Ordinal);
    for (int i = 2; i + 1 < args.Length; i += 2) flags[args[i]] = args[i + 1];
    var size = WindowSize.Parse(flags["--window"]);
    return args[1] switch
    {
        "screen" => ScreenChild.Run(flags["--screen"], size.Width, size.Height, double.Parse(flags["--uncapped"], CultureInfo.InvariantCulture),
            flags["--result"], flags.GetValueOrDefault("--picture")),
        "window" => WindowChild.Run(size.Width, size.Height, flags["--result"]),
        _ => 2,
    };
}
