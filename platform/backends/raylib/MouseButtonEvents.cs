using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rollway.Platform.Input;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Every press and release of the left mouse button, each once and in the order the system delivered them.
/// raylib keeps only the button's state at each frame, so a click whose press and release both come between
/// two frames (a touchpad's tap, a tool's click, two quick taps at ten frames a second) would be lost. The
/// window's own button messages are listened to instead: on Linux and macOS through GLFW's button callback on
/// raylib's window (GLFW is built into raylib; its functions are found in the library's symbol table), ours
/// passing each event on to the one raylib set; on Windows through the window's message procedure. Where
/// neither can be had the backend reads the button once a frame, as raylib does.
/// </summary>
internal static unsafe partial class MouseButtonEvents
{
    private const int Capacity = 64;
    private const uint ButtonDownMessage = 0x0201;
    private const uint ButtonUpMessage = 0x0202;
    private const int WindowProcedureIndex = -4;

    private static readonly (bool Down, Vector2 At)[] events = new (bool, Vector2)[Capacity];
    private static int count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;
    private static nint windowsProcedure;

    /// <summary>
    /// Listens to the buttons of the window raylib has just opened; false where that cannot be done (the backend
    /// then reads the button's state once a frame). One window at a time: a new one replaces the last.
    /// </summary>
    public static bool Listen()
    {
        count = 0;
        try
        {
            return OperatingSystem.IsWindows() ? ListenToWindowsMessages() : ListenToGlfw();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Hands what came since the last frame to the input, in order, and empties the queue.</summary>
    public static void Drain(InputState input, double time)
    {
        for (int i = 0; i < count; i++)
        {
            var (down, at) = events[i];
            if (down) input.QueuePointerDown(0, at, TouchSource.Mouse, time);
            else input.QueuePointerUp(0, at, TouchSource.Mouse, time);
        }
        count = 0;
    }

    /// <summary>Keeps the event; a frame with more than the queue holds (no hand clicks that fast) keeps the first ones.</summary>
    private static void Record(bool down, Vector2 at)
    {
        if (count < Capacity) events[count++] = (down, at);
    }

    // ---- GLFW (Linux, macOS) -------------------------------------------------------------------------

    private static bool ListenToGlfw()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var raylib)) return false;
        var found = LibrarySymbols.Find(raylib, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        if (found is null) return false;
        var currentContext = (delegate* unmanaged[Cdecl]<nint>)found[0];
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)found[1];
        nint window = currentContext();
        // raylib's own handle on Linux is the GLFW window: a check that the symbols were read right.
        if (window == 0 || (OperatingSystem.IsLinux() && window != (nint)RL.GetWindowHandle())) return false;
        var previous = setCallback(window, &OnGlfwButton);
        if (previous == null)
        {
            // raylib listens to the buttons from the start; without its callback this is not the window we know.
            setCallback(window, null);
            return false;
        }
        raylibCallback = previous;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnGlfwButton(nint window, int button, int action, int mods)
    {
        raylibCallback(window, button, action, mods);
        // The left button; press 1, release 0 (a repeat, 2, is not a button's).
        if (button == 0 && action is 0 or 1) Record(action == 1, RL.GetMousePosition());
    }

    // ---- Windows -------------------------------------------------------------------------------------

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
        if (message is ButtonDownMessage or ButtonUpMessage)
        {
            // The place in the drawing area, two signed 16-bit halves.
            Record(message == ButtonDownMessage, new Vector2((short)(lParam & 0xffff), (short)((lParam >> 16) & 0xffff)));
        }
        return CallWindowProc(windowsProcedure, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll", EntryPoint = "SetWindowLongPtrW")]
    private static partial nint SetWindowLongPtr(nint window, int index, nint value);

    [LibraryImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static partial nint CallWindowProc(nint previous, nint window, uint message, nint wParam, nint lParam);
}
