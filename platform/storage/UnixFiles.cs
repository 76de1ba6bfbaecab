using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rollway.Platform.Storage;

/// <summary>
/// What Linux and macOS do alike: a file is opened without blocking and asked what it really is on the open
/// descriptor; the lock is opened without following a link, checked to be a regular file of its own and held
/// with flock on that descriptor. Each system gives its own open flags, error numbers and way to ask.
/// </summary>
internal abstract class UnixFiles : SystemFiles
{
    private const int NoSuchFile = 2; // ENOENT
    private const int NoDevice = 6; // ENXIO: a socket, which cannot be opened
    private const int NoSuchFolder = 20; // ENOTDIR: a part of the path is a file
    private const int IsFolder = 21; // EISDIR
    protected const int LockMode = 0x1A4; // rw-r--r--
    protected const int LockExclusiveNow = 2 | 4; // LOCK_EX | LOCK_NB
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    /// <summary>What a file is, as asked on its descriptor.</summary>
    protected readonly record struct FileStatus(int Mode, uint Links, long Size);

    /// <summary>ELOOP: O_NOFOLLOW met a link, or links go round.</summary>
    protected abstract int TooManyLinks { get; }

    /// <summary>EWOULDBLOCK from flock, which .NET passes on as the HResult too.</summary>
    protected abstract int WouldBlock { get; }

    /// <summary>ENOLCK: the file system refuses locks.</summary>
    protected abstract int NoLocks { get; }

    /// <summary>Opens for reading without blocking, closed on exec; the descriptor, or -1 with the error set.</summary>
    protected abstract int OpenToRead(string path);

    /// <summary>Opens or creates the lock for reading and writing, without blocking or following a link, closed on exec.</summary>
    protected abstract int OpenLock(string path);

    /// <summary>0 and what the descriptor is, or -1 with the error set.</summary>
    protected abstract int Status(int fd, out FileStatus status);

    protected abstract int Flock(int fd, int operation);

    public override FileRead Read(string path, int maxBytes)
    {
        int fd = OpenToRead(path);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is NoSuchFile or NoSuchFolder) return FileRead.Missing;
            // A link that goes round, or a socket: nothing a file could be.
            if (error == TooManyLinks || error == NoDevice) return FileRead.Unusable(Marshal.GetPInvokeErrorMessage(error));
            return FileRead.Failed(Marshal.GetPInvokeErrorMessage(error));
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Status(fd, out var status) != 0) return FileRead.Failed(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        if ((status.Mode & TypeMask) != RegularFile) return FileRead.Unusable("not a regular file");
        if (status.Size < 0 || status.Size > maxBytes) return FileRead.Unusable("larger than " + SizeText(maxBytes));
        return ReadAll(handle, status.Size);
    }

    public override LockResult Lock(string path)
    {
        int fd = OpenLock(path);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error == TooManyLinks) return new LockResult(LockKind.NotOwnFile, null, "it is a link");
            if (error is IsFolder or NoDevice) return new LockResult(LockKind.NotOwnFile, null, "it is not a regular file");
            return new LockResult(LockKind.Failed, null, Marshal.GetPInvokeErrorMessage(error));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Status(fd, out var status) != 0)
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
        if (Flock(fd, LockExclusiveNow) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            var kind = error == WouldBlock ? LockKind.HeldElsewhere : error == NoLocks ? LockKind.Refused : LockKind.Failed;
            return new LockResult(kind, null, Marshal.GetPInvokeErrorMessage(error));
        }
        return new LockResult(LockKind.Held, handle, "");
    }

    public override bool HeldElsewhere(IOException e) => e.HResult == WouldBlock;
}
