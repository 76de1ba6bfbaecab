using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rollway.Platform.Storage;

/// <summary>
/// The few file operations .NET does not offer: opening a file without blocking and asking what it really is
/// (a FIFO or a device must neither hang the start nor be read without end), and syncing a folder.
/// </summary>
internal static partial class PosixFile
{
    private const int OpenReadNonBlocking = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
    private const int NoSuchFile = 2; // ENOENT
    private const int NoSuchFolder = 20; // ENOTDIR: a part of the path is a file
    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH: statx on the descriptor itself
    private const uint TypeAndSize = 0x1 | 0x200; // STATX_TYPE | STATX_SIZE
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    /// <summary>
    /// Reads <paramref name="path"/> when it is a regular file (links followed) of at most
    /// <paramref name="maxBytes"/>. Returns null when that went well (<paramref name="content"/> is null when
    /// there is no file), else why the file cannot be used.
    /// </summary>
    public static string? TryRead(string path, int maxBytes, out byte[]? content)
    {
        content = null;
        int fd = NativeOpen(path, OpenReadNonBlocking);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error is NoSuchFile or NoSuchFolder ? null : Marshal.GetPInvokeErrorMessage(error);
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (NativeStatx(fd, "", EmptyPath, TypeAndSize, out var status) != 0) return Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        if ((status.Mode & TypeMask) != RegularFile) return "not a regular file";
        if (status.Size > (ulong)maxBytes) return "larger than " + SizeText(maxBytes);
        var buffer = new byte[(int)status.Size];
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

    private static string SizeText(int bytes)
        => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? (bytes >> 20) + " MB"
            : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? (bytes >> 10) + " KB"
            : bytes + " bytes";

    /// <summary>Makes a rename in <paramref name="folder"/> itself durable.</summary>
    public static void SyncFolder(string folder)
    {
        int fd = NativeOpen(folder, 0);
        if (fd < 0) return;
        _ = NativeFsync(fd);
        _ = NativeClose(fd);
    }

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxResult
    {
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeStatx(int dirFd, string path, int flags, uint mask, out StatxResult result);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int NativeFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int NativeClose(int fd);
}
