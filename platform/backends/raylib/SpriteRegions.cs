using System.Runtime.InteropServices;
using Rollway.Platform.UI;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// What a sliced sprite's pixels let the screen draw more cheaply, found once from them. A band of the middle column
/// (or row) whose every row (or column) is one colour along its stretch draws the same with its nearest texel as
/// with smooth filtering, wherever it is not shrunk. A middle slice of one opaque colour is a body (a card's
/// white) that can be filled without a texture or blending, as far as that colour reaches into the edges.
///
/// Every run is looked at one texel past its slice on both sides, where smooth filtering of a stretched slice reads.
/// </summary>
internal sealed class SpriteRegions
{
    private readonly bool[] rowsEven = new bool[3];
    private readonly bool[] columnsEven = new bool[3];

    private SpriteRegions()
    {
    }

    /// <summary>The body's colour (premultiplied), or none.</summary>
    public Raylib_cs.Color? Body { get; private set; }

    /// <summary>The rows from this one down to <see cref="BodyBottom"/> (exclusive) are the body's colour across the middle column.</summary>
    public int BodyTop { get; private set; }

    public int BodyBottom { get; private set; }

    /// <summary>The columns from this one to <see cref="BodyRight"/> (exclusive) are the body's colour across the middle row.</summary>
    public int BodyLeft { get; private set; }

    public int BodyRight { get; private set; }

    /// <summary>Whether every row of the middle column's band (0 top, 1 middle, 2 bottom) is one colour across it.</summary>
    public bool RowsEven(int band) => rowsEven[band];

    /// <summary>Whether every column of the middle row's band (0 left, 1 middle, 2 right) is one colour down it.</summary>
    public bool ColumnsEven(int band) => columnsEven[band];

    public static SpriteRegions Of(Sprite sprite)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(sprite.Pixels.AsSpan());
        int w = sprite.Width, h = sprite.Height;
        var b = sprite.Border;
        Span<int> xs = [0, b.Left, w - b.Right, w];
        Span<int> ys = [0, b.Top, h - b.Bottom, h];
        var r = new SpriteRegions();
        // The middle column and row with the texel beyond each end.
        int cx0 = Math.Max(xs[1] - 1, 0), cx1 = Math.Min(xs[2] + 1, w);
        int ry0 = Math.Max(ys[1] - 1, 0), ry1 = Math.Min(ys[2] + 1, h);
        for (int band = 0; band < 3; band++)
        {
            r.rowsEven[band] = cx0 < cx1 && EvenRows(pixels, w, cx0, cx1, ys[band], ys[band + 1]);
            r.columnsEven[band] = ry0 < ry1 && EvenColumns(pixels, w, ry0, ry1, xs[band], xs[band + 1]);
        }
        if (xs[1] >= xs[2] || ys[1] >= ys[2]) return r;
        int first = (ys[1] * w) + xs[1];
        var bytes = sprite.Pixels;
        if (bytes[(4 * first) + 3] != 0xFF) return r;
        uint body = pixels[first];
        for (int y = ry0; y < ry1; y++)
        {
            if (!Row(pixels, w, y, cx0, cx1, body)) return r;
        }
        int top = ry0, bottom = ry1, left = cx0, right = cx1;
        while (top > 0 && Row(pixels, w, top - 1, cx0, cx1, body)) top--;
        while (bottom < h && Row(pixels, w, bottom, cx0, cx1, body)) bottom++;
        while (left > 0 && Column(pixels, w, left - 1, ry0, ry1, body)) left--;
        while (right < w && Column(pixels, w, right, ry0, ry1, body)) right++;
        r.Body = new Raylib_cs.Color(bytes[4 * first], bytes[(4 * first) + 1], bytes[(4 * first) + 2], bytes[(4 * first) + 3]);
        (r.BodyTop, r.BodyBottom, r.BodyLeft, r.BodyRight) = (top, bottom, left, right);
        return r;
    }

    private static bool EvenRows(ReadOnlySpan<uint> pixels, int w, int x0, int x1, int y0, int y1)
    {
        for (int y = y0; y < y1; y++)
        {
            if (!Row(pixels, w, y, x0, x1, pixels[(y * w) + x0])) return false;
        }
        return true;
    }

    private static bool EvenColumns(ReadOnlySpan<uint> pixels, int w, int y0, int y1, int x0, int x1)
    {
        for (int x = x0; x < x1; x++)
        {
            if (!Column(pixels, w, x, y0, y1, pixels[(y0 * w) + x])) return false;
        }
        return true;
    }

    private static bool Row(ReadOnlySpan<uint> pixels, int w, int y, int x0, int x1, uint colour)
        => !pixels.Slice((y * w) + x0, x1 - x0).ContainsAnyExcept(colour);

    private static bool Column(ReadOnlySpan<uint> pixels, int w, int x, int y0, int y1, uint colour)
    {
        for (int y = y0; y < y1; y++)
        {
            if (pixels[(y * w) + x] != colour) return false;
        }
        return true;
    }
}
