using System.Runtime.InteropServices;

namespace Rollway.Bench;

/// <summary>
/// Makes a start cold without asking the whole machine to drop its caches: the system is told that the files of
/// the given folders are no longer needed, and forgets what it held of them, except the pages that a running
/// process maps (the bench's own runtime, the X server's libraries).
/// </summary>
internal static partial class PageCache
{
    private const int DontNeed = 4;

    /// <summary>How many files were let go, and their size in megabytes.</summary>
    public static (int Files, double MB) Evict(IEnumerable<(string Folder, string Pattern, bool Within)> places)
    {
        int files = 0;
        long bytes = 0;
        foreach (var (folder, pattern, within) in places)
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var path in Directory.EnumerateFiles(folder, pattern, within ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly))
            {
                try
                {
                    // A link's file is let go under its own name.
                    if (File.GetAttributes(path).HasFlag(FileAttributes.ReparsePoint)) continue;
                    using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read);
                    if (Advise((int)handle.DangerousGetHandle(), 0, 0, DontNeed) != 0) continue;
                    files++;
                    bytes += RandomAccess.GetLength(handle);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
        return (files, Math.Round(bytes / (1024.0 * 1024.0), 1));
    }

    [LibraryImport("libc", EntryPoint = "posix_fadvise")]
    private static partial int Advise(int fd, long offset, long length, int advice);
}
