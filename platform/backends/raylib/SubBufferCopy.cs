using System.Runtime.InteropServices;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Shows parts of the window's back buffer without swapping it (GLX_MESA_copy_sub_buffer, which Mesa's GLX offers,
/// its software renderer among them). A frame that changed in a few places draws them into the back buffer and copies
/// just them to the window: the back buffer is never swapped away, so it keeps the whole picture for the next frame,
/// and no copy of the whole window is made (on a software renderer that copy costs more than the rest of such a frame).
/// Found through GLFW's own GLX display and window, where the system has them; elsewhere frames are swapped whole.
/// </summary>
internal static unsafe class SubBufferCopy
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private static delegate* unmanaged[Cdecl]<nint, nuint, int, int, int, int, void> copy;
    private static delegate* unmanaged[Cdecl]<nint, int, int> sync;
    private static nint display;
    private static nuint drawable;

    public static bool Available => copy != null;

    /// <summary>The window's X id; 0 where there is none.</summary>
    public static ulong Window { get; private set; }

    /// <summary>Finds the copy for the window raylib has just opened; none where it cannot be had.</summary>
    public static void Listen()
    {
        copy = null;
        sync = null;
        Window = 0;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (RaylibGlfw.Find("glfwGetX11Display", "glfwGetGLXWindow", "glfwGetX11Window") is not (var window, var found)) return;
            nint x = ((delegate* unmanaged[Cdecl]<nint>)found[0])();
            nuint glx = ((delegate* unmanaged[Cdecl]<nint, nuint>)found[1])(window);
            if (x == 0 || glx == 0) return;
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var query)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var lookUp)
                || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
                || !NativeLibrary.TryGetExport(x11, "XSync", out var syncX)) return;
            display = x;
            Window = ((delegate* unmanaged[Cdecl]<nint, ulong>)found[2])(window);
            sync = (delegate* unmanaged[Cdecl]<nint, int, int>)syncX;
            int screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(x);
            var extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged[Cdecl]<nint, int, nint>)query)(x, screen)) ?? "";
            // A library that dispatches to the driver answers every name; only the driver's list says it is there.
            if (Array.IndexOf(extensions.Split(' '), Extension) < 0) return;
            nint function;
            fixed (byte* name = "glXCopySubBufferMESA\0"u8) function = ((delegate* unmanaged[Cdecl]<byte*, nint>)lookUp)(name);
            if (function == 0) return;
            drawable = glx;
            copy = (delegate* unmanaged[Cdecl]<nint, nuint, int, int, int, int, void>)function;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            copy = null;
            sync = null;
        }
    }

    /// <summary>Shows the area of the back buffer (y down) in the window; what was drawn is flushed first.</summary>
    public static void Show(PixelRect r, int height) => copy(display, drawable, r.X0, height - r.Y1, r.Width, r.Height);

    /// <summary>Waits until the X server has done all the window asked of it, so that another client sees the picture (tests).</summary>
    public static void Sync()
    {
        if (sync != null) _ = sync(display, 0);
    }

    public static void Close()
    {
        copy = null;
        sync = null;
        Window = 0;
    }
}
