/*
 * Checks the drawn interface sprites by reading their pixels, with no reference pictures. One
 * lazily drawn set is shared by the tests, which must therefore leave its pixels alone. Theories
 * name sprites by property, and Get fetches them by reflection. The helpers at the end turn a
 * position into channels, brightness or alpha, and the tests build on them to compare button
 * states, stretchable areas, edges, ball shading and the wordmark. Two further tests check the
 * Sprite type itself: what it refuses and how it derives its size.
 */
using System.Reflection;
using Rollway.Art;
using Rollway.Platform.Core;
using Rollway.Platform.UI;

namespace Rollway.Tests.Art;

public sealed class UiArtTests
{
    private static readonly Color[] BallColors =
    [
        Color.FromBytes(140, 0, 0),
        Color.FromBytes(0, 140, 0),
        Color.FromBytes(0, 90, 140),
    ];

    // Drawing takes a moment, so every test looks at the same set.
    private static readonly Lazy<UiArt> Art = new(() => UiArt.Create(BallColors));

    /// <summary>
    /// Finds public properties whose type is exactly Sprite, so a sprite added later is covered
    /// without a change here. The list of swatches has another type and is checked separately.
    /// </summary>
    private static IEnumerable<Sprite> Named() =>
        typeof(UiArt).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.PropertyType == typeof(Sprite))
            .Select(p => (Sprite)p.GetValue(Art.Value)!);

    [Fact]
    public void Every_sprite_is_premultiplied_rgba_at_one_and_a_half_pixels_per_unit_and_shows_something()
    {
        foreach (var s in Art.Value.All)
        {
            // At 1.5 pixels a unit, a width of 30 gives 20 units and passes, while 31 would give
            // 20.667 and fail the rounding check below.
            Assert.Equal(1.5f, s.PixelsPerUnit);
            Assert.Equal(s.Width * s.Height * 4, s.Pixels.Length);
            // Whole units: a sprite laid out at its natural size lands on whole pixels at 1080 x 1920.
            Assert.Equal(MathF.Round(s.Size.X), s.Size.X, 3);
            Assert.Equal(MathF.Round(s.Size.Y), s.Size.Y, 3);

            byte[] p = s.Pixels;
            bool any = false;
            for (int i = 0; i < p.Length; i += 4)
            {
                byte a = p[i + 3];
                // Premultiplying scales each colour channel by alpha, so none can end up above it.
                // One that does shows pixels stored with straight alpha.
                if (p[i] > a || p[i + 1] > a || p[i + 2] > a)
                {
                    Assert.Fail($"{s.Name}: pixel {i / 4} has a channel above its alpha ({p[i]}, {p[i + 1]}, {p[i + 2]}, {a})");
                }
                any |= a > 0;
            }
            Assert.True(any, $"{s.Name} is empty");
        }
    }

    [Fact]
    public void The_list_holds_every_named_sprite_and_the_swatches_once_each()
    {
        var all = Art.Value.All;
        foreach (var s in Named()) Assert.Contains(s, all);
        foreach (var s in Art.Value.BallSwatches) Assert.Contains(s, all);
        // Equal counts mean that no sprite is listed twice and that no two share a name.
        Assert.Equal(all.Count, all.Select(s => s.Name).Distinct().Count());
        Assert.Equal(BallColors.Length, Art.Value.BallSwatches.Count);
    }

    [Fact]
    public void No_two_buttons_look_the_same()
    {
        var sprites = Named().ToList();
        for (int i = 0; i < sprites.Count; i++)
        {
            // Starting after i compares each pair once and never a sprite with itself. Pictures
            // with different byte counts differ at once, without a look at their pixels.
            for (int j = i + 1; j < sprites.Count; j++)
            {
                Assert.False(sprites[i].Pixels.AsSpan().SequenceEqual(sprites[j].Pixels), $"{sprites[i].Name} and {sprites[j].Name} are the same picture");
            }
        }
    }

    /// <summary>
    /// Holds property names rather than sprites, so a failing row can be told by its name and the
    /// art is not drawn just to list the tests.
    /// </summary>
    public static TheoryData<string, string> PressedPairs => new()
    {
        { nameof(UiArt.Play), nameof(UiArt.PlayPressed) },
        { nameof(UiArt.MusicOn), nameof(UiArt.MusicOnPressed) },
        { nameof(UiArt.MusicOff), nameof(UiArt.MusicOffPressed) },
        { nameof(UiArt.SoundOn), nameof(UiArt.SoundOnPressed) },
        { nameof(UiArt.SoundOff), nameof(UiArt.SoundOffPressed) },
        { nameof(UiArt.Help), nameof(UiArt.HelpPressed) },
        { nameof(UiArt.Shop), nameof(UiArt.ShopPressed) },
        { nameof(UiArt.Share), nameof(UiArt.SharePressed) },
        { nameof(UiArt.Home), nameof(UiArt.HomePressed) },
        { nameof(UiArt.Retry), nameof(UiArt.RetryPressed) },
        { nameof(UiArt.More), nameof(UiArt.MorePressed) },
        { nameof(UiArt.Close), nameof(UiArt.ClosePressed) },
        { nameof(UiArt.Yes), nameof(UiArt.YesPressed) },
        { nameof(UiArt.No), nameof(UiArt.NoPressed) },
        { nameof(UiArt.ButtonPrimary), nameof(UiArt.ButtonPrimaryPressed) },
        { nameof(UiArt.ButtonSecondary), nameof(UiArt.ButtonSecondaryPressed) },
        { nameof(UiArt.SmallPrimary), nameof(UiArt.SmallPrimaryPressed) },
        { nameof(UiArt.SmallSecondary), nameof(UiArt.SmallSecondaryPressed) },
    };

    [Theory]
    [MemberData(nameof(PressedPairs))]
    public void A_pressed_button_keeps_its_size_and_its_face_sinks_and_darkens(string normalName, string pressedName)
    {
        var normal = Get(normalName);
        var pressed = Get(pressedName);
        // Equal size and borders let one picture take the other's place without moving the layout
        // or changing how it stretches.
        Assert.Equal(normal.Width, pressed.Width);
        Assert.Equal(normal.Height, pressed.Height);
        Assert.Equal(normal.Border, pressed.Border);

        // Down the middle: clear, the white rim, then the face. Pressed, the face starts lower and is darker.
        int x = normal.Width / 4;
        int top = FaceTop(normal, x);
        int pressedTop = FaceTop(pressed, x);
        // More than four rows of sinking are required. A pressed picture with no face gives -1 and
        // fails here too.
        Assert.True(pressedTop > top + 4, $"{pressedName} face starts at row {pressedTop}, not below {top}");
        // Each sample lies twelve rows below its own face's start, so both are taken at the same
        // depth although the pressed face has moved down.
        Assert.True(Luma(pressed, x, pressedTop + 12) < Luma(normal, x, top + 12), $"{pressedName} is not darker");
    }

    [Theory]
    [InlineData(nameof(UiArt.MusicOn), nameof(UiArt.MusicOff))]
    [InlineData(nameof(UiArt.SoundOn), nameof(UiArt.SoundOff))]
    public void A_switch_that_is_off_has_a_lighter_face_and_a_bar_across_its_glyph(string onName, string offName)
    {
        var on = Get(onName);
        var off = Get(offName);
        int x = on.Width / 4;
        // The same depth is used on both faces, and 40 steps of brightness out of 255 keep a
        // slight difference in shade from passing.
        Assert.True(Luma(off, x, FaceTop(off, x) + 12) > Luma(on, x, FaceTop(on, x) + 12) + 40);

        // The bar runs from upper left to lower right through the glyph box: white where the "on" face has none.
        float ppu = off.PixelsPerUnit;
        float cx = off.Width / 2f;
        // Margin and icon size are in canvas units and become pixels through the scale. The icon's
        // centre is half its size below the margin.
        float cy = (ButtonPainter.Margin + (UiArt.IconSize / 2)) * ppu;
        float step = UiArt.IconSize * GlyphPainter.BoxShare(Glyph.Music) / 100 * ppu;
        // Goes the same distance left and up from the icon's centre, which stays on the diagonal
        // that the bar follows.
        var (px, py) = ((int)(cx - (step * 0.3f)), (int)(cy - (step * 0.3f)));
        Assert.True(Luma(off, px, py) > 240, $"{offName} has no bar at ({px}, {py})");
    }

    public static TheoryData<string> Sliced => new()
    {
        nameof(UiArt.ButtonPrimary), nameof(UiArt.ButtonPrimaryPressed), nameof(UiArt.ButtonSecondary),
        nameof(UiArt.ButtonSecondaryPressed), nameof(UiArt.SmallPrimary), nameof(UiArt.SmallPrimaryPressed),
        nameof(UiArt.SmallSecondary), nameof(UiArt.SmallSecondaryPressed), nameof(UiArt.Panel), nameof(UiArt.CountBox),
    };

    [Theory]
    [MemberData(nameof(Sliced))]
    public void Nine_slice_borders_lie_inside_the_image_and_what_stretches_is_the_same_all_along(string name)
    {
        var s = Get(name);
        var b = s.Border;
        Assert.True(b.IsSliced);
        // At least two columns must remain between the side borders. Top and bottom may take up
        // the whole height, in which case the sprite stretches sideways only.
        Assert.InRange(b.Left + b.Right, 1, s.Width - 2);
        Assert.InRange(b.Top + b.Bottom, 0, s.Height);

        // Stretching repeats the middle column (and row) of the image; every column (row) between the borders
        // must already be that same one, or a stretched sprite would smear a corner or the shadow's fall-off.
        int midX = (b.Left + s.Width - b.Right) / 2;
        // With a width of 40 and borders of 15 on each side, the middle column is (15 + 40 - 15) /
        // 2 = 20, and columns 15 to 24 are compared with it over the full height.
        for (int x = b.Left; x < s.Width - b.Right; x++)
        {
            for (int y = 0; y < s.Height; y++) AssertClose(s, x, y, midX, y);
        }
        // When the borders fill the height no row is left to stretch, and a middle row would
        // belong to a border.
        if (b.Top + b.Bottom < s.Height)
        {
            int midY = (b.Top + s.Height - b.Bottom) / 2;
            for (int y = b.Top; y < s.Height - b.Bottom; y++)
            {
                for (int x = 0; x < s.Width; x++) AssertClose(s, x, y, x, midY);
            }
        }
    }

    [Fact]
    public void Pictures_that_do_not_fill_their_box_keep_a_clear_edge_so_nothing_is_cut_off()
    {
        // These four are meant to reach their edges, so they get the opposite check below. Sliced
        // sprites are left out by the filter.
        var filled = new HashSet<Sprite> { Art.Value.RuleTap, Art.Value.RulePickup, Art.Value.RuleFall, Art.Value.HouseAd };
        foreach (var s in Art.Value.All.Where(s => !s.Border.IsSliced && !filled.Contains(s)))
        {
            for (int x = 0; x < s.Width; x++)
            {
                Assert.True(Alpha(s, x, 0) == 0 && Alpha(s, x, s.Height - 1) == 0, $"{s.Name} touches its top or bottom edge at x {x}");
            }
            for (int y = 0; y < s.Height; y++)
            {
                Assert.True(Alpha(s, 0, y) == 0 && Alpha(s, s.Width - 1, y) == 0, $"{s.Name} touches its left or right edge at y {y}");
            }
        }
        // The tiles fill theirs, with rounded corners.
        foreach (var s in filled)
        {
            Assert.Equal(0, Alpha(s, 0, 0));
            // Sampled two pixels in from the middle of the top and left sides, so the outermost
            // row and column may still be soft.
            Assert.Equal(255, Alpha(s, s.Width / 2, 2));
            Assert.Equal(255, Alpha(s, 2, s.Height / 2));
        }
    }

    [Theory]
    [InlineData(200, 20, 20)]
    [InlineData(20, 160, 40)]
    [InlineData(30, 60, 200)]
    public void A_ball_swatch_is_a_shaded_ball_of_the_colour_it_is_given(int r, int g, int b)
    {
        var swatch = UiArt.BallSwatch(Color.FromBytes(r, g, b));
        // Left of centre, out of the highlight: the colour itself, shaded.
        var (pr, pg, pb, pa) = Pixel(swatch, swatch.Width / 2, (int)(swatch.Height * 0.62f));
        Assert.Equal(255, pa);
        // Shading changes the values, so only the strongest channel is compared: (20, 160, 40)
        // must give a pixel whose green is the largest. Each row has one clear maximum, so IndexOf
        // meets no tie.
        int[] given = [r, g, b];
        int[] got = [pr, pg, pb];
        Assert.Equal(Array.IndexOf(given, given.Max()), Array.IndexOf(got, got.Max()));
        // Lit from the upper left: brighter there than at the lower right.
        Assert.True(Luma(swatch, swatch.Width * 3 / 8, swatch.Height * 3 / 8) > Luma(swatch, swatch.Width * 5 / 8, swatch.Height * 5 / 8) + 20);
    }

    [Fact]
    public void The_wordmark_is_set_in_letters_and_has_its_red_ball()
    {
        // Positions are shares of the width and height, so they hold at another resolution but
        // must be moved if the letters are laid out anew.
        var w = Art.Value.Wordmark;
        // The R's stem: dark ink near the left edge, halfway down the letters.
        Assert.True(DarkInk(w, (int)(w.Width * 0.05f), (int)(w.Height * 0.3f)), "no R");
        // The tall l's right of the ball.
        Assert.True(DarkInk(w, (int)(w.Width * 0.37f), (int)(w.Height * 0.15f)) || DarkInk(w, (int)(w.Width * 0.41f), (int)(w.Height * 0.15f)), "no l");
        // The ball where the o goes: red.
        var (r, g, b, a) = Pixel(w, (int)(w.Width * 0.28f), (int)(w.Height * 0.4f));
        Assert.Equal(255, a);
        Assert.True(r > 120 && g < 80 && b < 80, $"no red ball: ({r}, {g}, {b})");
    }

    /// <summary>
    /// A 4 x 4 image needs exactly 64 bytes, so 63 and 65 miss by one. Then come side borders of 3
    /// + 2 on a width of 4, a border of 5 on a height of 4, and a negative one. The last row's 0
    /// bytes match its area, so only the zero width can be refused.
    /// </summary>
    public static TheoryData<int, int, int, SpriteBorder> BadSprites => new()
    {
        { 4, 4, 63, default },
        { 4, 4, 65, default },
        { 4, 4, 64, new SpriteBorder(3, 0, 2, 0) },
        { 4, 4, 64, new SpriteBorder(0, 5, 0, 0) },
        { 4, 4, 64, new SpriteBorder(-1, 0, 0, 0) },
        { 0, 4, 0, default },
    };

    [Theory]
    [MemberData(nameof(BadSprites))]
    public void A_sprite_refuses_pixels_of_the_wrong_length_and_borders_outside_the_image(int width, int height, int bytes, SpriteBorder border)
    {
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, which Throws
        // would not.
        Assert.ThrowsAny<ArgumentException>(() => new Sprite("bad", width, height, new byte[bytes], 1.5f, border));
    }

    [Fact]
    public void A_sprite_gives_its_natural_size_in_canvas_units()
    {
        // 30 and 45 pixels at 1.5 a unit give 20 and 30. The borders add up to the full width and
        // height, which is still allowed.
        var s = new Sprite("s", 30, 45, new byte[30 * 45 * 4], 1.5f, new SpriteBorder(15, 0, 15, 45));
        Assert.Equal(new System.Numerics.Vector2(20, 30), s.Size);
        Assert.True(s.Border.IsSliced);
        Assert.False(default(SpriteBorder).IsSliced);
    }

    private static Sprite Get(string property) =>
        (Sprite)typeof(UiArt).GetProperty(property)!.GetValue(Art.Value)!;

    /// <summary>The first row, down column x, that is opaque and not the white rim.</summary>
    private static int FaceTop(Sprite s, int x)
    {
        for (int y = 0; y < s.Height; y++)
        {
            var (r, g, b, a) = Pixel(s, x, y);
            // One channel below 235 is enough, so a light but tinted face counts as face while the
            // near-white rim is passed over.
            if (a == 255 && (r < 235 || g < 235 || b < 235)) return y;
        }
        // No face in this column; callers get -1 instead of a row.
        return -1;
    }

    private static bool DarkInk(Sprite s, int x, int y)
    {
        var (r, g, b, a) = Pixel(s, x, y);
        // The alpha test is needed because a clear premultiplied pixel has all channels at 0 and
        // would otherwise pass as dark.
        return a > 200 && r < 90 && g < 90 && b < 90;
    }

    /// <summary>
    /// Weighs red, green and blue 3 : 6 : 1 in whole numbers: white gives 255, pure red 765 / 10 =
    /// 76. Alpha is ignored, so a clear pixel counts as black.
    /// </summary>
    private static int Luma(Sprite s, int x, int y)
    {
        var (r, g, b, _) = Pixel(s, x, y);
        return ((r * 3) + (g * 6) + b) / 10;
    }

    private static int Alpha(Sprite s, int x, int y) => s.Pixels[(((y * s.Width) + x) * 4) + 3];

    /// <summary>
    /// Callers keep x and y inside the image: an x past the right edge would give a pixel of the
    /// next row.
    /// </summary>
    private static (int R, int G, int B, int A) Pixel(Sprite s, int x, int y)
    {
        int i = ((y * s.Width) + x) * 4;
        return (s.Pixels[i], s.Pixels[i + 1], s.Pixels[i + 2], s.Pixels[i + 3]);
    }

    /// <summary>
    /// Allows each channel, alpha included, to differ by up to 2 steps, so small rounding
    /// differences pass while a corner or a shadow's slope does not.
    /// </summary>
    private static void AssertClose(Sprite s, int x, int y, int x2, int y2)
    {
        int i = ((y * s.Width) + x) * 4;
        int j = ((y2 * s.Width) + x2) * 4;
        for (int k = 0; k < 4; k++)
        {
            if (Math.Abs(s.Pixels[i + k] - s.Pixels[j + k]) > 2)
            {
                Assert.Fail($"{s.Name}: ({x}, {y}) differs from ({x2}, {y2}), which a stretch would put there");
            }
        }
    }
}
