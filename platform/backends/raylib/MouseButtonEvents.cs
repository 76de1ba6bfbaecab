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
/// raylib's window (see RaylibGlfw), ours passing each event on to the one raylib set; on Windows through its
/// messages (see WindowsMessages). Where
/// neither can be had the backend reads the button once a frame, as raylib does.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int Capacity = 64;
    private const uint ButtonDownMessage = 0x0201;
    private const uint ButtonUpMessage = 0x0202;

    private static readonly (bool Down, Vector2 At)[] events = new (bool, Vector2)[Capacity];
    private static int count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;

    /// <summary>
    /// Listens to the buttons of the window raylib has just opened; false where that cannot be done (the backend
    /// then reads the button's state once a frame). One window at a time: a new one replaces the last.
    /// </summary>
    public static bool Listen()
    {
        count = 0;
        return OperatingSystem.IsWindows() ? WindowsMessages.Listen(OnWindowsMessage) : ListenToGlfw();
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
        if (RaylibGlfw.Find("glfwSetMouseButtonCallback") is not (var window, var functions)) return false;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnGlfwButton;
        raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)RaylibGlfw.TakeCallback(window, functions[0], (nint)ours);
        return raylibCallback != null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnGlfwButton(nint window, int button, int action, int mods)
    {
        raylibCallback(window, button, action, mods);
        // The left button; press 1, release 0 (a repeat, 2, is not a button's).
        if (button == 0 && action is 0 or 1) Record(action == 1, RL.GetMousePosition());
    }

    // ---- Windows -------------------------------------------------------------------------------------

    private static bool OnWindowsMessage(uint message, nint wParam, nint lParam)
    {
        if (message is ButtonDownMessage or ButtonUpMessage)
        {
            // The place in the drawing area, two signed 16-bit halves.
            Record(message == ButtonDownMessage, new Vector2((short)(lParam & 0xffff), (short)((lParam >> 16) & 0xffff)));
        }
        return false;
    }
}
