using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// F12, kept from raylib: raylib saves a picture of its own into the folder the game was started from whenever
/// it sees that key (and starts a recording with Ctrl), beside the game's own picture in its data folder. The
/// key is taken off the window's events before raylib hears it: on Linux and macOS through GLFW's key callback
/// (found as for the mouse buttons), on Windows through the window's message procedure. Where neither can be
/// had, raylib hears the key as before.
/// </summary>
internal static unsafe partial class ScreenshotKey
{
    private const int GlfwF12 = 301;
    private const int GlfwPress = 1;
    private const uint KeyDownMessage = 0x0100;
    private const uint KeyUpMessage = 0x0101;
    private const uint SystemKeyDownMessage = 0x0104;
    private const uint SystemKeyUpMessage = 0x0105;
    private const nint VirtualKeyF12 = 0x7B;
    private const int WindowProcedureIndex = -4;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> raylibCallback;
    private static nint windowsProcedure;
    private static bool pressed;

    /// <summary>Takes the key from the window raylib has just opened; false where it cannot.</summary>
    public static bool Listen()
    {
        pressed = false;
        try
        {
            return OperatingSystem.IsWindows() ? ListenToWindowsMessages() : ListenToGlfw();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>True once for each time the key went down since the last call.</summary>
    public static bool TakePress()
    {
        bool was = pressed;
        pressed = false;
        return was;
    }

    private static bool ListenToGlfw()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var raylib)) return false;
        var found = LibrarySymbols.Find(raylib, "InitWindow", "glfwGetCurrentContext", "glfwSetKeyCallback");
        if (found is null) return false;
        var currentContext = (delegate* unmanaged[Cdecl]<nint>)found[0];
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)found[1];
        nint window = currentContext();
        if (window == 0 || (OperatingSystem.IsLinux() && window != (nint)RL.GetWindowHandle())) return false;
        var previous = setCallback(window, &OnGlfwKey);
        if (previous == null)
        {
            // raylib listens to the keys from the start; without its callback this is not the window we know.
            setCallback(window, null);
            return false;
        }
        raylibCallback = previous;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnGlfwKey(nint window, int key, int scancode, int action, int mods)
    {
        if (key == GlfwF12)
        {
            if (action == GlfwPress) pressed = true;
            return;
        }
        raylibCallback(window, key, scancode, action, mods);
    }

    private static bool ListenToWindowsMessages()
    {
        nint window = (nint)RL.GetWindowHandle();
        if (window == 0) return false;
        delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint> procedure = &OnWindowsMessage;
        windowsProcedure = SetWindowLongPtr(window, WindowProcedureIndex, (nint)procedure);
        return windowsProcedure != 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint OnWindowsMessage(nint window, uint message, nint wParam, nint lParam)
    {
        if (wParam == VirtualKeyF12 && message is KeyDownMessage or KeyUpMessage or SystemKeyDownMessage or SystemKeyUpMessage)
        {
            // A held key repeats its down message; bit 30 of lParam says the key was already down.
            if (message is KeyDownMessage or SystemKeyDownMessage && (lParam & (1 << 30)) == 0) pressed = true;
            return 0;
        }
        return CallWindowProc(windowsProcedure, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll", EntryPoint = "SetWindowLongPtrW")]
    private static partial nint SetWindowLongPtr(nint window, int index, nint value);

    [LibraryImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static partial nint CallWindowProc(nint previous, nint window, uint message, nint wParam, nint lParam);
}
