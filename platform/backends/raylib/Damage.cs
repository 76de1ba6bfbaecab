namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// The part of the window whose picture changed since the last frame shown: nothing, a few rectangles of whole
/// pixels (y down), or all of it. Rectangles that meet are merged; past a few, the two whose union wastes the
/// least are, so that the frame draws over a handful of areas at most.
/// </summary>
internal sealed class Damage
{
    private const int MaxAreas = 4;

    private readonly PixelRect[] areas = new PixelRect[MaxAreas + 1];

    public int Count { get; private set; }

    public bool All { get; private set; }

    public bool IsEmpty => !All && Count == 0;

    public PixelRect this[int index] => areas[index];

    public void Clear()
    {
        Count = 0;
        All = false;
    }

    public void AddAll() => All = true;

    /// <summary>Adds the rectangle, cut to the window of this size.</summary>
    public void Add(PixelRect r, int width, int height)
    {
        if (All) return;
        r = r.Within(width, height);
        if (r.IsEmpty) return;
        // What the new one meets is taken into it, and so on until it meets nothing.
        for (int i = 0; i < Count; i++)
        {
            if (!areas[i].Touches(r)) continue;
            r = r.Union(areas[i]);
            areas[i] = areas[--Count];
            i = -1;
        }
        areas[Count++] = r;
        if (Count > MaxAreas) MergeCheapest();
    }

    public void Add(Damage other, int width, int height)
    {
        if (other.All) AddAll();
        for (int i = 0; i < other.Count; i++) Add(other[i], width, height);
    }

    /// <summary>Whether any area meets any of <paramref name="other"/>'s (all meets anything that is not empty).</summary>
    public bool Touches(Damage other)
    {
        if (IsEmpty || other.IsEmpty) return false;
        if (All || other.All) return true;
        for (int i = 0; i < Count; i++)
        {
            for (int j = 0; j < other.Count; j++)
            {
                if (areas[i].Touches(other[j])) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Merges the areas that lie close: two whose union wastes no more pixels than the larger holds are drawn as one,
    /// since each area drawn on its own has a cost of its own.
    /// </summary>
    public void MergeNear()
    {
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int a = 0; a < Count && !merged; a++)
            {
                for (int b = a + 1; b < Count && !merged; b++)
                {
                    var union = areas[a].Union(areas[b]);
                    if (union.Area - areas[a].Area - areas[b].Area > Math.Max(areas[a].Area, areas[b].Area)) continue;
                    areas[b] = areas[--Count];
                    areas[a] = areas[--Count];
                    Add(union, int.MaxValue, int.MaxValue);
                    merged = true;
                }
            }
        }
    }

    private void MergeCheapest()
    {
        int bestA = 0, bestB = 1;
        long best = long.MaxValue;
        for (int a = 0; a < Count; a++)
        {
            for (int b = a + 1; b < Count; b++)
            {
                long waste = areas[a].Union(areas[b]).Area - areas[a].Area - areas[b].Area;
                if (waste >= best) continue;
                best = waste;
                bestA = a;
                bestB = b;
            }
        }
        var merged = areas[bestA].Union(areas[bestB]);
        areas[bestB] = areas[--Count];
        areas[bestA] = areas[--Count];
        Add(merged, int.MaxValue, int.MaxValue);
    }
}
