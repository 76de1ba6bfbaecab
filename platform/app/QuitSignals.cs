using System.Runtime.InteropServices;

namespace Rollway.Platform.App;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C), SIGHUP (the terminal closed) and SIGQUIT (Ctrl+\) end the game as its own quit
/// does: the request is posted to the main thread, which ends the frame and leaves the normal way (progress
/// on disk, the report, the screenshot and the window's place written, exit code 0). A signal that comes while the game is still loading waits for it. A second signal ends the
/// process at once, for a way out that hangs.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly Lock gate = new();
    private readonly PosixSignalRegistration[] registrations;
    private AppServices? app;
    private int received;

    private QuitSignals()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal),
        ];
    }

    /// <summary>From now on the four signals are requests to quit.</summary>
    public static QuitSignals Listen() => new();

    /// <summary>Signals quit <paramref name="target"/> from now on; one that came before is passed on at once.</summary>
    public void Forward(AppServices target)
    {
        lock (gate)
        {
            app = target;
            if (received > 0) target.MainThread.Post(target.Quit);
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        lock (gate)
        {
            // The second one takes the system's way: the process ends.
            if (++received > 1) return;
            context.Cancel = true;
            if (app is { } target) target.MainThread.Post(target.Quit);
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
