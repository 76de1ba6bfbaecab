/*
 * Runs the program from arguments to exit code: parse, open a backend, build the host, play to the
 * end, then write the optional screenshot and report. Bad arguments or an unavailable display
 * return 2, a report that cannot be written returns 1, and other normal ends return 0.
 */
using Rollway;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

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

// The log gets its console handler before the backend opens, so lines written while the window
// opens are printed too.
var log = new EngineLog();
// Log lines can carry paths from the command line: never hand their control characters to the terminal.
log.LineWritten += line => Console.WriteLine(line.Level switch
{
    LogLevel.Warning => "[rollway] warning: ",
    LogLevel.Error => "[rollway] error: ",
    _ => "[rollway] ",
} + CommandLine.Printable(line.Text));
// Resolved once, so that screenshots and saved progress share one folder.
var dataDir = options.DataDir ?? FileKeyValueStore.DefaultFolder();

IPlatformBackend backend;
try
{
    backend = options.Headless
        ? new HeadlessBackend { Width = options.WindowWidth, Height = options.WindowHeight, Recorder = { KeepEvents = false } }
        : RaylibBackend.Open(new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            ScreenshotFolder = dataDir,
        }, log);
}
catch (DisplayUnavailableException e)
{
    Console.Error.WriteLine("rollway: " + CommandLine.Printable(e.Message));
    return 2;
}

// Disposed when the program returns, after the screenshot and report below have read the live
// scene.
using var host = GameHost.Start(options with { DataDir = dataDir }, backend, log);
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would kill the process on Ctrl+C, and neither the report nor the
    // host's Dispose would run.
    e.Cancel = true;
    // The handler runs on another thread, so the quit is posted to the main thread instead of
    // being called here.
    host.Scene.App.MainThread.Post(host.Scene.App.Quit);
};
host.RunToEnd();
if (options.ScreenshotPath is { } shot && backend is RaylibBackend window) window.SaveScreenshot(host.Scene, shot);
if (options.ReportPath is { } report)
{
    // Just I/O and access errors become exit code 1; other exceptions pass through.
    try
    {
        RunReport.Write(host, report);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine("rollway: the report could not be written: " + CommandLine.Printable(e.Message));
        return 1;
    }
}
return 0;
