using System.Numerics;

namespace Rollway.Platform.UI;

/// <summary>
/// An image of the interface, drawn by code at start: premultiplied RGBA8 pixels, row-major, top row first.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] premultipliedRgba, float pixelsPerUnit, SpriteBorder border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(premultipliedRgba);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "must be above 0");
        if (premultipliedRgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{name}: {premultipliedRgba.Length} bytes for {width} x {height} pixels", nameof(premultipliedRgba));
        }
        // A slice that reaches past the image, or borders that overlap, would draw garbage when stretched.
        if (border.Left < 0 || border.Top < 0 || border.Right < 0 || border.Bottom < 0
            || border.Left + border.Right > width || border.Top + border.Bottom > height)
        {
            throw new ArgumentOutOfRangeException(nameof(border), border, $"{name}: borders must lie inside {width} x {height}");
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = premultipliedRgba;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Premultiplied RGBA8, Width * Height * 4 bytes.</summary>
    public byte[] Pixels { get; }

    /// <summary>Image pixels per canvas unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Natural size in canvas units.</summary>
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Nine-slice borders in pixels; the default is not sliced.</summary>
    public SpriteBorder Border { get; }

    /// <summary>The backend's texture, owned by the backend.</summary>
    internal object? DeviceData { get; set; }

    public override string ToString() => $"{Name} ({Width} x {Height} px)";
}
