using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rollway.Platform.Storage;

/// <summary>
/// macOS: a file is opened without blocking and asked what it is on the open descriptor (fstat, in the layout
/// of 64-bit inodes); a write is made durable with the file and then its folder flushed through to the disk
/// (F_FULLFSYNC, where a plain fsync stops at the drive's cache), each result checked.
/// </summary>
internal sealed partial class MacFiles : UnixFiles
{
    private const string Library = "/usr/lib/libSystem.dylib";
    private const int OpenReadNonBlocking = 0x4 | 0x1000000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
    private const int OpenFolder = 0x100000 | 0x1000000; // O_RDONLY | O_DIRECTORY | O_CLOEXEC
    private const int OpenLockFlags = 0x2 | 0x4 | 0x100 | 0x200 | 0x1000000; // O_RDWR | O_NONBLOCK | O_NOFOLLOW | O_CREAT | O_CLOEXEC
    private const int Interrupted = 4; // EINTR
    private const int Invalid = 22; // EINVAL
    private const int NotTty = 25; // ENOTTY: F_FULLFSYNC on a file system without it
    private const int NotSupported = 45; // ENOTSUP
    private const int FullSync = 51; // F_FULLFSYNC
    private const uint Exclusive = 0x4; // RENAME_EXCL

    public override StringComparison NameComparison => StringComparison.OrdinalIgnoreCase;

    public override string? FlushFile(SafeFileHandle handle) => FullFlush((int)handle.DangerousGetHandle());

    public override void MoveIntoPlace(string temporaryPath, string path) => File.Move(temporaryPath, path, overwrite: true);

    public override string? FlushFolder(string folder)
    {
        int fd = Open(folder, OpenFolder, 0);
        if (fd < 0) return "open " + folder + ": " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        return FullFlush(fd);
    }

    /// <summary>Through the drive's cache; where the file system has no such flush, the plain fsync, checked as well.</summary>
    private static string? FullFlush(int fd)
    {
        if (NativeFcntl(fd, FullSync, 0) != -1) return null;
        int error = Marshal.GetLastPInvokeError();
        if (error is not (NotTty or NotSupported or Invalid)) return "F_FULLFSYNC: " + Marshal.GetPInvokeErrorMessage(error);
        int result;
        do
        {
            result = NativeFsync(fd);
            error = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        while (error == Interrupted);
        return result == 0 || error == Invalid ? null : "fsync: " + Marshal.GetPInvokeErrorMessage(error);
    }

    public override string? MoveAside(string path, string aside)
        => NativeRenameExclusive(path, aside, Exclusive) == 0 ? null : Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());

    public override bool StillLocks(SafeFileHandle handle, string path)
    {
        if (Stat((int)handle.DangerousGetHandle(), out var held) != 0 || held.Links == 0) return false;
        int named = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? NativeLinkStatusX64(path, out var status) : NativeLinkStatus(path, out status);
        return named == 0 && status.Inode == held.Inode && status.Device == held.Device;
    }

    protected override int TooManyLinks => 62;
    protected override int WouldBlock => 35;
    protected override int NoLocks => 77;

    protected override int OpenToRead(string path) => Open(path, OpenReadNonBlocking, 0);

    protected override int OpenLock(string path) => Open(path, OpenLockFlags, LockMode);

    protected override int Status(int fd, out FileStatus status)
    {
        int result = Stat(fd, out var stat);
        status = new FileStatus(stat.Mode, stat.Links, stat.Size);
        return result;
    }

    protected override int Flock(int fd, int operation) => NativeFlock(fd, operation);

    private static int Stat(int fd, out StatResult status)
        => RuntimeInformation.ProcessArchitecture == Architecture.X64 ? NativeFstatX64(fd, out status) : NativeFstat(fd, out status);

    /// <summary>
    /// open(2) takes its mode as a variadic argument, which arm64 passes on the stack: the eight registers are
    /// filled first so that the mode lands where the callee looks for it. x64 passes it in the third register.
    /// </summary>
    private static int Open(string path, int flags, int mode)
        => RuntimeInformation.ProcessArchitecture == Architecture.Arm64
            ? NativeOpenArm64(path, flags, 0, 0, 0, 0, 0, 0, mode)
            : NativeOpen(path, flags, mode);

    /// <summary>struct stat with 64-bit inodes, the same on arm64 and x64.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 144)]
    internal struct StatResult
    {
        [FieldOffset(0)] public int Device;
        [FieldOffset(4)] public ushort Mode;
        [FieldOffset(6)] public ushort Links;
        [FieldOffset(8)] public ulong Inode;
        [FieldOffset(96)] public long Size;
    }

    [LibraryImport(Library, EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeOpen(string path, int flags, int mode);

    [LibraryImport(Library, EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeOpenArm64(string path, int flags, long r2, long r3, long r4, long r5, long r6, long r7, int mode);

    [LibraryImport(Library, EntryPoint = "fstat", SetLastError = true)]
    private static partial int NativeFstat(int fd, out StatResult result);

    // On x64 the plain names are the old calls of 32-bit inodes.
    [LibraryImport(Library, EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static partial int NativeFstatX64(int fd, out StatResult result);

    [LibraryImport(Library, EntryPoint = "lstat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeLinkStatus(string path, out StatResult result);

    [LibraryImport(Library, EntryPoint = "lstat$INODE64", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeLinkStatusX64(string path, out StatResult result);

    // fcntl's third argument is variadic too; F_FULLFSYNC reads none, so where it lands does not matter.
    [LibraryImport(Library, EntryPoint = "fcntl", SetLastError = true)]
    private static partial int NativeFcntl(int fd, int command, int argument);

    [LibraryImport(Library, EntryPoint = "fsync", SetLastError = true)]
    private static partial int NativeFsync(int fd);

    [LibraryImport(Library, EntryPoint = "flock", SetLastError = true)]
    private static partial int NativeFlock(int fd, int operation);

    [LibraryImport(Library, EntryPoint = "renamex_np", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeRenameExclusive(string from, string to, uint flags);
}
