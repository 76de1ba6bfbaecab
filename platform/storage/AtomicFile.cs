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

    /// <summary>Writes <paramref name="content"/> as <paramref name="path"/>; null when that worked, else which step failed and why.</summary>
    public static string? Replace(string path, string temporaryPath, ReadOnlySpan<byte> content)
    {
        var folder = Path.GetDirectoryName(path)!;
        string step = "create " + folder;
        bool created = false;
        try
        {
            Directory.CreateDirectory(folder);
            step = "create " + temporaryPath;
            using (var stream = new FileStream(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                step = "write " + temporaryPath;
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            step = "rename " + temporaryPath + " to " + path;
            SystemFiles.Current.MoveIntoPlace(temporaryPath, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (created) TryDelete(temporaryPath);
            return step + " failed (" + e.Message + ")";
        }
        return null;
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
