using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// The messages of raylib's window on Windows, heard before raylib hears them: the window's message procedure is
/// replaced once with ours, which shows each message to the listeners in turn and then hands it to raylib's, unless
/// a listener kept it.
/// </summary>
internal static unsafe partial class WindowsMessages
{
    private const int WindowProcedureIndex = -4;

    /// <summary>Sees a message (its number and two parameters); true keeps it from raylib.</summary>
    public delegate bool Listener(uint message, nint wParam, nint lParam);

    private static nint window;
    private static nint raylibProcedure;
    private static Listener[] listeners = [];

    /// <summary>Adds a listener to the window raylib has just opened; false where the procedure cannot be replaced.</summary>
    public static bool Listen(Listener listener)
    {
        if (!OperatingSystem.IsWindows()) return false;
        nint handle = (nint)RL.GetWindowHandle();
        if (handle == 0) return false;
        if (handle != window)
        {
            delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint> procedure = &OnMessage;
            nint before = SetWindowLongPtr(handle, WindowProcedureIndex, (nint)procedure);
            if (before == 0) return false;
            window = handle;
            raylibProcedure = before;
            listeners = [];
        }
        listeners = [.. listeners, listener];
        return true;
    }

    /// <summary>The window is closing: the next window is a new one, even with the same handle.</summary>
    public static void Close()
    {
        window = 0;
        listeners = [];
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint OnMessage(nint window, uint message, nint wParam, nint lParam)
    {
        bool kept = false;
        foreach (var listener in listeners) kept |= listener(message, wParam, lParam);
        return kept ? 0 : CallWindowProc(raylibProcedure, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll", EntryPoint = "SetWindowLongPtrW")]
    private static partial nint SetWindowLongPtr(nint window, int index, nint value);

    [LibraryImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static partial nint CallWindowProc(nint previous, nint window, uint message, nint wParam, nint lParam);
}
