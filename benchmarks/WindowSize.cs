/*
 * Turns a window size into text and back: for positive sides, Parse reads what Key writes as an
 * equal value.
 */
using System.Globalization;

namespace Rollway.Bench;

/// <summary>A window's size in pixels; its key in the report is "540x960".</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    public static readonly WindowSize Phone = new(540, 960);
    public static readonly WindowSize Tall = new(1080, 1920);

    public string Key => Width.ToString(CultureInfo.InvariantCulture) + "x" + Height.ToString(CultureInfo.InvariantCulture);

    public static WindowSize Parse(string text)
    {
        // The split is case-sensitive, so "540X960" stays one piece and is refused.
        var sides = text.Split('x');
        // A number too large for an int fails to parse; "0x960" parses but fails w > 0.
        if (sides.Length == 2 && int.TryParse(sides[0], CultureInfo.InvariantCulture, out int w) && int.TryParse(sides[1], CultureInfo.InvariantCulture, out int h) && w > 0 && h > 0)
            return new WindowSize(w, h);
        throw new ArgumentException("a window size is written as 540x960 (got '" + text + "')");
    }
}
