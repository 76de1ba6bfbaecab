/*
 * Tests what SpriteRegions.Of reads from a sliced sprite's pixels: whether the middle has a solid
 * body, how far that reaches, and which of the three row and three column bands are even. Each
 * case draws its sprite as a text map. Mark and Fill alter such a map, Sprite turns it into RGBA
 * bytes, and Bands writes the evenness answers as three letters that can be compared at a glance.
 */
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tests;

/// <summary>
/// What a sliced sprite's pixels allow, on 12 x 12 sprites sliced 4 texels from each side: '.' is clear, 'W' opaque
/// white, 's' a see-through shadow, 'g' opaque grey, 'h' a see-through white.
/// </summary>
public sealed class SpriteRegionsTests
{
    /// <summary>
    /// Across the middle columns 4 to 7 the white fills rows 2 to 9, and across the middle rows it
    /// fills columns 2 to 9. The shadow in row 10 is the same all along those columns, so it leaves
    /// its band even.
    /// </summary>
    private const string Card = """
        ............
        ............
        ...WWWWWW...
        ..WWWWWWWW..
        ..WWWWWWWW..
        ..WWWWWWWW..
        ..WWWWWWWW..
        ..WWWWWWWW..
        ..WWWWWWWW..
        ...WWWWWW...
        ...ssssss...
        ............
        """;

    /// <summary>
    /// A row holds the reason, the map, whether a body is expected, its reach, and the row and
    /// column bands. The reach is top, bottom, left, right with the ends exclusive: [2, 10, 2, 10]
    /// means rows and columns 2 to 9. It stays empty where no body is expected.
    /// </summary>
    public static TheoryData<string, string, bool, int[], string, string> Cases => new()
    {
        { "a card: its white reaches into each edge as far as it goes, and every band is even", Card, true, [2, 10, 2, 10], "EEE", "EEE" },
        { "a speck of grey just outside the middle slice, where filtering reads: no body, two bands uneven", Mark(Card, 8, 5, 'g'), false, [], "EUE", "EEU" },
        { "a see-through middle is no body", Fill(Card, 'h'), false, [], "EEE", "EEE" },
        { "a shadow that varies along the top edge leaves that band uneven, the body as it was", Mark(Card, 5, 1, 's'), true, [2, 10, 2, 10], "UEE", "EEE" },
        { "a sprite white all over is body to its edges", Fill(Card.Replace('.', 'W').Replace('s', 'W'), 'W'), true, [0, 12, 0, 12], "EEE", "EEE" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_sliced_sprite_s_body_and_even_bands_are_found_from_its_pixels(string why, string pixels, bool body, int[] reach, string rows, string columns)
    {
        var r = SpriteRegions.Of(Sprite(pixels));
        Assert.True(body == r.Body.HasValue, why);
        // Without a body there is no colour or reach to compare; the bands are checked either way.
        if (body)
        {
            Assert.Equal((255, 255, 255, 255), (r.Body!.Value.R, r.Body.Value.G, r.Body.Value.B, r.Body.Value.A));
            Assert.True(reach.SequenceEqual([r.BodyTop, r.BodyBottom, r.BodyLeft, r.BodyRight]),
                $"{why}: reaches rows {r.BodyTop} to {r.BodyBottom}, columns {r.BodyLeft} to {r.BodyRight}");
        }
        Assert.Equal(rows, Bands(r.RowsEven));
        Assert.Equal(columns, Bands(r.ColumnsEven));
    }

    /// <summary>
    /// E is even and U uneven, in the order of the bands: "EUE" says that only the middle one is
    /// uneven.
    /// </summary>
    private static string Bands(Func<int, bool> even) => string.Concat(Enumerable.Range(0, 3).Select(b => even(b) ? 'E' : 'U'));

    /// <summary>The map with the middle slice's texels (and those round it) all of one kind.</summary>
    private static string Fill(string map, char kind)
    {
        var rows = Rows(map);
        // The middle slice is 4 to 7; one texel more on each side is filled because filtering
        // reads the neighbours as well.
        for (int y = 3; y < 9; y++)
        {
            for (int x = 3; x < 9; x++) rows[y][x] = kind;
        }
        return string.Join('\n', rows.Select(r => new string(r)));
    }

    /// <summary>
    /// x is the column and y the row, both from 0. Mark(Card, 8, 5, 'g') changes the first column
    /// of the right slice, the direct neighbour of the middle one.
    /// </summary>
    private static string Mark(string map, int x, int y, char kind)
    {
        var rows = Rows(map);
        rows[y][x] = kind;
        return string.Join('\n', rows.Select(r => new string(r)));
    }

    /// <summary>
    /// Trim also removes the carriage return that stays behind when the source has Windows line
    /// ends.
    /// </summary>
    private static char[][] Rows(string map) => map.Split('\n').Select(r => r.Trim().ToCharArray()).ToArray();

    private static Sprite Sprite(string map)
    {
        var rows = Rows(map);
        var pixels = new byte[12 * 12 * 4];
        for (int y = 0; y < 12; y++)
        {
            for (int x = 0; x < 12; x++)
            {
                byte[] p = rows[y][x] switch
                {
                    'W' => [255, 255, 255, 255],
                    's' => [0, 0, 0, 64],
                    'g' => [128, 128, 128, 255],
                    'h' => [200, 200, 200, 200],
                    _ => [0, 0, 0, 0],
                };
                // Four bytes a texel, row after row: column 8 of row 5 starts at (5 * 12 + 8) * 4
                // = 272.
                p.CopyTo(pixels, ((y * 12) + x) * 4);
            }
        }
        // Borders of 4 on a side of 12 leave a middle slice of 4 texels.
        return new Sprite("map", 12, 12, pixels, 1, new SpriteBorder(4, 4, 4, 4));
    }
}
