namespace Rollway.Tests.EndToEnd;

/// <summary>
/// Where the focus ring stands round the controls the keys window test goes through, as the game draws it in a
/// 540 x 960 window: its rectangle's centre and size in pixels. KeysAndPadTests holds them to the laid-out screens.
/// </summary>
internal static class RingPlaces
{
    public static readonly (float X, float Y, float Width, float Height) Start = (270f, 423.75f, 189f, 189f);
    public static readonly (float X, float Y, float Width, float Height) Help = (270f, 787.5f, 114f, 114f);
    public static readonly (float X, float Y, float Width, float Height) Shop = (370.5f, 787.5f, 114f, 114f);
    public static readonly (float X, float Y, float Width, float Height) Retry = (270f, 473.25f, 153f, 153f);
    public static readonly (float X, float Y, float Width, float Height) LostHome = (127.5f, 473.25f, 114f, 114f);
    public static readonly (float X, float Y, float Width, float Height) AdClose = (484.5f, 183f, 96f, 96f);
    public static readonly (float X, float Y, float Width, float Height) Colour1 = (120f, 424.5f, 156f, 183f);
    public static readonly (float X, float Y, float Width, float Height) Colour3 = (420f, 424.5f, 156f, 183f);
    public static readonly (float X, float Y, float Width, float Height) QuitYes = (198f, 514.5f, 114f, 114f);
    public static readonly (float X, float Y, float Width, float Height) QuitNo = (342f, 514.5f, 114f, 114f);

    /// <summary>From the ring's outer edge to the middle of its charcoal line, and to the middle of its white band, in canvas units.</summary>
    public const float ToLine = 5.5f;
    public const float ToBand = 10.5f;

    /// <summary>
    /// The ring shows there: its charcoal line, with its white band inside, on the left, the right and the top
    /// (the bottom of a button is its lip).
    /// </summary>
    public static bool Shows(PngImage image, (float X, float Y, float Width, float Height) ring)
    {
        const float scale = ButtonPlaces.Height / 1280f;
        bool Dark((int R, int G, int B) c) => c.R < 110 && c.G < 110 && c.B < 110;
        bool White((int R, int G, int B) c) => c.R > 225 && c.G > 225 && c.B > 225;
        bool At(float dx, float dy, float inset, Func<(int, int, int), bool> test)
            => test(image[(int)MathF.Round(ring.X + (dx * ((ring.Width / 2) - (inset * scale)))), (int)MathF.Round(ring.Y + (dy * ((ring.Height / 2) - (inset * scale))))]);
        foreach (var (dx, dy) in new[] { (-1f, 0f), (1f, 0f), (0f, -1f) })
        {
            if (!At(dx, dy, ToLine, Dark) || !At(dx, dy, ToBand, White)) return false;
        }
        return true;
    }
}
