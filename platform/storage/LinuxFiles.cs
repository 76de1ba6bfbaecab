using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rollway.Platform.Storage;

/// <summary>
/// Linux: a file is asked what it really is with statx on its descriptor (one layout on every architecture); a
/// write is made durable by fsync on the file and then on its folder, each result checked.
/// </summary>
internal sealed partial class LinuxFiles : UnixFiles
{
    private const int OpenReadNonBlocking = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
    private const int OpenFolder = 0x10000 | 0x80000; // O_RDONLY | O_DIRECTORY | O_CLOEXEC
    private const int OpenLockFlags = 0x2 | 0x40 | 0x800 | 0x20000 | 0x80000; // O_RDWR | O_CREAT | O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC
    private const int Interrupted = 4; // EINTR
    private const int Exists = 17; // EEXIST
    private const int Invalid = 22; // EINVAL: this file system does not do what was asked
    private const int NoSyscall = 38; // ENOSYS
    private const int NotSupported = 95; // EOPNOTSUPP
    private const int AtWorkingFolder = -100; // AT_FDCWD
    private const int NoFollow = 0x100; // AT_SYMLINK_NOFOLLOW
    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH: statx on the descriptor itself
    private const uint NoReplace = 0x1; // RENAME_NOREPLACE
    private const uint Identity = 0x1 | 0x4 | 0x100; // STATX_TYPE | STATX_NLINK | STATX_INO
    private const uint TypeSizeAndIdentity = Identity | 0x200; // and STATX_SIZE

    public override string? FlushFile(SafeFileHandle handle) => Sync((int)handle.DangerousGetHandle());

    public override void MoveIntoPlace(string temporaryPath, string path) => File.Move(temporaryPath, path, overwrite: true);

    public override string? FlushFolder(string folder)
    {
        int fd = NativeOpen(folder, OpenFolder, 0);
        if (fd < 0) return "open " + folder + ": " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        return Sync(fd);
    }

    private static string? Sync(int fd)
    {
        int result;
        int error;
        do
        {
            result = NativeFsync(fd);
            error = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        while (error == Interrupted);
        // A file system that cannot sync (EINVAL) keeps nothing back to sync either.
        if (result == 0 || error == Invalid) return null;
        return "fsync: " + Marshal.GetPInvokeErrorMessage(error);
    }

    public override string? MoveAside(string path, string aside)
    {
        if (NativeRename(AtWorkingFolder, path, AtWorkingFolder, aside, NoReplace) == 0) return null;
        int error = Marshal.GetLastPInvokeError();
        if (error is not (Invalid or NoSyscall or NotSupported)) return Marshal.GetPInvokeErrorMessage(error);
        // A file system without RENAME_NOREPLACE: the name was picked free a moment ago.
        if (NativeStatx(AtWorkingFolder, aside, NoFollow, Identity, out _) == 0) return Marshal.GetPInvokeErrorMessage(Exists);
        return NativeRename(AtWorkingFolder, path, AtWorkingFolder, aside, 0) == 0 ? null : Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
    }

    public override bool StillLocks(SafeFileHandle handle, string path)
    {
        if (NativeStatx((int)handle.DangerousGetHandle(), "", EmptyPath, Identity, out var held) != 0 || held.Links == 0) return false;
        if (NativeStatx(AtWorkingFolder, path, NoFollow, Identity, out var named) != 0) return false;
        return named.Inode == held.Inode && named.DeviceMajor == held.DeviceMajor && named.DeviceMinor == held.DeviceMinor;
    }

    protected override int TooManyLinks => 40;
    protected override int WouldBlock => 11;
    protected override int NoLocks => 37;

    protected override int OpenToRead(string path) => NativeOpen(path, OpenReadNonBlocking, 0);

    protected override int OpenLock(string path) => NativeOpen(path, OpenLockFlags, LockMode);

    protected override int Status(int fd, out FileStatus status)
    {
        int result = NativeStatx(fd, "", EmptyPath, TypeSizeAndIdentity, out var x);
        status = new FileStatus(x.Mode, x.Links, (long)x.Size);
        return result;
    }

    protected override int Flock(int fd, int operation) => NativeFlock(fd, operation);

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxResult
    {
        [FieldOffset(16)] public uint Links;
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(32)] public ulong Inode;
        [FieldOffset(40)] public ulong Size;
        [FieldOffset(136)] public uint DeviceMajor;
        [FieldOffset(140)] public uint DeviceMinor;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeStatx(int dirFd, string path, int flags, uint mask, out StatxResult result);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int NativeFsync(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int NativeFlock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "renameat2", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeRename(int fromFolder, string from, int toFolder, string to, uint flags);
}
