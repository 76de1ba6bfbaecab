using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rollway.Platform.Storage;

/// <summary>
/// Windows: a path holds no pipe or device that could hang a read, so .NET's own open does, with the type
/// and size checked; a file is flushed with FlushFileBuffers, its result checked, and the move over the old
/// file goes through to the disk before it returns (MOVEFILE_WRITE_THROUGH), which is what syncing the
/// folder does elsewhere. The lock file is opened as itself, never through a link (a reparse point), and held
/// without sharing, which keeps every other process out, and keeps it from being removed, until its holder ends.
/// </summary>
internal sealed partial class WindowsFiles : SystemFiles
{
    private const uint ReplaceExisting = 0x1; // MOVEFILE_REPLACE_EXISTING
    private const uint WriteThrough = 0x8; // MOVEFILE_WRITE_THROUGH
    private const uint ReadWrite = 0x80000000 | 0x40000000; // GENERIC_READ | GENERIC_WRITE
    private const uint OpenAlways = 4; // OPEN_ALWAYS
    private const uint OpenReparsePoint = 0x00200000; // FILE_FLAG_OPEN_REPARSE_POINT
    private const uint FolderAttribute = 0x10; // FILE_ATTRIBUTE_DIRECTORY
    private const uint ReparseAttribute = 0x400; // FILE_ATTRIBUTE_REPARSE_POINT
    private const int SharingViolationError = 32; // ERROR_SHARING_VIOLATION
    private const int LockViolationError = 33; // ERROR_LOCK_VIOLATION
    private const int AccessDeniedError = 5; // ERROR_ACCESS_DENIED: also what opening a folder as a file gives
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    public override StringComparison NameComparison => StringComparison.OrdinalIgnoreCase;

    public override FileRead Read(string path, int maxBytes)
    {
        try
        {
            if ((File.GetAttributes(path) & FileAttributes.Directory) != 0) return FileRead.Unusable("not a regular file");
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long size = RandomAccess.GetLength(handle);
            if (size > maxBytes) return FileRead.Unusable("larger than " + SizeText(maxBytes));
            return ReadAll(handle, size);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileRead.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileRead.Failed(e.Message);
        }
    }

    public override string? FlushFile(SafeFileHandle handle)
        => FlushFileBuffers(handle) ? null : "FlushFileBuffers: " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());

    public override void MoveIntoPlace(string temporaryPath, string path)
    {
        if (!MoveFileEx(temporaryPath, path, ReplaceExisting | WriteThrough)) throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
    }

    /// <summary>The move wrote through already.</summary>
    public override string? FlushFolder(string folder) => null;

    public override string? MoveAside(string path, string aside)
        => MoveFileEx(path, aside, WriteThrough) ? null : Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());

    public override LockResult Lock(string path)
    {
        var handle = CreateFile(path, ReadWrite, 0, 0, OpenAlways, OpenReparsePoint, 0);
        if (handle.IsInvalid)
        {
            int error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            return error switch
            {
                SharingViolationError or LockViolationError => new LockResult(LockKind.HeldElsewhere, null, Marshal.GetPInvokeErrorMessage(error)),
                AccessDeniedError when Directory.Exists(path) => new LockResult(LockKind.NotOwnFile, null, "it is not a regular file"),
                _ => new LockResult(LockKind.Failed, null, Marshal.GetPInvokeErrorMessage(error)),
            };
        }
        if (!GetFileInformationByHandle(handle, out var info))
        {
            int error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            return new LockResult(LockKind.Failed, null, Marshal.GetPInvokeErrorMessage(error));
        }
        string? notOwn = (info.Attributes & ReparseAttribute) != 0 ? "it is a link"
            : (info.Attributes & FolderAttribute) != 0 ? "it is not a regular file"
            : info.Links != 1 ? "it is also a file of another name (a hard link)"
            : null;
        if (notOwn is not null)
        {
            handle.Dispose();
            return new LockResult(LockKind.NotOwnFile, null, notOwn);
        }
        return new LockResult(LockKind.Held, handle, "");
    }

    /// <summary>A file held without sharing cannot be removed or renamed, nor can the folders above it.</summary>
    public override bool StillLocks(SafeFileHandle handle, string path) => !handle.IsClosed;

    public override bool HeldElsewhere(IOException e) => e.HResult is SharingViolation or LockViolation;

    /// <summary>BY_HANDLE_FILE_INFORMATION, whose FILETIMEs are pairs of 32-bit words.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct FileInformation
    {
        public uint Attributes;
        public long CreationTime;
        public long LastAccessTime;
        public long LastWriteTime;
        public uint VolumeSerialNumber;
        public uint SizeHigh;
        public uint SizeLow;
        public uint Links;
        public uint IndexHigh;
        public uint IndexLow;
    }

    [LibraryImport("kernel32.dll", EntryPoint = "MoveFileExW", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool MoveFileEx(string existing, string replacement, uint flags);

    [LibraryImport("kernel32.dll", EntryPoint = "CreateFileW", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    private static partial SafeFileHandle CreateFile(string path, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    [LibraryImport("kernel32.dll", EntryPoint = "GetFileInformationByHandle", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetFileInformationByHandle(SafeFileHandle handle, out FileInformation information);

    [LibraryImport("kernel32.dll", EntryPoint = "FlushFileBuffers", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool FlushFileBuffers(SafeFileHandle handle);
}
