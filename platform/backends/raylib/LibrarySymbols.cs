using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// The functions that a loaded native library carries without exporting them, found through the symbol table
/// of its own file: raylib builds GLFW in and exports only raylib's calls, but its Linux and macOS builds keep
/// their symbols. An address is the exported anchor's, moved by the distance between the two in the file, so
/// it holds wherever the loader put the library. ELF (Linux) and thin 64-bit Mach-O (macOS) files are read.
/// </summary>
internal static partial class LibrarySymbols
{
    /// <summary>
    /// Where each of <paramref name="names"/> lies in the loaded library, measured from its exported
    /// <paramref name="anchor"/>; null when the file is not one we can read or lacks one of them.
    /// </summary>
    public static nint[]? Find(nint library, string anchor, params string[] names)
    {
        if (!NativeLibrary.TryGetExport(library, anchor, out var anchorAddress)) return null;
        var path = FileOf(anchorAddress);
        if (path is null) return null;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var wanted = new List<string>(names.Length + 1) { anchor };
        wanted.AddRange(names);
        var values = ReadSymbols(file, wanted);
        if (values is null || values[0] == 0) return null;
        var found = new nint[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (values[i + 1] == 0) return null;
            found[i] = anchorAddress + (nint)(values[i + 1] - values[0]);
        }
        return found;
    }

    /// <summary>The values of the named functions in the file's symbol table (0 where missing), or null for a file of another kind.</summary>
    internal static ulong[]? ReadSymbols(ReadOnlySpan<byte> file, IReadOnlyList<string> names)
    {
        try
        {
            if (file.Length >= 64 && file[0] == 0x7f && file[1] == (byte)'E' && file[2] == (byte)'L' && file[3] == (byte)'F') return ReadElf(file, names);
            if (file.Length >= 32 && BinaryPrimitives.ReadUInt32LittleEndian(file) == 0xfeedfacf) return ReadMachO(file, names);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A table that points past the end of the file: not one to trust.
        }
        return null;
    }

    /// <summary>A 64-bit little-endian ELF file: the section of type SHT_SYMTAB and the string table it links to.</summary>
    private static ulong[]? ReadElf(ReadOnlySpan<byte> file, IReadOnlyList<string> names)
    {
        if (file[4] != 2 || file[5] != 1) return null;
        ulong sections = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3a..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3c..]);
        for (int i = 0; i < count; i++)
        {
            var section = file.Slice(checked((int)sections + i * entrySize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != 2) continue;
            var table = Span(file, section[0x18..], section[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var linked = file.Slice(checked((int)sections + link * entrySize), 64);
            var strings = Span(file, linked[0x18..], linked[0x20..]);
            var spelled = Spelled(names, "");
            var values = new ulong[names.Count];
            for (int at = 0; at + 24 <= table.Length; at += 24)
            {
                var symbol = table.Slice(at, 24);
                // Functions only (STT_FUNC), defined in the file.
                if ((symbol[4] & 0xf) != 2 || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == 0) continue;
                Match(strings, (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol), spelled, values, BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]));
            }
            return values;
        }
        return null;
    }

    /// <summary>A thin 64-bit Mach-O file: the LC_SYMTAB load command's nlist entries, whose C names start with an underscore.</summary>
    private static ulong[]? ReadMachO(ReadOnlySpan<byte> file, IReadOnlyList<string> names)
    {
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        int at = 32;
        for (int i = 0; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            if (command == 0x2)
            {
                int symbolsAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]);
                int symbolCount = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 12)..]);
                int stringsAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 16)..]);
                int stringsSize = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 20)..]);
                var strings = file.Slice(stringsAt, stringsSize);
                var spelled = Spelled(names, "_");
                var values = new ulong[names.Count];
                for (int s = 0; s < symbolCount; s++)
                {
                    var symbol = file.Slice(checked(symbolsAt + s * 16), 16);
                    // Defined in a section (N_SECT), not a debugging entry (N_STAB).
                    if ((symbol[4] & 0xe0) != 0 || (symbol[4] & 0x0e) != 0x0e) continue;
                    Match(strings, (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol), spelled, values, BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]));
                }
                return values;
            }
            if (size <= 0) return null;
            at = checked(at + size);
        }
        return null;
    }

    private static ReadOnlySpan<byte> Span(ReadOnlySpan<byte> file, ReadOnlySpan<byte> offset, ReadOnlySpan<byte> size)
        => file.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(offset)), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(size)));

    private static void Match(ReadOnlySpan<byte> strings, int nameAt, byte[][] names, ulong[] values, ulong value)
    {
        if (nameAt <= 0 || nameAt >= strings.Length) return;
        var rest = strings[nameAt..];
        int end = rest.IndexOf((byte)0);
        if (end < 0) return;
        var name = rest[..end];
        for (int i = 0; i < names.Length; i++)
        {
            if (values[i] == 0 && name.SequenceEqual(names[i])) values[i] = value;
        }
    }

    /// <summary>The names as the file spells them: Mach-O puts an underscore before every C name.</summary>
    private static byte[][] Spelled(IReadOnlyList<string> names, string prefix)
        => names.Select(n => Encoding.ASCII.GetBytes(prefix + n)).ToArray();

    /// <summary>The file the loader mapped an address from.</summary>
    private static string? FileOf(nint address)
    {
        try
        {
            int found = OperatingSystem.IsMacOS() ? AddressInfoMac(address, out var info) : AddressInfoLinux(address, out info);
            return found != 0 && info.FileName != 0 ? Marshal.PtrToStringUTF8(info.FileName) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedAt
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int AddressInfoLinux(nint address, out LoadedAt info);

    [LibraryImport("/usr/lib/libSystem.dylib", EntryPoint = "dladdr")]
    private static partial int AddressInfoMac(nint address, out LoadedAt info);
}
