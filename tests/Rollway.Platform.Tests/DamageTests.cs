/*
 * Adds rectangles to a Damage for a window of 100 by 100 and compares the areas that remain with
 * the expected ones. Rectangles are written as left, top, right, bottom. Add already merges and
 * cuts as areas come in, while MergeNear is a separate step afterwards that also joins areas with
 * a gap between them.
 */
using Rollway.Platform.Backends.Raylib;

namespace Rollway.Platform.Tests;

/// <summary>The areas of a frame that the window draws again: merged where that costs nothing, few in all, inside the window.</summary>
public sealed class DamageTests
{
    private const int Size = 100;

    /// <summary>
    /// Waste is what a union covers beyond its two areas. In the row past four, the first two make
    /// 30 by 10, 300 for 200 held, so 100 is wasted; other pairs waste 500 or more. In the last row
    /// the union of 220 wastes 20, below the 100 of the larger, but taking in the third would waste
    /// 380 against 220.
    /// </summary>
    public static TheoryData<string, int[][], bool, int[][]> Cases => new()
    {
        { "areas that meet are one", [[0, 0, 10, 10], [10, 0, 20, 10]], false, [[0, 0, 20, 10]] },
        { "areas apart stay apart", [[0, 0, 10, 10], [50, 50, 60, 60]], false, [[0, 0, 10, 10], [50, 50, 60, 60]] },
        { "a new area that meets two takes both in", [[0, 0, 10, 10], [30, 0, 40, 10], [5, 5, 35, 8]], false, [[0, 0, 40, 10]] },
        { "cut to the window, and nothing of what lies outside", [[-5, -5, 10, 10], [200, 200, 300, 300]], false, [[0, 0, 10, 10]] },
        { "past four the two whose union wastes least become one", [[0, 0, 10, 10], [20, 0, 30, 10], [0, 80, 10, 90], [80, 80, 90, 90], [80, 0, 90, 10]], false,
            [[0, 0, 30, 10], [0, 80, 10, 90], [80, 80, 90, 90], [80, 0, 90, 10]] },
        { "drawn in one pass where their union wastes no more than the larger holds", [[0, 0, 10, 10], [12, 0, 22, 10], [60, 0, 70, 10]], true,
            [[0, 0, 22, 10], [60, 0, 70, 10]] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Areas_added_become_these(string why, int[][] added, bool near, int[][] expected)
    {
        var damage = new Damage();
        foreach (var a in added) damage.Add(new PixelRect(a[0], a[1], a[2], a[3]), Size, Size);
        if (near) damage.MergeNear();
        // Both sides are sorted, so the order in which Damage keeps its areas does not matter
        // here.
        var areas = Enumerable.Range(0, damage.Count).Select(i => damage[i]).OrderBy(r => r.Y0).ThenBy(r => r.X0);
        Assert.True(expected.Select(e => new PixelRect(e[0], e[1], e[2], e[3])).OrderBy(r => r.Y0).ThenBy(r => r.X0).SequenceEqual(areas), why);
    }

    [Fact]
    public void All_of_the_window_takes_in_every_area_and_meets_any()
    {
        var damage = new Damage();
        damage.Add(new PixelRect(0, 0, 10, 10), Size, Size);
        damage.AddAll();
        damage.Add(new PixelRect(50, 50, 60, 60), Size, Size);
        var other = new Damage();
        // Even the whole window touches nothing while the other has no areas. The one added next
        // overlaps neither rectangle given to damage, so only AddAll can make them meet.
        Assert.False(damage.Touches(other));
        other.Add(new PixelRect(90, 90, 95, 95), Size, Size);
        Assert.True(damage.All && !damage.IsEmpty && damage.Touches(other));
    }
}
