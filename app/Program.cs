using Rollway;
using Rollway.Art;
using Rollway.Platform.App;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

// Before anything asks for the user's culture: a locale variable that is not a locale name would end the
// process inside the runtime's look-up.
LocaleVariables.SettleProcessCulture();

ParentConsole.Attach();
if (!CommandLine.TryParse(args, out var options, out var error))
{
    Say("rollway: " + error);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(CommandLine.VersionLine);
    return 0;
}

var log = new EngineLog();
// Log lines can carry paths from the command line: never hand their control characters to the terminal.
log.LineWritten += line => Echo(line.Level switch
{
    LogLevel.Warning => "[rollway] warning: ",
    LogLevel.Error => "[rollway] error: ",
    _ => "[rollway] ",
} + CommandLine.Printable(line.Text));
var dataDir = options.DataDir ?? DataFolder.Default();
if (!CommandLine.CheckOutputs(options, dataDir, out var inside))
{
    Say("rollway: " + inside);
    return 2;
}
// The close button, SIGTERM, Ctrl+C, a closed terminal (SIGHUP) and SIGQUIT all leave the way the game's own quit does.
using var signals = QuitSignals.Listen();

IPlatformBackend backend;
try
{
    backend = options.Headless
        ? new HeadlessBackend { Width = options.WindowWidth, Height = options.WindowHeight, Recorder = { KeepEvents = false } }
        : RaylibBackend.Open(Window(WindowSettings.Read(dataDir, log)), log);
}
catch (DisplayUnavailableException e)
{
    Say("rollway: " + CommandLine.Printable(e.Message));
    return 2;
}

if (options.UiSheetPath is { } sheet && backend is RaylibBackend sheetWindow)
{
    using (sheetWindow) return UiSheetCommand.Run(sheetWindow, sheet, options, log);
}

if (options.TourDir is { } tour && backend is RaylibBackend tourWindow)
{
    using (tourWindow) return TourCommand.Run(tourWindow, tour, options, signals, log);
}

using var host = GameHost.Start(options with { DataDir = dataDir, Probes = options.Probes || options.ReportPath is not null }, backend, log);
signals.Forward(host.Scene.App);
host.RunToEnd();
if (backend is RaylibBackend window)
{
    if (options.ScreenshotPath is { } shot) window.SaveScreenshot(host.Scene, shot);
    var place = window.Settings;
    // The player sees the game end now, however slow the disk is with what is left to write.
    window.Withdraw();
    WindowSettings.Save(host.Store, place, log);
}
if (options.ReportPath is { } report)
{
    try
    {
        RunReport.Write(host, report);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Say("rollway: the report could not be written: " + CommandLine.Printable(e.Message));
        return 1;
    }
}
return 0;

// A terminal that hung up (SIGHUP) fails every write to it: the game still ends its own way.
static void Echo(string line)
{
    try
    {
        Console.WriteLine(line);
    }
    catch (IOException)
    {
    }
}

static void Say(string line)
{
    try
    {
        Console.Error.WriteLine(line);
    }
    catch (IOException)
    {
    }
}

// The window of the last run, unless the command line says otherwise: --window is a window of that size.
WindowOptions Window(WindowSettings? last) => new()
{
    Width = options.WindowSizeGiven || last is null ? options.WindowWidth : last.Width,
    Height = options.WindowSizeGiven || last is null ? options.WindowHeight : last.Height,
    Place = last is null ? null : (last.X, last.Y),
    Fullscreen = options.Fullscreen || (last is { Fullscreen: true } && !options.WindowSizeGiven),
    ScreenshotFolder = dataDir,
    Icons = [.. WindowIcon.Sizes.Select(size => (size, AppIconPainter.Paint(size)))],
};
