using System.Runtime.InteropServices;

namespace Rollway.Platform.Storage;

/// <summary>
/// Windows: a path holds no pipe or device that could hang a read, so .NET's own open does, with the type
/// and size checked; the move over the old file goes through to the disk before it returns
/// (MOVEFILE_WRITE_THROUGH), which is what syncing the folder does elsewhere. A lock file held without
/// sharing keeps every other process out until its holder ends.
/// </summary>
internal sealed partial class WindowsFiles : SystemFiles
{
    private const uint ReplaceExisting = 0x1; // MOVEFILE_REPLACE_EXISTING
    private const uint WriteThrough = 0x8; // MOVEFILE_WRITE_THROUGH
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    public override string? TryRead(string path, int maxBytes, out byte[]? content)
    {
        content = null;
        try
        {
            if ((File.GetAttributes(path) & FileAttributes.Directory) != 0) return "not a regular file";
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long size = RandomAccess.GetLength(handle);
            if (size > maxBytes) return "larger than " + SizeText(maxBytes);
            return ReadAll(handle, size, out content);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    public override void MoveIntoPlace(string temporaryPath, string path)
    {
        if (!MoveFileEx(temporaryPath, path, ReplaceExisting | WriteThrough)) throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
    }

    public override bool HeldElsewhere(IOException e) => e.HResult is SharingViolation or LockViolation;

    [LibraryImport("kernel32.dll", EntryPoint = "MoveFileExW", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool MoveFileEx(string existing, string replacement, uint flags);
}
