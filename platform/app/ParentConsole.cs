using System.Runtime.InteropServices;

namespace Rollway.Platform.App;

/// <summary>
/// The Windows program is a windowed one, so that no console opens beside the game; started from a console,
/// it writes its help, version and error lines to that console all the same. Elsewhere, and where the output
/// already goes somewhere (a pipe, a file), this does nothing.
/// </summary>
public static partial class ParentConsole
{
    private const uint ParentProcess = unchecked((uint)-1); // ATTACH_PARENT_PROCESS
    private const int StandardOutput = -11; // STD_OUTPUT_HANDLE

    /// <summary>Call before anything is written.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        nint output = GetStdHandle(StandardOutput);
        if (output != 0 && output != -1) return;
        _ = AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
