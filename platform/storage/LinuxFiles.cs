using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rollway.Platform.Storage;

/// <summary>
/// Linux: a file is opened without blocking and asked what it really is on the open descriptor (statx, one
/// layout on every architecture); a write is made durable by fsync on the file and then on its folder, each
/// result checked; the lock is opened without following a link and held with flock on that descriptor.
/// </summary>
internal sealed partial class LinuxFiles : SystemFiles
{
    private const int OpenReadNonBlocking = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
    private const int OpenFolder = 0x10000 | 0x80000; // O_RDONLY | O_DIRECTORY | O_CLOEXEC
    private const int OpenLock = 0x2 | 0x40 | 0x800 | 0x20000 | 0x80000; // O_RDWR | O_CREAT | O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC
    private const int LockMode = 0x1A4; // rw-r--r--
    private const int NotPermitted = 1; // EPERM
    private const int NoSuchFile = 2; // ENOENT
    private const int Interrupted = 4; // EINTR
    private const int NoDevice = 6; // ENXIO: a socket, which cannot be opened
    private const int WouldBlock = 11; // EWOULDBLOCK from flock, which .NET passes on as the HResult
    private const int Exists = 17; // EEXIST
    private const int NoSuchFolder = 20; // ENOTDIR: a part of the path is a file
    private const int IsFolder = 21; // EISDIR
    private const int Invalid = 22; // EINVAL: this file system does not do what was asked
    private const int NoLocks = 37; // ENOLCK
    private const int NoSyscall = 38; // ENOSYS
    private const int TooManyLinks = 40; // ELOOP: O_NOFOLLOW met a link, or links go round
    private const int NotSupported = 95; // EOPNOTSUPP
    private const int LockExclusiveNow = 2 | 4; // LOCK_EX | LOCK_NB
    private const int AtWorkingFolder = -100; // AT_FDCWD
    private const int NoFollow = 0x100; // AT_SYMLINK_NOFOLLOW
    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH: statx on the descriptor itself
    private const uint NoReplace = 0x1; // RENAME_NOREPLACE
    private const uint TypeAndSize = 0x1 | 0x200; // STATX_TYPE | STATX_SIZE
    private const uint Identity = 0x1 | 0x4 | 0x100; // STATX_TYPE | STATX_NLINK | STATX_INO
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    public override FileRead Read(string path, int maxBytes)
    {
        int fd = NativeOpen(path, OpenReadNonBlocking, 0);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error switch
            {
                NoSuchFile or NoSuchFolder => FileRead.Missing,
                // A link that goes round, or a socket: nothing a file could be.
                TooManyLinks or NoDevice => FileRead.Unusable(Marshal.GetPInvokeErrorMessage(error)),
                _ => FileRead.Failed(Marshal.GetPInvokeErrorMessage(error)),
            };
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (NativeStatx(fd, "", EmptyPath, TypeAndSize, out var status) != 0) return FileRead.Failed(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        if ((status.Mode & TypeMask) != RegularFile) return FileRead.Unusable("not a regular file");
        if (status.Size > (ulong)maxBytes) return FileRead.Unusable("larger than " + SizeText(maxBytes));
        return ReadAll(handle, (long)status.Size);
    }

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

    public override LockResult Lock(string path)
    {
        int fd = NativeOpen(path, OpenLock, LockMode);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error switch
            {
                TooManyLinks => new LockResult(LockKind.NotOwnFile, null, "it is a link"),
                IsFolder or NoDevice => new LockResult(LockKind.NotOwnFile, null, "it is not a regular file"),
                _ => new LockResult(LockKind.Failed, null, Marshal.GetPInvokeErrorMessage(error)),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (NativeStatx(fd, "", EmptyPath, Identity, out var status) != 0)
        {
            handle.Dispose();
            return new LockResult(LockKind.Failed, null, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }
        string? notOwn = (status.Mode & TypeMask) != RegularFile ? "it is not a regular file"
            : status.Links != 1 ? "it is also a file of another name (a hard link)"
            : null;
        if (notOwn is not null)
        {
            handle.Dispose();
            return new LockResult(LockKind.NotOwnFile, null, notOwn);
        }
        if (NativeFlock(fd, LockExclusiveNow) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            var kind = error switch { WouldBlock => LockKind.HeldElsewhere, NoLocks => LockKind.Refused, _ => LockKind.Failed };
            return new LockResult(kind, null, Marshal.GetPInvokeErrorMessage(error));
        }
        return new LockResult(LockKind.Held, handle, "");
    }

    public override bool StillLocks(SafeFileHandle handle, string path)
    {
        if (NativeStatx((int)handle.DangerousGetHandle(), "", EmptyPath, Identity, out var held) != 0 || held.Links == 0) return false;
        if (NativeStatx(AtWorkingFolder, path, NoFollow, Identity, out var named) != 0) return false;
        return named.Inode == held.Inode && named.DeviceMajor == held.DeviceMajor && named.DeviceMinor == held.DeviceMinor;
    }

    public override bool HeldElsewhere(IOException e) => e.HResult == WouldBlock;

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
