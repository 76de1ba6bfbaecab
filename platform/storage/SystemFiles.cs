using Microsoft.Win32.SafeHandles;
using Rollway.Platform.App;

namespace Rollway.Platform.Storage;

/// <summary>
/// How this system reads, flushes, puts in place and locks the game's small files, each with its own means:
/// what .NET offers alike everywhere is used as it is, the rest is done here. Chosen once, at start.
/// </summary>
internal abstract class SystemFiles
{
    public static SystemFiles Current { get; } = For(HostSystems.Current);

    public static SystemFiles For(HostSystem system) => system switch
    {
        HostSystem.Windows => new WindowsFiles(),
        HostSystem.MacOS => new MacFiles(),
        _ => new LinuxFiles(),
    };

    /// <summary>
    /// Reads <paramref name="path"/> when it is a regular file (links followed) of at most
    /// <paramref name="maxBytes"/>, never waiting on a pipe or reading a device without end. What is there but
    /// is no such file is <see cref="ReadKind.Unusable"/>; a file that the system fails to read (an I/O error,
    /// no permission) is <see cref="ReadKind.Failed"/>, which says nothing about what the file holds.
    /// </summary>
    public abstract FileRead Read(string path, int maxBytes);

    /// <summary>Flushes what was written through <paramref name="handle"/> to the disk itself; null when the system says it is there, else why not.</summary>
    public abstract string? FlushFile(SafeFileHandle handle);

    /// <summary>
    /// Renames the flushed <paramref name="temporaryPath"/> over <paramref name="path"/> in one step. Throws an
    /// <see cref="IOException"/> when the rename fails; <see cref="FlushFolder"/> then makes it durable.
    /// </summary>
    public abstract void MoveIntoPlace(string temporaryPath, string path);

    /// <summary>Makes the renames in <paramref name="folder"/> durable; null when the system says they are, else why not.</summary>
    public abstract string? FlushFolder(string folder);

    /// <summary>Renames whatever is at <paramref name="path"/> (a file, a folder, a link) to <paramref name="aside"/>, never over anything there; null when done, else why not.</summary>
    public abstract string? MoveAside(string path, string aside);

    /// <summary>
    /// Opens or creates <paramref name="path"/> as a lock, never through a link and only when it is a regular file
    /// of its own (no other name for it), and takes it for this process without waiting.
    /// </summary>
    public abstract LockResult Lock(string path);

    /// <summary>Whether <paramref name="path"/> is still the file held by <paramref name="handle"/>: false once it or its folder was removed or replaced.</summary>
    public abstract bool StillLocks(SafeFileHandle handle, string path);

    /// <summary>Whether opening a lock file without sharing failed because another process holds it.</summary>
    public abstract bool HeldElsewhere(IOException e);

    /// <summary>How this system compares the names of files: Linux tells case apart, Windows and macOS (as they ship) do not.</summary>
    public virtual StringComparison NameComparison => StringComparison.Ordinal;

    protected static string SizeText(int bytes)
        => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? (bytes >> 20) + " MB"
            : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? (bytes >> 10) + " KB"
            : bytes + " bytes";

    /// <summary>Reads an open regular file of <paramref name="size"/> bytes.</summary>
    protected static FileRead ReadAll(SafeFileHandle handle, long size)
    {
        var buffer = new byte[(int)size];
        int total = 0;
        try
        {
            for (int n = 1; total < buffer.Length && n > 0; total += n) n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileRead.Failed(e.Message);
        }
        return FileRead.Of(total == buffer.Length ? buffer : buffer[..total]);
    }
}

internal enum ReadKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file, read whole.</summary>
    Read,

    /// <summary>Something is there that is no small regular file: a folder, a pipe, a device, a file too large.</summary>
    Unusable,

    /// <summary>The system could not read what is there (an I/O error, no permission): it may well be good.</summary>
    Failed,
}

/// <summary>What reading a small file found: its bytes, or why there are none.</summary>
internal readonly record struct FileRead(ReadKind Kind, byte[]? Content, string Problem)
{
    public static FileRead Missing { get; } = new(ReadKind.Missing, null, "");

    public static FileRead Of(byte[] content) => new(ReadKind.Read, content, "");

    public static FileRead Unusable(string problem) => new(ReadKind.Unusable, null, problem);

    public static FileRead Failed(string problem) => new(ReadKind.Failed, null, problem);
}

internal enum LockKind
{
    /// <summary>This process holds the lock.</summary>
    Held,

    /// <summary>Another process holds it.</summary>
    HeldElsewhere,

    /// <summary>The file system refuses locks (ENOLCK): this game cannot know that it is alone there, as if another held it.</summary>
    Refused,

    /// <summary>What is there is no lock file of the game's own: a link, a folder, a file with another name.</summary>
    NotOwnFile,

    /// <summary>The lock file cannot be opened or made (no permission, no folder, a full disk).</summary>
    Failed,
}

/// <summary>The outcome of taking a folder's lock: the open lock, or why there is none.</summary>
internal readonly record struct LockResult(LockKind Kind, SafeFileHandle? Handle, string Problem);
