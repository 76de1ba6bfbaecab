namespace Rollway.Platform.Text;

/// <summary>One page of the glyph atlas: a coverage byte per pixel, row-major, top row first.</summary>
public sealed class AtlasPage
{
    internal AtlasPage(int width, int height)
    {
        Width = width;
        Height = height;
        Coverage = new byte[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Coverage { get; }

    /// <summary>Grows whenever pixels of the page change, so that the backend knows to upload it again.</summary>
    public int Version { get; internal set; }

    /// <summary>The backend's texture for this page, owned by the backend.</summary>
    internal object? DeviceData { get; set; }
}
