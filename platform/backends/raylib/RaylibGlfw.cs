using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// GLFW as raylib carries it: built in and not exported, so its functions are found in raylib's symbol table
/// (see <see cref="LibrarySymbols"/>), together with the window raylib opened. Linux and macOS builds have them;
/// where they cannot be had the callers fall back to what raylib offers itself.
/// </summary>
internal static unsafe class RaylibGlfw
{
    /// <summary>
    /// raylib's GLFW window and the named functions, in order; null where the library, a name or the window is not
    /// there, or another window is current.
    /// </summary>
    public static (nint Window, nint[] Functions)? Find(params string[] names)
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var raylib)) return null;
            var found = LibrarySymbols.Find(raylib, "InitWindow", ["glfwGetCurrentContext", .. names]);
            if (found is null) return null;
            nint window = ((delegate* unmanaged[Cdecl]<nint>)found[0])();
            // raylib's own handle on Linux is the GLFW window: a check that the symbols were read right.
            if (window == 0 || (OperatingSystem.IsLinux() && window != (nint)RL.GetWindowHandle())) return null;
            return (window, found[1..]);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Sets <paramref name="ours"/> as the window's callback through a <c>glfwSet…Callback</c> function (they all take
    /// the window and a callback and give back the one before) and returns raylib's, which ours passes events on to.
    /// raylib sets the ones we take from the start; where it had none this is not the window we know, and 0 is
    /// returned with ours taken off again.
    /// </summary>
    public static nint TakeCallback(nint window, nint setter, nint ours)
    {
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setter;
        nint raylibs = set(window, ours);
        if (raylibs == 0) set(window, 0);
        return raylibs;
    }
}
