using System.Runtime.InteropServices;

namespace Rollway.Tests.EndToEnd;

/// <summary>
/// A tiny X client for what a window manager would do, where the test display has none: ask a window to
/// close as its close button does (WM_DELETE_WINDOW), take the keyboard focus away from every window, and look
/// at what a window shows, as a screen grabber does, without the game knowing.
/// </summary>
internal static partial class XClient
{
    private const int ClientMessage = 33;
    private const int RevertToParent = 2;

    /// <summary>The message a window manager sends when the player clicks the window's close button.</summary>
    public static void RequestClose(string window) => Answered("the close request", () =>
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
        return true;
    });

    /// <summary>The keyboard goes to the root window, as when the player clicks another program.</summary>
    public static void TakeFocusAway() => Answered("taking the focus away", () =>
    {
        using var display = Open();
        // The root itself: with focus following the pointer, the window under it would keep the keyboard.
        _ = XSetInputFocus(display.Handle, XDefaultRootWindow(display.Handle), RevertToParent, 0);
        _ = XSync(display.Handle, 0);
        return true;
    });

    /// <summary>What the window shows now, read from the X server (which holds the picture on a display without a compositor).</summary>
    public static PngImage Capture(string window, int width, int height) => Answered("the window's picture", () => Read(window, width, height));

    /// <summary>
    /// A call to the X server, with a deadline: Xlib waits for its answers without one, and a server that has
    /// stopped answering would hold the test for ever. The call goes on on a thread of its own, where it may be
    /// left behind.
    /// </summary>
    private static T Answered<T>(string what, Func<T> call)
    {
        var answer = Task.Run(call);
        if (Task.WaitAny([answer], Child.Patience) < 0) Assert.Fail("the X server did not answer " + what + " within " + Child.Patience.TotalSeconds + " s");
        return answer.GetAwaiter().GetResult();
    }

    private static unsafe PngImage Read(string window, int width, int height)
    {
        using var display = Open();
        nint image = XGetImage(display.Handle, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture), 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        Assert.True(image != 0, "the window's picture could be read");
        try
        {
            var x = (XImage*)image;
            Assert.True(x->BitsPerPixel == 32 && x->ByteOrder == LsbFirst, $"a 32-bit picture ({x->BitsPerPixel} bits, byte order {x->ByteOrder})");
            var rgba = new byte[x->Width * x->Height * 4];
            for (int row = 0; row < x->Height; row++)
            {
                var line = new ReadOnlySpan<byte>((byte*)x->Data + ((long)row * x->BytesPerLine), x->Width * 4);
                for (int col = 0; col < x->Width; col++)
                {
                    int o = ((row * x->Width) + col) * 4;
                    rgba[o] = line[(col * 4) + 2];
                    rgba[o + 1] = line[(col * 4) + 1];
                    rgba[o + 2] = line[col * 4];
                    rgba[o + 3] = 255;
                }
            }
            return PngImage.FromRgba(x->Width, x->Height, rgba);
        }
        finally
        {
            _ = XFree(((XImage*)image)->Data);
            _ = XFree(image);
        }
    }

    private const int ZPixmap = 2;
    private const int LsbFirst = 0;

    /// <summary>The start of XImage, as laid out on 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public nint Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
    }

    private static unsafe Display Open()
    {
        var handle = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
        Assert.True(handle != 0, "the X display opens");
        // Xlib's own handler ends the whole process on an error, such as a window that has just gone: this one
        // lets the call fail instead, and the test says so. The one before is back once the display is closed.
        return new Display(handle, XSetErrorHandler(&IgnoreError));
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    private sealed unsafe class Display(nint handle, delegate* unmanaged<nint, nint, int> before) : IDisposable
    {
        public nint Handle => handle;

        public void Dispose()
        {
            _ = XCloseDisplay(handle);
            _ = XSetErrorHandler(before);
        }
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

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
