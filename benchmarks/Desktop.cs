using System.Diagnostics;
using System.Globalization;

namespace Rollway.Bench;

/// <summary>
/// The desktop around the windows the bench measures: a window manager (openbox, started here when the display has
/// none), finding a program's window, giving the focus to another one, and the close request.
/// </summary>
internal sealed class Desktop : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly Process? windowManager;

    private Desktop(Process? windowManager, bool managed)
    {
        this.windowManager = windowManager;
        Managed = managed;
    }

    /// <summary>Whether a window manager runs: closes go through it, and a window can lose the focus it had.</summary>
    public bool Managed { get; }

    public static Desktop Open()
    {
        if (WindowManagerRuns()) return new Desktop(null, true);
        Process? openbox;
        try
        {
            var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            openbox = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("bench: no openbox; windows are measured without a window manager, and the unfocused window is left out");
            return new Desktop(null, false);
        }
        if (openbox is null) return new Desktop(null, false);
        openbox.OutputDataReceived += (_, _) => { };
        openbox.ErrorDataReceived += (_, _) => { };
        openbox.BeginOutputReadLine();
        openbox.BeginErrorReadLine();
        // It manages the display once it has named itself on the root window.
        var clock = Stopwatch.StartNew();
        while (!WindowManagerRuns())
        {
            if (openbox.HasExited || clock.Elapsed > Patience)
            {
                Console.Error.WriteLine("bench: openbox did not take the display; windows are measured without a window manager");
                Stop(openbox);
                return new Desktop(null, false);
            }
            Thread.Sleep(50);
        }
        return new Desktop(openbox, true);
    }

    private static bool WindowManagerRuns()
    {
        var (code, output) = Tool("xprop", "-root", "_NET_SUPPORTING_WM_CHECK");
        return code == 0 && output.Contains("window id", StringComparison.Ordinal);
    }

    /// <summary>The id of the program's window once it is shown, found by its process and title.</summary>
    public static string FindWindow(Spawned program, string title)
        => FindWindow(program, "--pid", program.Id.ToString(CultureInfo.InvariantCulture), "--name", title);

    /// <summary>The id of the program's window once it is shown, the one that meets every one of <paramref name="criteria"/> (xdotool's).</summary>
    public static string FindWindow(Spawned program, params string[] criteria)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var (code, output) = Tool("xdotool", ["search", "--all", "--onlyvisible", .. criteria]);
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id is not null && ulong.TryParse(id.Trim(), CultureInfo.InvariantCulture, out _)) return id.Trim();
            if (program.HasExited) throw new BenchFailure("it ended before its window was shown. " + program.Output);
            if (clock.Elapsed > Patience) throw new BenchFailure("its window was not shown within " + Patience.TotalSeconds + " s");
            Thread.Sleep(50);
        }
    }

    /// <summary>The window manager gives the window the focus, as a click on it or a task bar would.</summary>
    public static void Activate(string window)
    {
        var (code, output) = Tool("xdotool", "windowactivate", "--sync", window);
        if (code != 0) throw new BenchFailure("the window " + window + " could not be given the focus: " + output);
    }

    /// <summary>The window that has the focus, or null.</summary>
    public static string? ActiveWindow()
    {
        var (code, output) = Tool("xdotool", "getactivewindow");
        return code == 0 ? output.Trim() : null;
    }

    public void RequestClose(string window) => XClient.RequestClose(window, Managed);

    /// <summary>Runs a tool to its end, within a deadline; its exit code and output.</summary>
    public static (int Code, string Output) Tool(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
            {
                process.Kill();
                return (-1, tool + " did not answer within 20 s");
            }
            return (process.ExitCode, output.Result + errors.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, tool + ": " + e.Message);
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    public void Dispose()
    {
        if (windowManager is not null) Stop(windowManager);
    }
}
