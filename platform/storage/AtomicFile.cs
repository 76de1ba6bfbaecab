using System.Globalization;

namespace Rollway.Platform.Storage;

/// <summary>
/// A small file replaced all at once: the new content goes to a temporary file of this process, created
/// fresh (never through a link planted under its name, never over a file already there), flushed to disk
/// and renamed over the old one, so a crash at any moment leaves either the old content or the new.
/// </summary>
internal static class AtomicFile
{
    /// <summary>A temporary name beside <paramref name="path"/> that no other process would pick.</summary>
    public static string TemporaryPath(string path)
        => path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
            + Random.Shared.Next().ToString("x8", CultureInfo.InvariantCulture) + ".tmp";

    /// <summary>
    /// Writes <paramref name="content"/> as <paramref name="path"/> in a folder that is there; null when that worked
    /// and the system said each flush reached the disk, else which step failed and why. Up to the rename a
    /// failure leaves the old file as it was and no temporary file behind; a failed flush of the folder after
    /// the rename leaves the new content in place, but not known to last.
    /// </summary>
    /// <param name="durable">False for a file that is only an output, such as a report: no flush is asked for, and a crash may lose it whole, never half of it.</param>
    public static string? Replace(string path, string temporaryPath, ReadOnlySpan<byte> content, bool durable = true)
    {
        var system = SystemFiles.Current;
        string step = "create " + temporaryPath;
        bool created = false;
        try
        {
            using (var handle = File.OpenHandle(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                step = "write " + temporaryPath;
                RandomAccess.Write(handle, content, 0);
                if (durable && system.FlushFile(handle) is { } unflushed)
                {
                    TryDelete(temporaryPath);
                    return "flush " + temporaryPath + " failed (" + unflushed + ")";
                }
            }
            step = "rename " + temporaryPath + " to " + path;
            system.MoveIntoPlace(temporaryPath, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (created) TryDelete(temporaryPath);
            return step + " failed (" + e.Message + ")";
        }
        if (!durable) return null;
        var folder = Path.GetDirectoryName(path)!;
        return system.FlushFolder(folder) is { } failure ? "flush the folder " + folder + " after the rename failed (" + failure + ")" : null;
    }

    /// <summary>Temporary files of <paramref name="fileName"/> left by a crash; only the folder's owner may remove them.</summary>
    public static void ClearStale(string folder, string fileName)
    {
        try
        {
            foreach (var stale in Directory.EnumerateFiles(folder, fileName + ".*.tmp")) TryDelete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unlistable folder shows itself on the first write.
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to clear.
        }
    }
}
