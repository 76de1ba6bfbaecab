namespace Rollway.Tests.EndToEnd;

/// <summary>
/// Where the screens lay out the buttons a person presses, in window pixels of a 540 x 960 window: what the
/// window tests click from outside. ButtonPlaceTests holds them to the laid-out screens.
/// </summary>
internal static class ButtonPlaces
{
    public const int Width = 540;
    public const int Height = 960;

    public static readonly (int X, int Y) Start = (270, 429);
    public static readonly (int X, int Y) HomeShare = (471, 791);
    public static readonly (int X, int Y) SoundToggle = (170, 791);
    public static readonly (int X, int Y) Retry = (270, 477);
    public static readonly (int X, int Y) LostHome = (128, 477);
    public static readonly (int X, int Y) AdClose = (485, 187);
}
