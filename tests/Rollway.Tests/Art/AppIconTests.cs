/*
 * Paints the app icon at sizes from 16 to 1024 and judges it without a reference picture. Single
 * pixels settle the corners and the centre, and the share of each kind of colour settles the rest,
 * so the same limits hold at every size. A second test checks that sizes outside the painter's
 * limits throw.
 */
using Rollway.Assets.Art;

namespace Rollway.Tests.Art;

public sealed class AppIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(48)]
    [InlineData(256)]
    [InlineData(1024)]
    public void The_icon_is_a_tile_with_clear_corners_the_dark_track_and_the_red_ball_in_straight_rgba(int size)
    {
        byte[] p = AppIconPainter.Paint(size);
        Assert.Equal(size * size * 4, p.Length);

        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            // Four bytes a pixel, row after row: at size 16, pixel (2, 1) starts at byte (16 + 2)
            // * 4 = 72.
            int i = ((y * size) + x) * 4;
            return (p[i], p[i + 1], p[i + 2], p[i + 3]);
        }

        // The rounded tile leaves its corners to whatever lies behind the icon.
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) }) Assert.Equal(0, At(x, y).A);
        Assert.Equal(255, At(size / 2, size / 2).A);

        int red = 0, dark = 0, sky = 0, softLight = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var (r, g, b, a) = At(x, y);
                if (a == 255 && r > 150 && g < 90 && b < 90) red++;
                else if (a == 255 && r < 90 && g < 90 && b < 100) dark++;
                else if (a == 255 && r > 200 && g > 200 && b > 200) sky++;
                // The tile's anti-aliased edge: nearly clear, yet light. Premultiplied pixels could not be both.
                if (a is > 0 and < 100 && r > a + 60) softLight++;
            }
        }
        // The limits are shares of the area, rounded down. At size 16 there are 256 pixels, so red
        // must cover 2 to 42 of them, dark 51 to 170 and sky 25 to 170.
        int all = size * size;
        Assert.InRange(red, all / 100, all / 6);
        Assert.InRange(dark, all / 5, all * 2 / 3);
        Assert.InRange(sky, all / 10, all * 2 / 3);
        // In premultiplied pixels no channel exceeds alpha, so a red more than 60 above it can
        // only come from straight alpha.
        Assert.True(softLight > 0, "the edge pixels are not premultiplied");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(AppIconPainter.MinSize - 1)]
    [InlineData(AppIconPainter.MaxSize + 1)]
    public void A_size_out_of_range_is_refused(int size)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIconPainter.Paint(size));
    }
}
