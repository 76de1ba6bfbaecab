using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rollway.Platform.Storage;

/// <summary>
/// macOS: a file is opened without blocking and asked what it is on the open descriptor (fstat, in the layout
/// of 64-bit inodes), and a rename is made durable with the folder flushed through to the disk (F_FULLFSYNC,
/// where a plain fsync stops at the drive's cache).
/// </summary>
internal sealed partial class MacFiles : SystemFiles
{
    private const string Library = "/usr/lib/libSystem.dylib";
    private const int OpenReadNonBlocking = 0x4 | 0x1000000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
    private const int NoSuchFile = 2; // ENOENT
    private const int NoSuchFolder = 20; // ENOTDIR
    private const int WouldBlock = 35; // EWOULDBLOCK from flock, which .NET passes on as the HResult
    private const int FullSync = 51; // F_FULLFSYNC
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
        int result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? NativeFstatX64(fd, out var status) : NativeFstat(fd, out status);
        if (result != 0) return Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        if ((status.Mode & TypeMask) != RegularFile) return "not a regular file";
        if (status.Size < 0 || status.Size > maxBytes) return "larger than " + SizeText(maxBytes);
        return ReadAll(handle, status.Size, out content);
    }

    public override void MoveIntoPlace(string temporaryPath, string path)
    {
        File.Move(temporaryPath, path, overwrite: true);
        int fd = NativeOpen(Path.GetDirectoryName(path)!, 0);
        if (fd < 0) return;
        if (NativeFcntl(fd, FullSync) != 0) _ = NativeFsync(fd);
        _ = NativeClose(fd);
    }

    public override bool HeldElsewhere(IOException e) => e.HResult == WouldBlock;

    /// <summary>struct stat with 64-bit inodes, the same on arm64 and x64.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 144)]
    internal struct StatResult
    {
        [FieldOffset(4)] public ushort Mode;
        [FieldOffset(96)] public long Size;
    }

    [LibraryImport(Library, EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeOpen(string path, int flags);

    [LibraryImport(Library, EntryPoint = "fstat", SetLastError = true)]
    private static partial int NativeFstat(int fd, out StatResult result);

    // On x64 the plain name is the old call of 32-bit inodes.
    [LibraryImport(Library, EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static partial int NativeFstatX64(int fd, out StatResult result);

    [LibraryImport(Library, EntryPoint = "fcntl")]
    private static partial int NativeFcntl(int fd, int command);

    [LibraryImport(Library, EntryPoint = "fsync")]
    private static partial int NativeFsync(int fd);

    [LibraryImport(Library, EntryPoint = "close")]
    private static partial int NativeClose(int fd);
}
