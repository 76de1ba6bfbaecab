namespace Rollway.Platform.Backends.Raylib;

/// <summary>A rectangle of whole pixels from (X0, Y0) up to but not including (X1, Y1), y down.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>Every pixel the area from (x0, y0) to (x1, y1) touches, and <paramref name="margin"/> more on each side.</summary>
    public static PixelRect Around(float x0, float y0, float x1, float y1, int margin)
    {
        if (!(x1 >= x0 && y1 >= y0) || !float.IsFinite(x0 + x1 + y0 + y1)) return default;
        return new PixelRect(Floor(x0) - margin, Floor(y0) - margin, Ceiling(x1) + margin, Ceiling(y1) + margin);
    }

    /// <summary>The whole pixels inside the area from (x0, y0) to (x1, y1), less <paramref name="margin"/> on each side.</summary>
    public static PixelRect Inside(float x0, float y0, float x1, float y1, int margin)
    {
        if (!(x1 >= x0 && y1 >= y0) || !float.IsFinite(x0 + x1 + y0 + y1)) return default;
        return new PixelRect(Ceiling(x0) + margin, Ceiling(y0) + margin, Floor(x1) - margin, Floor(y1) - margin);
    }

    /// <summary>Every pixel of <paramref name="o"/> lies inside this one; nothing lies inside an empty one.</summary>
    public bool Holds(PixelRect o) => !IsEmpty && X0 <= o.X0 && Y0 <= o.Y0 && X1 >= o.X1 && Y1 >= o.Y1;

    public PixelRect Union(PixelRect o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    /// <summary>Overlaps or shares an edge: the two are drawn as one at no cost.</summary>
    public bool Touches(PixelRect o) => X0 <= o.X1 && o.X0 <= X1 && Y0 <= o.Y1 && o.Y0 <= Y1;

    public PixelRect Within(int width, int height) => new(Math.Max(X0, 0), Math.Max(Y0, 0), Math.Min(X1, width), Math.Min(Y1, height));

    // Far outside any window, so that the sums above cannot overflow.
    private static int Floor(float v) => (int)Math.Clamp(MathF.Floor(v), -1e6f, 1e6f);

    private static int Ceiling(float v) => (int)Math.Clamp(MathF.Ceiling(v), -1e6f, 1e6f);
}
