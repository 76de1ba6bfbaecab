using System.Runtime.InteropServices;
using System.Text;

namespace Rollway.Platform.Resources;

/// <summary>
/// Text resources in the assets folder next to the executable: "languages/en/strings" is
/// assets/languages/en/strings.xml. Names are checked so that no name can reach outside that folder, and only
/// regular files of at most <see cref="MaxBytes"/> are read, so a stray link, pipe or device is never opened.
/// The same folder holds the files that are opened by path rather than read here (the fonts, fonts/*.ttf).
/// </summary>
public sealed partial class ResourceLoader : IResourceLoader
{
    public const int MaxBytes = 1024 * 1024;
    public const string Extension = ".xml";
    private const int MaxNameLength = 200;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The assets folder next to the executable.</summary>
    public ResourceLoader()
        : this(DefaultFolder)
    {
    }

    /// <summary>Where the game's resources ship: the assets folder next to the executable, on every system.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public ResourceLoader(string folder) => Folder = Path.GetFullPath(folder);

    public string Folder { get; }

    /// <summary>Segments of letters, digits, '-' and '_' joined by '/': never rooted, never "." or "..".</summary>
    public static bool IsValidName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength) return false;
        bool segmentStart = true;
        foreach (char c in name)
        {
            if (c == '/')
            {
                if (segmentStart) return false;
                segmentStart = true;
            }
            else if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            {
                segmentStart = false;
            }
            else
            {
                return false;
            }
        }
        return !segmentStart;
    }

    public string? LoadText(string name)
    {
        if (!IsValidName(name)) return null;
        var path = Path.Combine(Folder, name.Replace('/', Path.DirectorySeparatorChar) + Extension);
        try
        {
            var bytes = ReadRegularFile(path);
            return bytes is null ? null : Decode(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException("Resource " + name + " could not be read: " + e.Message, e);
        }
    }

    /// <summary>
    /// The full path of a shipped file for a reader of its own (a font that is mapped into memory): the same name
    /// rules, with the file's extension (".ttf"); null when there is no regular file of that name, of any size.
    /// </summary>
    public string? PathOf(string name, string extension)
    {
        if (!IsValidName(name) || extension is not ['.', _, ..] || !IsValidName(extension[1..])) return null;
        var path = Path.Combine(Folder, name.Replace('/', Path.DirectorySeparatorChar) + extension);
        try
        {
            return CheckKind(path, long.MaxValue) ? path : null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Strict UTF-8 (an optional byte order mark is dropped), at most <see cref="MaxBytes"/>.</summary>
    internal static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes) throw new InvalidDataException("Resource is larger than " + MaxBytes + " bytes");
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException("Resource is not UTF-8 text", e);
        }
    }

    private static byte[]? ReadRegularFile(string path)
    {
        if (!CheckKind(path, MaxBytes)) return null;
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Read one byte past the limit, so that a file that grew since it was looked at is caught too.
        var buffer = new byte[Math.Min(RandomAccess.GetLength(handle), MaxBytes) + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxBytes) throw new InvalidDataException("Resource is larger than " + MaxBytes + " bytes");
        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>False when nothing is there; throws when something is there that is not a regular file of at most <paramref name="maxBytes"/>.</summary>
    private static bool CheckKind(string path, long maxBytes)
    {
        if (OperatingSystem.IsLinux() && TryStat(path, out var exists, out uint mode, out ulong size))
        {
            if (!exists) return false;
            if ((mode & 0xF000) != 0x8000) throw new InvalidDataException("Resource is not a regular file");
            if (size > (ulong)maxBytes) throw new InvalidDataException("Resource is larger than " + maxBytes + " bytes");
            return true;
        }
        var info = new FileInfo(path);
        if (info.LinkTarget is not null || Directory.Exists(path)) throw new InvalidDataException("Resource is not a regular file");
        if (!info.Exists) return false;
        if (info.Length > maxBytes) throw new InvalidDataException("Resource is larger than " + maxBytes + " bytes");
        return true;
    }

    // statx has one layout on every Linux architecture, unlike stat; the link itself is looked at, not its target.
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int NoSuchEntry = 2;
    private const int NotADirectory = 20;

    private static unsafe bool TryStat(string path, out bool exists, out uint mode, out ulong size)
    {
        exists = false;
        mode = 0;
        size = 0;
        byte* buffer = stackalloc byte[256];
        int result;
        try
        {
            result = NativeStatx(AtFdCwd, path, AtSymlinkNoFollow, StatxType | StatxSize, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (result != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is NoSuchEntry or NotADirectory) return true;
            throw new IOException("statx failed with error " + error);
        }
        exists = true;
        mode = *(ushort*)(buffer + 28);
        size = *(ulong*)(buffer + 40);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int NativeStatx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
