using System.Runtime.InteropServices;
using Rollway.Platform.UI;
using SkiaSharp;

namespace Rollway.Art;

/// <summary>
/// One sprite being painted: a premultiplied RGBA bitmap whose canvas is scaled so that painters work in
/// canvas units, whatever the pixel density.
/// </summary>
internal sealed class ArtCanvas : IDisposable
{
    /// <summary>1:1 on a 1080 x 1920 window; smaller windows sample the mipmaps.</summary>
    public const float PixelsPerUnit = 1.5f;

    private readonly SKBitmap bitmap;
    private readonly byte[] pixels;

    /// <summary>
    /// A canvas of at least the given size, rounded up to whole pixels and whole units; clear, or starting
    /// from a copy of <paramref name="startFrom"/>, pixels of a canvas of the same size.
    /// </summary>
    public ArtCanvas(float widthUnits, float heightUnits, byte[]? startFrom = null)
    {
        WidthUnits = EvenUnits(widthUnits);
        HeightUnits = EvenUnits(heightUnits);
        var info = new SKImageInfo((int)(WidthUnits * PixelsPerUnit), (int)(HeightUnits * PixelsPerUnit), SKColorType.Rgba8888, SKAlphaType.Premul);
        // Skia paints straight into the array the sprite keeps, so nothing is copied at the end; pinned,
        // because Skia holds its address.
        pixels = GC.AllocateUninitializedArray<byte>(info.BytesSize, pinned: true);
        if (startFrom is null) Array.Clear(pixels);
        else startFrom.CopyTo(pixels, 0);
        bitmap = new SKBitmap();
        if (!bitmap.InstallPixels(info, Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0), info.RowBytes))
        {
            throw new InvalidOperationException("Skia refused a " + info.Width + " x " + info.Height + " bitmap");
        }
        Canvas = new SKCanvas(bitmap);
        Canvas.Scale(PixelsPerUnit);
    }

    public SKCanvas Canvas { get; }

    public float WidthUnits { get; }

    public float HeightUnits { get; }

    public SKPoint Center => new(WidthUnits / 2, HeightUnits / 2);

    /// <summary>The finished sprite; borders are given in canvas units and rounded outwards to whole pixels.</summary>
    public Sprite ToSprite(string name, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        Canvas.Flush();
        var border = new SpriteBorder(Px(left), Px(top), Px(right), Px(bottom));
        return new Sprite(name, bitmap.Width, bitmap.Height, pixels, PixelsPerUnit, border);
    }

    // Two units are three pixels: sizes in even units keep a sprite's natural size exact.
    private static float EvenUnits(float units) => MathF.Ceiling((units / 2) - 0.001f) * 2;

    /// <summary>The pixels painted so far, for a canvas that later ones start from.</summary>
    public byte[] Pixels
    {
        get
        {
            Canvas.Flush();
            return pixels;
        }
    }

    private static int Px(float units) => (int)MathF.Ceiling(units * PixelsPerUnit);

    public void Dispose()
    {
        Canvas.Dispose();
        bitmap.Dispose();
    }
}
