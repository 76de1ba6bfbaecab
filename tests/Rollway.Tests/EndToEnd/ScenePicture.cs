namespace Rollway.Tests.EndToEnd;

/// <summary>What the window tests look for in a picture of the scene: the sky, the track, the ball and its light and shadow.</summary>
internal static class ScenePicture
{
    public static readonly (int, int, int) Sky = (220, 220, 220);

    public static bool Near((int R, int G, int B) c, (int R, int G, int B) want, int tolerance)
        => Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;

    public static bool Reddish((int R, int G, int B) c) => c.R > 70 && c.R > 2.5 * c.G && c.R > 2.5 * c.B;

    /// <summary>The dark grey of the tiles, lit or in shade, but not yet faded into the sky.</summary>
    public static bool IsTrack((int R, int G, int B) c) => c.R < 100 && Math.Abs(c.R - c.G) < 6 && Math.Abs(c.G - c.B) < 8;

    public static bool BallRed((int R, int G, int B) c) => c.R > c.G + 40 && c.R > c.B + 40;

    /// <summary>
    /// The ball: the biggest patch of red on screen (its highlight included), never the small far pickups. In a
    /// run it is some 48 pixels across at 540 x 960, at home some 58. It is
    /// looked for from <paramref name="top"/> down, so that the interface's red (the home screen's start button,
    /// the run's countdown at the top) is left out.
    /// </summary>
    public static PngImage.Blob Ball(PngImage image, int top = 0)
    {
        var ball = image.LargestBlob(BallRed, 0, top);
        Assert.True(ball.Count > 600, $"the ball is drawn ({ball.Count} pixels)");
        return ball;
    }

    /// <summary>A highlight from the light above shows on the ball, and right under it lies the shadow, darker than the tile beside it.</summary>
    public static void AssertLitWithShadow(PngImage image, PngImage.Blob ball)
    {
        int brightest = 0;
        for (int y = ball.Top; y <= ball.Y; y++)
        {
            for (int x = ball.Left; x <= ball.Right; x++) brightest = Math.Max(brightest, image[x, y].R + image[x, y].G);
        }
        Assert.True(brightest > 300, $"a highlight shows on the ball ({brightest})");

        var shade = image[ball.X, ball.Bottom + 4];
        var tile = image[ball.Left - ball.Radius, ball.Bottom];
        Assert.True(IsTrack(tile), $"the tile beside the ball {tile}");
        Assert.True(shade.R + 15 < tile.R, $"the shadow {shade} is darker than the tile {tile}");
    }
}
