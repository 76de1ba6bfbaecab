using Rollway.Platform.App;

namespace Rollway.Platform.Storage;

/// <summary>
/// How this system reads, puts in place and locks the game's small files, each with its own means: what
/// .NET offers alike everywhere is used as it is, the rest is done here. Chosen once, at start.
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
    /// <paramref name="maxBytes"/>, never waiting on a pipe or reading a device without end. Returns null when
    /// that went well (<paramref name="content"/> is null when there is no file), else why the file cannot be used.
    /// </summary>
    public abstract string? TryRead(string path, int maxBytes, out byte[]? content);

    /// <summary>
    /// Renames the flushed <paramref name="temporaryPath"/> over <paramref name="path"/> in one step, and makes the
    /// rename itself durable before returning. Throws an <see cref="IOException"/> when the rename fails.
    /// </summary>
    public abstract void MoveIntoPlace(string temporaryPath, string path);

    /// <summary>Whether opening a lock file without sharing failed because another process holds it.</summary>
    public abstract bool HeldElsewhere(IOException e);

    protected static string SizeText(int bytes)
        => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? (bytes >> 20) + " MB"
            : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? (bytes >> 10) + " KB"
            : bytes + " bytes";

    /// <summary>Reads an open regular file of <paramref name="size"/> bytes; null when that went well, else why not.</summary>
    protected static string? ReadAll(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long size, out byte[]? content)
    {
        content = null;
        var buffer = new byte[(int)size];
        int total = 0;
        try
        {
            for (int n = 1; total < buffer.Length && n > 0; total += n) n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
        }
        catch (IOException e)
        {
            return e.Message;
        }
        content = total == buffer.Length ? buffer : buffer[..total];
        return null;
    }
}
