using System.Globalization;
using System.Runtime.InteropServices;

namespace Rollway.Bench;

/// <summary>
/// The close request a desktop sends a window, as a tiny X client of the bench's own: through the window manager
/// when there is one (_NET_CLOSE_WINDOW, as a task bar's close does), else straight to the window (WM_DELETE_WINDOW,
/// what the window manager would pass on).
/// </summary>
internal static partial class XClient
{
    private const int ClientMessage = 33;
    private const long SubstructureNotifyMask = 1L << 19;
    private const long SubstructureRedirectMask = 1L << 20;

    public static void RequestClose(string window, bool throughWindowManager)
    {
        var send = Task.Run(() => Send(ulong.Parse(window, CultureInfo.InvariantCulture), throughWindowManager));
        // Xlib waits for its answers without a deadline; a server that has stopped answering would hold the bench.
        if (!send.Wait(TimeSpan.FromSeconds(10))) throw new BenchFailure("the X server did not take the close request within 10 s");
        if (!send.Result) throw new BenchFailure("the close request could not be sent");
    }

    private static unsafe bool Send(ulong window, bool throughWindowManager)
    {
        nint display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
        if (display == 0) return false;
        var before = XSetErrorHandler(&IgnoreError);
        try
        {
            var e = new ClientMessageEvent { Type = ClientMessage, Window = window, Format = 32 };
            int sent;
            if (throughWindowManager)
            {
                e.MessageType = XInternAtom(display, "_NET_CLOSE_WINDOW", 0);
                // No time stamp; from a pager, the kind of tool a task bar is.
                e.Data1 = 2;
                sent = XSendEvent(display, XDefaultRootWindow(display), 0, SubstructureNotifyMask | SubstructureRedirectMask, ref e);
            }
            else
            {
                e.MessageType = XInternAtom(display, "WM_PROTOCOLS", 0);
                e.Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
                sent = XSendEvent(display, window, 0, 0, ref e);
            }
            _ = XSync(display, 0);
            return sent != 0;
        }
        finally
        {
            _ = XCloseDisplay(display);
            _ = XSetErrorHandler(before);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    /// <summary>XClientMessageEvent in the 192 bytes of an XEvent, as laid out on 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
        [FieldOffset(64)] public long Data1;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, ulong window, int propagate, long eventMask, ref ClientMessageEvent e);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
