namespace Rollway.Platform.Storage;

/// <summary>
/// A file that the command line names (a report, a picture), written as a fresh temporary file renamed over
/// the name: whatever stood there before, a link or a second name of another file (a hard link), is replaced
/// as a name and never written through.
/// </summary>
public static class OutputFile
{
    /// <summary>Writes <paramref name="content"/> as <paramref name="path"/>, making its folder; throws an <see cref="IOException"/> that says what failed.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new IOException(path + " is a folder, not a file");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (AtomicFile.Replace(full, AtomicFile.TemporaryPath(full), content, durable: false) is { } failure) throw new IOException(failure);
    }

    /// <summary>
    /// A fresh name beside <paramref name="path"/> with its extension, for a writer that picks the format by the
    /// name (raylib's pictures): what it writes there is then put in place by <see cref="PutInPlace"/>.
    /// </summary>
    public static string TemporaryBeside(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileNameWithoutExtension(full) + "." + Path.GetFileName(AtomicFile.TemporaryPath("")).TrimStart('.') + Path.GetExtension(full));
    }

    /// <summary>Renames the finished <paramref name="temporaryPath"/> over <paramref name="path"/>; null when done, else why not (the temporary file is then removed).</summary>
    public static string? PutInPlace(string temporaryPath, string path)
    {
        try
        {
            SystemFiles.Current.MoveIntoPlace(temporaryPath, Path.GetFullPath(path));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AtomicFile.TryDelete(temporaryPath);
            return e.Message;
        }
    }
}
