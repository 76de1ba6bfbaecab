using Rollway.Looks;
using Rollway.Platform.UI;
using SkiaSharp;

namespace Rollway.Art;

/// <summary>
/// The ring round the control the keys' focus is on: a broad white band from the face's edge out (a button's
/// white rim grown thick), then a charcoal line and a thin white edge, so that it reads on the sky, on the
/// dark track and on a white card alike.
/// </summary>
internal static class FocusRingPainter
{
    /// <summary>From the face's edge to where the white band begins, inside a button's own rim.</summary>
    public const float Inner = 3;

    public const float Band = 5;

    public const float Line = 5;

    /// <summary>The white outside the line.</summary>
    public const float Halo = 2;

    /// <summary>Clear round the ring, so that its smoothed edge is never cut off.</summary>
    private const float Clear = 1;

    /// <summary>From the face's edge to the sprite's: all of the ring and its clear edge.</summary>
    public const float Reach = Inner + Band + Line + Halo + Clear;

    /// <summary>A ring round a face of this size and corner radius; it keeps its corners and stretches to a larger face of the same radius.</summary>
    public static Sprite Ring(string name, float width, float height, float radius)
    {
        using var art = new ArtCanvas(width + (2 * Reach), height + (2 * Reach));
        var c = art.Canvas;
        // Centred on the canvas, which rounds its size up to whole units.
        float left = (art.WidthUnits - width) / 2;
        float top = (art.HeightUnits - height) / 2;
        Stroke(c, left, top, width, height, radius, Inner, Band + Line + Halo, Ink.White(1));
        Stroke(c, left, top, width, height, radius, Inner + Band, Line, Ink.Sk(UiPalette.TextDark));
        float corner = Reach + radius + 1;
        bool round = radius * 2 >= MathF.Min(width, height) - 0.01f;
        return round ? art.ToSprite(name) : art.ToSprite(name, corner, corner, corner, corner);
    }

    /// <summary>A band <paramref name="from"/> units out from the face's edge, <paramref name="width"/> wide.</summary>
    private static void Stroke(SKCanvas c, float left, float top, float width, float height, float radius, float from, float wide, SKColor color)
    {
        float middle = from + (wide / 2);
        var path = new SKRect(left - middle, top - middle, left + width + middle, top + height + middle);
        float r = radius + middle;
        using var paint = Ink.Stroke(color, wide);
        c.DrawRoundRect(path, r, r, paint);
    }
}
