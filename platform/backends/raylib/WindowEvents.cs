using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Waiting for the window's events without spinning: GLFW's own wait with a timeout, which hands every event to
/// raylib's callbacks (and ours) as it comes, and its empty event, which any thread may post to end a wait early.
/// The window's refresh callback says when the system lost what the window showed (a window that lay over it went
/// away) and it must be shown again. The functions are found through <see cref="RaylibGlfw"/>; where
/// they cannot be had (Windows) a plain wait on a handle stands in, and the events wait for the next poll.
/// </summary>
internal static unsafe class WindowEvents
{
    private static readonly Lock gate = new();
    private static readonly AutoResetEvent woken = new(false);
    private static delegate* unmanaged[Cdecl]<double, void> waitTimeout;
    private static delegate* unmanaged[Cdecl]<void> postEmpty;
    private static delegate* unmanaged[Cdecl]<nint, void> raylibRefresh;
    private static bool open;
    private static volatile bool exposed;

    /// <summary>Waits through GLFW, so that an event ends the wait; otherwise on a handle only a wake ends early.</summary>
    public static bool WaitsOnEvents => waitTimeout != null;

    /// <summary>Listens to the window raylib has just opened; one window at a time.</summary>
    public static void Listen()
    {
        lock (gate)
        {
            open = true;
            exposed = false;
            if (OperatingSystem.IsWindows()) return;
            if (RaylibGlfw.Find("glfwWaitEventsTimeout", "glfwPostEmptyEvent", "glfwSetWindowRefreshCallback") is not (var window, var found)) return;
            var setRefresh = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>>)found[2];
            raylibRefresh = setRefresh(window, &OnRefresh);
            waitTimeout = (delegate* unmanaged[Cdecl]<double, void>)found[0];
            postEmpty = (delegate* unmanaged[Cdecl]<void>)found[1];
        }
    }

    /// <summary>Sleeps until an event of the window, a <see cref="Wake"/> or the timeout, whichever comes first.</summary>
    public static void Wait(double seconds)
    {
        if (seconds <= 0) return;
        if (waitTimeout != null) waitTimeout(seconds);
        else woken.WaitOne(TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Ends a wait under way, or the next one; from any thread, and a no-op once the window is closed.</summary>
    public static void Wake()
    {
        lock (gate)
        {
            if (!open) return;
            if (postEmpty != null) postEmpty();
            else woken.Set();
        }
    }

    /// <summary>The system lost the window's picture since the last call.</summary>
    public static bool TakeExposed()
    {
        if (!exposed) return false;
        exposed = false;
        return true;
    }

    /// <summary>Before the window closes: a wake from another thread then finds no window to post to.</summary>
    public static void Close()
    {
        lock (gate)
        {
            open = false;
            waitTimeout = null;
            postEmpty = null;
            raylibRefresh = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        if (raylibRefresh != null) raylibRefresh(window);
        exposed = true;
    }
}
