namespace Rollway.Platform.Text;

/// <summary>
/// Greedy line breaking over shaped clusters, in ems: each line takes as much as fits and ends at the last break
/// opportunity (the rules', or a word edge the word breaker found in Thai); a line without one is cut, inside a long
/// Thai word where a smaller word begins, else between clusters, so that a long word still wraps.
/// </summary>
internal sealed class LineBreaker
{
    private TextLine[] lines = new TextLine[8];

    public int Count { get; private set; }
    public ReadOnlySpan<TextLine> Lines => new(lines, 0, Count);

    /// <summary>The widest line, in ems.</summary>
    public float MaxWidth { get; private set; }

    /// <summary>Breaks the shaped text into lines no wider than maxWidth ems (when wrapping); returns the line count.</summary>
    public int Break(TextShaper shaped, float maxWidth, bool wrap)
    {
        var clusters = shaped.Clusters;
        var prefix = shaped.Prefix;
        Count = 0;
        MaxWidth = 0;
        int start = 0;
        int lastBreak = -1;
        for (int i = 0; i < clusters.Length; i++)
        {
            var cls = clusters[i].Class;
            if (cls == BreakClass.Newline)
            {
                AddLine(clusters, prefix, start, i);
                start = i + 1;
                lastBreak = -1;
                continue;
            }
            if (i > start && BreaksBefore(clusters, i)) lastBreak = i;
            if (!wrap || cls == BreakClass.Space) continue;
            // Spaces hang past the edge; only ink has to fit.
            while (i > start && prefix[i + 1] - prefix[start] > maxWidth)
            {
                int cut = lastBreak > start ? lastBreak : ForcedBreak(clusters, start, i);
                AddLine(clusters, prefix, start, cut);
                start = cut;
                lastBreak = -1;
                for (int j = start + 1; j <= i; j++)
                {
                    if (BreaksBefore(clusters, j)) lastBreak = j;
                }
            }
        }
        AddLine(clusters, prefix, start, clusters.Length);
        return Count;
    }

    private static bool BreaksBefore(ReadOnlySpan<ShapedCluster> clusters, int i) =>
        clusters[i].Edge == WordEdge.Word || BreakRules.AllowsBreak(clusters[i - 1].Class, clusters[i].Class);

    // The last place inside the line where a smaller word of a long one begins; failing that, where cutting keeps
    // Thai vowels with their syllable; failing that, any.
    private static int ForcedBreak(ReadOnlySpan<ShapedCluster> clusters, int start, int overflowing)
    {
        for (int j = overflowing; j > start; j--)
        {
            if (clusters[j].Edge != WordEdge.None) return j;
        }
        for (int j = overflowing; j > start; j--)
        {
            if (BreakRules.AllowsForcedBreak(clusters[j - 1].Class, clusters[j].Class)) return j;
        }
        return overflowing;
    }

    private void AddLine(ReadOnlySpan<ShapedCluster> clusters, ReadOnlySpan<float> prefix, int start, int end)
    {
        int inkEnd = end;
        while (inkEnd > start && clusters[inkEnd - 1].Class is BreakClass.Space or BreakClass.Newline or BreakClass.Control) inkEnd--;
        float width = prefix[inkEnd] - prefix[start];
        if (Count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[Count++] = new TextLine { Start = start, End = end, Width = width };
        if (width > MaxWidth) MaxWidth = width;
    }
}
