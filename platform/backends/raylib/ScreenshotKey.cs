using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// F12, kept from raylib: raylib saves a picture of its own into the folder the game was started from whenever
/// it sees that key (and starts a recording with Ctrl), beside the game's own picture in its data folder. The
/// key is taken off the window's events before raylib hears it: on Linux and macOS through GLFW's key callback
/// (see RaylibGlfw), on Windows through its messages (see WindowsMessages). Where neither can be
/// had, raylib hears the key as before.
/// </summary>
internal static unsafe class ScreenshotKey
{
    private const int GlfwF12 = 301;
    private const int GlfwPress = 1;
    private const uint KeyDownMessage = 0x0100;
    private const uint KeyUpMessage = 0x0101;
    private const uint SystemKeyDownMessage = 0x0104;
    private const uint SystemKeyUpMessage = 0x0105;
    private const nint VirtualKeyF12 = 0x7B;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> raylibCallback;
    private static bool pressed;

    /// <summary>Takes the key from the window raylib has just opened; false where it cannot.</summary>
    public static bool Listen()
    {
        pressed = false;
        return OperatingSystem.IsWindows() ? WindowsMessages.Listen(OnWindowsMessage) : ListenToGlfw();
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
        if (RaylibGlfw.Find("glfwSetKeyCallback") is not (var window, var functions)) return false;
        delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> ours = &OnGlfwKey;
        raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)RaylibGlfw.TakeCallback(window, functions[0], (nint)ours);
        return raylibCallback != null;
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

    private static bool OnWindowsMessage(uint message, nint wParam, nint lParam)
    {
        if (wParam != VirtualKeyF12 || message is not (KeyDownMessage or KeyUpMessage or SystemKeyDownMessage or SystemKeyUpMessage)) return false;
        // A held key repeats its down message; bit 30 of lParam says the key was already down.
        if (message is KeyDownMessage or SystemKeyDownMessage && (lParam & (1 << 30)) == 0) pressed = true;
        return true;
    }
}
