using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rollway.Platform.Storage;

/// <summary>
/// Linux: a file is opened without blocking and asked what it really is on the open descriptor (statx, one
/// layout on every architecture), and a rename is made durable by syncing its folder.
/// </summary>
internal sealed partial class LinuxFiles : SystemFiles
{
    private const int OpenReadNonBlocking = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
    private const int NoSuchFile = 2; // ENOENT
    private const int NoSuchFolder = 20; // ENOTDIR: a part of the path is a file
    private const int WouldBlock = 11; // EWOULDBLOCK from flock, which .NET passes on as the HResult
    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH: statx on the descriptor itself
    private const uint TypeAndSize = 0x1 | 0x200; // STATX_TYPE | STATX_SIZE
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    public override string? TryRead(string path, int maxBytes, out byte[]? content)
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
        return ReadAll(handle, (long)status.Size, out content);
    }

    public override void MoveIntoPlace(string temporaryPath, string path)
    {
        File.Move(temporaryPath, path, overwrite: true);
        SyncFolder(Path.GetDirectoryName(path)!);
    }

    public override bool HeldElsewhere(IOException e) => e.HResult == WouldBlock;

    private static void SyncFolder(string folder)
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
