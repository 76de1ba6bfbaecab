using System.Diagnostics;

namespace Rollway.Tests.EndToEnd;

/// <summary>
/// A real window manager (openbox) on the test display for as long as this lives: it frames the game's
/// window and gives it the focus on a click, as a desktop does.
/// </summary>
internal sealed class WindowManager : IDisposable
{
    private readonly Process process;

    public WindowManager()
    {
        var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("--replace");
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // It manages the display once it has named itself on the root window.
        var clock = Stopwatch.StartNew();
        while (!Announced())
        {
            Assert.True(!process.HasExited, "openbox ended at start");
            Assert.True(clock.Elapsed.TotalSeconds < 60, "openbox did not take the display within 60 s");
            Thread.Sleep(50);
        }
    }

    private static bool Announced()
    {
        var (_, output, _) = Child.Run("xprop", "-root", "_NET_SUPPORTING_WM_CHECK");
        return output.Contains("window id", StringComparison.Ordinal);
    }

    public void Dispose()
    {
        Child.Stop(process);
        process.Dispose();
    }
}
