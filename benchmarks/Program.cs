using System.Globalization;
using System.Text.Json;
using Rollway.Bench;

// The performance report: a readable table on the console and out/bench.json with fixed keys.
var headless = HeadlessBench.Run();

var report = new Dictionary<string, object>
{
    ["headless"] = headless,
};
Directory.CreateDirectory("out");
File.WriteAllText(Path.Combine("out", "bench.json"), JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));

var c = CultureInfo.InvariantCulture;
Console.WriteLine("Rollway bench");
Console.WriteLine("-------------");
Console.WriteLine(string.Format(c, "headless  frame             {0,9:F1} us  ({1} frames, ball rolling)", headless["usPerFrame"], headless["frames"]));
Console.WriteLine(string.Format(c, "headless  physics step      {0,9:F1} us", headless["physicsUsPerStep"]));
Console.WriteLine(string.Format(c, "headless  allocated/frame   {0,9:F1} B   (gen0 collections {1})", headless["bytesPerFrame"], headless["gen0Collections"]));
Console.WriteLine("written: out/bench.json");
