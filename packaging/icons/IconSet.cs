using System.Diagnostics;
using System.Runtime.InteropServices;
using Rollway.Assets.Art;
using SkiaSharp;

namespace Rollway.Packaging;

/// <summary>The icon as PNG files, each size painted once by the game's own art code.</summary>
internal sealed class IconSet
{
    /// <summary>The sizes the downloads carry as files of their own (the hicolor theme's folders).</summary>
    public static readonly int[] ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private readonly Dictionary<int, byte[]> pngs = [];

    public TimeSpan PaintTime { get; private set; }

    public byte[] Png(int size)
    {
        if (pngs.TryGetValue(size, out var png)) return png;
        long start = Stopwatch.GetTimestamp();
        byte[] rgba = AppIconPainter.Paint(size);
        PaintTime += Stopwatch.GetElapsedTime(start);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("Skia could not encode the " + size + " px icon");
            png = data.ToArray();
        }
        finally
        {
            handle.Free();
        }
        pngs[size] = png;
        return png;
    }
}
