using System.Runtime.InteropServices;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// OpenGL 1.0 calls that raylib does not pass on, from the system's own GL library, which exports them everywhere;
/// null where that library cannot be had.
/// </summary>
internal static unsafe class SystemGl
{
    private static readonly nint Library = Load();

    /// <summary>glClear.</summary>
    public static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)Export("glClear");

    private static readonly delegate* unmanaged<void> Finish = (delegate* unmanaged<void>)Export("glFinish");

    /// <summary>Returns once everything drawn so far is in the picture (glFinish); at once where it cannot be had.</summary>
    public static void WaitForDrawing()
    {
        if (Finish != null) Finish();
    }

    private static nint Load()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) ? handle : 0;
    }

    private static nint Export(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var f) ? f : 0;
}
