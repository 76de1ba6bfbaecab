using Rollway;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;

if (!CommandLine.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine("rollway: " + error);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

var log = new EngineLog();
log.LineWritten += line => Console.WriteLine("[rollway] " + line);

using var host = GameHost.Start(options, new HeadlessBackend(), log);
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    host.Scene.App.MainThread.Post(host.Scene.App.Quit);
};
host.RunToEnd();
if (options.ReportPath is { } report) RunReport.Write(host, report);
return 0;
