namespace Rollway.Platform.Text;

/// <summary>
/// Finds the words of Thai text, which is written without spaces between them, by maximal matching over a
/// dictionary: of every way to cut a run into words of the list, the one with the fewest letters left out of
/// any word, then the fewest words. Letters no word takes go together as one unknown piece, never cut between a
/// syllable's vowel and its consonant. Inside each word found it also finds the smaller words it is made of, where
/// a word too wide for a line is cut. Work arrays only grow, so marking the same kind of text allocates nothing.
/// </summary>
internal sealed class WordBreaker
{
    private const int NoCost = int.MaxValue;

    // The words at a place: more than any place in the list has.
    private const int MaxPrefixes = 32;

    private readonly Func<WordList?> load;
    private WordList? thai;
    private bool loaded;

    // Per node of a run (a place between two clusters) and per state (0: after a word, 1: after unknown letters).
    private int[] unknown = new int[64];
    private int[] words = new int[64];
    private int[] back = new int[64];
    private int[] nodeOfChar = new int[64];
    private int[] found = new int[32];

    /// <param name="load">Reads the Thai word list, once, when the first Thai text comes; null when there is none.</param>
    public WordBreaker(Func<WordList?> load) => this.load = load;

    /// <summary>The Thai words, read on first use; null when the list could not be read.</summary>
    public WordList? Thai
    {
        get
        {
            if (!loaded)
            {
                loaded = true;
                thai = load();
            }
            return thai;
        }
    }

    public static bool IsThai(int c) => c is >= 0x0E01 and <= 0x0E5B;

    /// <summary>Sets the word edge of every cluster inside each run of Thai clusters of the text.</summary>
    public void Mark(ReadOnlySpan<char> text, Span<ShapedCluster> clusters)
    {
        int i = 0;
        while (i < clusters.Length)
        {
            clusters[i].Edge = WordEdge.None;
            if (!IsThai(text[clusters[i].Start]))
            {
                i++;
                continue;
            }
            int end = i + 1;
            while (end < clusters.Length && IsThai(text[clusters[end].Start]))
            {
                clusters[end].Edge = WordEdge.None;
                end++;
            }
            if (end - i > 1 && Thai is { } list) MarkRun(text, clusters[i..end], list);
            i = end;
        }
    }

    private void MarkRun(ReadOnlySpan<char> text, Span<ShapedCluster> run, WordList list)
    {
        int nodes = run.Length + 1;
        Grow(ref unknown, nodes * 2);
        Grow(ref words, nodes * 2);
        Grow(ref back, nodes * 2);
        Grow(ref found, nodes);
        int first = run[0].Start;
        int chars = run[^1].Start + run[^1].Length - first;
        Grow(ref nodeOfChar, chars + 1);
        nodeOfChar.AsSpan(0, chars + 1).Fill(-1);
        for (int k = 0; k < run.Length; k++) nodeOfChar[run[k].Start - first] = k;
        nodeOfChar[chars] = run.Length;
        var letters = text.Slice(first, chars);

        // The words of the run, then the smaller words inside each of them.
        Solve(letters, run, list, 0, run.Length, allowUnknown: true, wholeAllowed: true);
        int count = Collect(0, run.Length);
        for (int w = 0; w < count; w++)
        {
            int at = found[w];
            if (at > 0) run[at].Edge = WordEdge.Word;
        }
        // Collect writes found from the end: copy the words' edges before the inner passes reuse the arrays.
        Span<int> edges = count <= 64 ? stackalloc int[count + 1] : new int[count + 1];
        found.AsSpan(0, count).CopyTo(edges);
        edges[count] = run.Length;
        for (int w = 0; w < count; w++)
        {
            int from = edges[w], to = edges[w + 1];
            if (to - from < 2 || !IsWord(letters, run, list, from, to)) continue;
            if (!Solve(letters, run, list, from, to, allowUnknown: false, wholeAllowed: false)) continue;
            int parts = Collect(from, to);
            for (int p = 0; p < parts; p++)
            {
                if (found[p] > from) run[found[p]].Edge = WordEdge.Part;
            }
        }
    }

    private bool IsWord(ReadOnlySpan<char> letters, Span<ShapedCluster> run, WordList list, int from, int to)
    {
        int start = run[from].Start - run[0].Start;
        int end = to == run.Length ? letters.Length : run[to].Start - run[0].Start;
        return list.Contains(letters[start..end]);
    }

    // Fills the costs from node `from` to node `to`; false when `to` cannot be reached.
    private bool Solve(ReadOnlySpan<char> letters, Span<ShapedCluster> run, WordList list, int from, int to, bool allowUnknown, bool wholeAllowed)
    {
        for (int k = from; k <= to; k++)
        {
            for (int s = 0; s < 2; s++)
            {
                unknown[(k * 2) + s] = NoCost;
                words[(k * 2) + s] = NoCost;
            }
        }
        unknown[from * 2] = 0;
        words[from * 2] = 0;
        int origin = run[0].Start;
        int endChar = to == run.Length ? letters.Length : run[to].Start - origin;
        Span<int> lengths = stackalloc int[MaxPrefixes];
        for (int k = from; k < to; k++)
        {
            for (int s = 0; s < 2; s++)
            {
                int u = unknown[(k * 2) + s];
                if (u == NoCost) continue;
                int w = words[(k * 2) + s];
                int at = run[k].Start - origin;
                int n = list.Prefixes(letters[at..endChar], lengths);
                for (int p = 0; p < n; p++)
                {
                    int node = nodeOfChar[at + lengths[p]];
                    if (node < 0 || (!wholeAllowed && k == from && node == to)) continue;
                    Relax(node, 0, u, w + 1, k, s);
                }
                if (!allowUnknown) continue;
                int next = k + 1;
                // Unknown letters keep a syllable whole: never after a vowel written first, never before one that follows.
                while (next < to && !BreakRules.AllowsForcedBreak(run[next - 1].Class, run[next].Class)) next++;
                Relax(next, 1, u + (run[next - 1].Start + run[next - 1].Length - run[k].Start), s == 1 ? w : w + 1, k, s);
            }
        }
        return unknown[to * 2] != NoCost || unknown[(to * 2) + 1] != NoCost;
    }

    private void Relax(int node, int state, int u, int w, int fromNode, int fromState)
    {
        int i = (node * 2) + state;
        if (u > unknown[i] || (u == unknown[i] && w >= words[i])) return;
        unknown[i] = u;
        words[i] = w;
        back[i] = (fromNode * 2) + fromState;
    }

    // Walks the best path back from `to`, writing the node where each piece starts into found, in order; returns the count.
    private int Collect(int from, int to)
    {
        int end = (to * 2) + (Better(to * 2, (to * 2) + 1) ? 0 : 1);
        int count = 0;
        for (int i = end; i / 2 > from; i = back[i])
        {
            int prev = back[i];
            // Unknown letters after unknown letters are one piece.
            if (i % 2 == 1 && prev % 2 == 1 && prev / 2 > from) continue;
            found[count++] = prev / 2;
        }
        if (count == 0 || found[count - 1] != from) found[count++] = from;
        found.AsSpan(0, count).Reverse();
        return count;
    }

    private bool Better(int a, int b) =>
        unknown[a] < unknown[b] || (unknown[a] == unknown[b] && words[a] <= words[b]);

    private static void Grow(ref int[] array, int length)
    {
        if (array.Length < length) array = new int[Math.Max(length, array.Length * 2)];
    }
}
