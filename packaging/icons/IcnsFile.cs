using System.Buffers.Binary;
using System.Text;

namespace Rollway.Packaging;

/// <summary>
/// A macOS icon file: the 'icns' header, then one PNG per element, each under its four-letter type with its
/// length; the @2x types carry the same picture painted at twice the size.
/// </summary>
internal static class IcnsFile
{
    public static readonly (string Type, int Pixels)[] Elements =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    public static byte[] Write(IconSet icons)
    {
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, pixels) in Elements)
        {
            byte[] png = icons.Png(pixels);
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(png.Length + 8));
            body.Write(head);
            body.Write(png);
        }
        using var file = new MemoryStream();
        Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(body.Length + 8));
        file.Write(head);
        body.WriteTo(file);
        return file.ToArray();
    }
}
