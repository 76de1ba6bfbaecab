using System.Runtime.InteropServices;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// raylib's window creation crashes the process when the display cannot be opened or cannot draw with
/// OpenGL, so the display is tried here first. The raylib build the game ships speaks X11 only: on
/// Wayland the window needs XWayland's DISPLAY.
/// </summary>
internal static partial class X11Display
{
    /// <summary>Null when a window can be opened; otherwise why not, in words for the user.</summary>
    public static string? WhyUnavailable()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)"
                : "no X display found (DISPLAY is not set; on Wayland the window needs XWayland)";
        }
        nint display;
        try
        {
            display = OpenDisplay(name);
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
        if (display == 0) return "the display " + name + " cannot be opened (no X server answers there)";
        try
        {
            return QueryExtension(display, "GLX", out _, out _, out _) ? null : "the display " + name + " cannot draw with OpenGL (it has no GLX)";
        }
        finally
        {
            _ = CloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint OpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool QueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(nint display);
}
