using System.Runtime.InteropServices;

namespace Rollway.Tests.EndToEnd;

/// <summary>
/// A tiny X client for what a window manager would do, where the test display has none: ask a window to
/// close as its close button does (WM_DELETE_WINDOW), and take the keyboard focus away from every window.
/// </summary>
internal static partial class XClient
{
    private const int ClientMessage = 33;
    private const int RevertToParent = 2;

    /// <summary>The message a window manager sends when the player clicks the window's close button.</summary>
    public static void RequestClose(string window)
    {
        using var display = Open();
        var e = new ClientMessageEvent
        {
            Type = ClientMessage,
            Window = ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture),
            MessageType = XInternAtom(display.Handle, "WM_PROTOCOLS", 0),
            Format = 32,
            Data0 = (long)XInternAtom(display.Handle, "WM_DELETE_WINDOW", 0),
        };
        Assert.NotEqual(0, XSendEvent(display.Handle, e.Window, 0, 0, ref e));
        _ = XSync(display.Handle, 0);
    }

    /// <summary>The keyboard goes to the root window, as when the player clicks another program.</summary>
    public static void TakeFocusAway()
    {
        using var display = Open();
        // The root itself: with focus following the pointer, the window under it would keep the keyboard.
        _ = XSetInputFocus(display.Handle, XDefaultRootWindow(display.Handle), RevertToParent, 0);
        _ = XSync(display.Handle, 0);
    }

    private static Display Open()
    {
        var handle = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
        Assert.True(handle != 0, "the X display opens");
        return new Display(handle);
    }

    private sealed class Display(nint handle) : IDisposable
    {
        public nint Handle => handle;

        public void Dispose() => _ = XCloseDisplay(handle);
    }

    /// <summary>XClientMessageEvent in the 192 bytes of an XEvent, as laid out on 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, ulong window, int propagate, long eventMask, ref ClientMessageEvent e);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, ulong focus, int revertTo, ulong time);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
