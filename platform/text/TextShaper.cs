using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Rollway.Platform.Text;

/// <summary>
/// Turns a text into shaped glyphs in ems: grapheme clusters, a face for each from the language's chain, runs of
/// one face and one script shaped by HarfBuzz. Everything lives in arrays that only grow, so shaping the same
/// kind of text again allocates nothing.
/// </summary>
internal sealed class TextShaper : IDisposable
{
    private static readonly UnicodeFunctions Unicode = UnicodeFunctions.Default;
    private static readonly uint Common = Script.Common;
    private static readonly uint Inherited = Script.Inherited;
    /// <summary>
    /// Stands for "no script met yet", as distinct from Common and Inherited, which clusters can
    /// really have.
    /// </summary>
    private const uint NoScript = 0;

    private readonly HbBuffer buffer = new();
    private ShapedCluster[] clusters = new ShapedCluster[64];
    private ShapedGlyph[] glyphs = new ShapedGlyph[64];
    /// <summary>
    /// Holds one entry more than there are clusters; the last is the advance of the whole text.
    /// </summary>
    private float[] prefix = new float[65];
    /// <summary>
    /// The cluster index for each UTF-16 position of the text, to get from the positions HarfBuzz
    /// reports back to clusters.
    /// </summary>
    private int[] charToCluster = new int[64];

    /// <summary>Finds the words of scripts written without spaces (Thai); none, and those break only as the rules say.</summary>
    public WordBreaker? Words { get; set; }

    public int ClusterCount { get; private set; }
    public ReadOnlySpan<ShapedCluster> Clusters => new(clusters, 0, ClusterCount);
    public ReadOnlySpan<ShapedGlyph> Glyphs => new(glyphs, 0, GlyphCount);
    public int GlyphCount { get; private set; }

    /// <summary>Advance of the clusters before cluster i, in ems, for i up to ClusterCount.</summary>
    public ReadOnlySpan<float> Prefix => new(prefix, 0, ClusterCount + 1);

    /// <summary>Line metrics in ems: the largest of the faces the text uses.</summary>
    public float Ascent { get; private set; }
    public float Descent { get; private set; }
    public float LineGap { get; private set; }

    /// <summary>
    /// The entries of chain are indexes into faces, in order of preference. There must be at least
    /// one, even for an empty text, because Measure then falls back on the first.
    /// </summary>
    public void Shape(ReadOnlySpan<char> text, int[] chain, TextLanguage language, IReadOnlyList<FontFace> faces)
    {
        Segment(text);
        ChooseFaces(text, chain, faces);
        ResolveScripts();
        ShapeRuns(text, language, faces);
        Measure(chain, faces);
    }

    private void Segment(ReadOnlySpan<char> text)
    {
        if (charToCluster.Length < text.Length) charToCluster = new int[Math.Max(text.Length, charToCluster.Length * 2)];
        int count = 0;
        int pos = 0;
        while (pos < text.Length)
        {
            var rest = text[pos..];
            int length = Math.Max(1, StringInfo.GetNextTextElementLength(rest));
            Rune.DecodeFromUtf16(rest, out var first, out _);
            if (count == clusters.Length) Array.Resize(ref clusters, clusters.Length * 2);
            var cls = BreakRules.Classify(first.Value);
            // A diacritic written on a space is ink, not a space.
            if (cls == BreakClass.Space && length > first.Utf16SequenceLength) cls = BreakClass.Alpha;
            clusters[count] = new ShapedCluster
            {
                Start = pos,
                Length = length,
                Class = cls,
                Neutral = cls == BreakClass.Space || IsNeutral(first),
                Script = Unicode.GetScript((uint)first.Value),
            };
            for (int i = 0; i < length; i++) charToCluster[pos + i] = count;
            pos += length;
            count++;
        }
        ClusterCount = count;
        Words?.Mark(text, clusters.AsSpan(0, count));
        if (prefix.Length < count + 1) prefix = new float[Math.Max(count + 1, prefix.Length * 2)];
    }

    // Spaces and punctuation take their neighbours' face where it has them, so a line keeps one look.
    private static bool IsNeutral(Rune r) => Rune.GetUnicodeCategory(r) switch
    {
        UnicodeCategory.SpaceSeparator or UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation
            or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation
            or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation
            or UnicodeCategory.OtherPunctuation => true,
        _ => false,
    };

    private void ChooseFaces(ReadOnlySpan<char> text, int[] chain, IReadOnlyList<FontFace> faces)
    {
        int count = ClusterCount;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref clusters[i];
            // -1 leaves a neutral cluster to the second pass, which needs the faces of the others
            // to be settled first.
            c.Face = c.Neutral ? -1 : FirstCovering(text.Slice(c.Start, c.Length), chain, faces);
        }
        // Goes from left to right, so the cluster before has its face by now even if it is neutral
        // too. In a Latin word followed by a comma, a space and a Japanese word, the comma takes
        // the Latin face and the space takes it from the comma, as long as that face covers them.
        for (int i = 0; i < count; i++)
        {
            ref var c = ref clusters[i];
            if (c.Face >= 0) continue;
            var cluster = text.Slice(c.Start, c.Length);
            int previous = i > 0 ? clusters[i - 1].Face : -1;
            if (previous >= 0 && Covers(faces[previous], cluster))
            {
                c.Face = previous;
                continue;
            }
            // Looks past neutral clusters still at -1. For an opening quote at the start of a text
            // this finds the face of the word after it; if that face lacks the quote, the chain
            // decides.
            int next = -1;
            for (int j = i + 1; j < count && next < 0; j++) next = clusters[j].Face;
            c.Face = next >= 0 && Covers(faces[next], cluster) ? next : FirstCovering(cluster, chain, faces);
        }
    }

    private static int FirstCovering(ReadOnlySpan<char> cluster, int[] chain, IReadOnlyList<FontFace> faces)
    {
        foreach (int face in chain)
        {
            if (Covers(faces[face], cluster)) return face;
        }
        // Nothing has it: the first face shows its missing-glyph box, which the translation tests catch.
        return chain[0];
    }

    /// <summary>The face has a real glyph for every visible code point of the cluster.</summary>
    public static bool Covers(FontFace face, ReadOnlySpan<char> cluster)
    {
        // A letter with a mark passes only if the face has both, while a cluster of nothing but
        // invisible characters passes with any face.
        while (!cluster.IsEmpty)
        {
            Rune.DecodeFromUtf16(cluster, out var r, out int used);
            cluster = cluster[used..];
            if (IsInvisible(r)) continue;
            if (!face.HasGlyph(r.Value)) return false;
        }
        return true;
    }

    /// <summary>Characters that never need a glyph of their own: controls, format characters, variation selectors.</summary>
    public static bool IsInvisible(Rune r) =>
        r.Value is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF) or (>= 0x180B and <= 0x180F)
        || Rune.GetUnicodeCategory(r) is UnicodeCategory.Control or UnicodeCategory.Format;

    // Marks and punctuation have no script of their own: they take the one of the text around them.
    private void ResolveScripts()
    {
        // Clusters before the first real script are counted, then filled in backwards once it
        // turns up. In "(1) ab" the first four are unresolved when a is reached at index 4, so
        // indexes 0 to 3 become Latin. A text without any real script keeps the values it had.
        uint current = NoScript;
        int unresolved = 0;
        for (int i = 0; i < ClusterCount; i++)
        {
            ref var c = ref clusters[i];
            if (c.Script == Common || c.Script == Inherited)
            {
                if (current == NoScript) unresolved++;
                else c.Script = current;
                continue;
            }
            current = c.Script;
            for (; unresolved > 0; unresolved--) clusters[i - unresolved].Script = current;
        }
    }

    private void ShapeRuns(ReadOnlySpan<char> text, TextLanguage language, IReadOnlyList<FontFace> faces)
    {
        GlyphCount = 0;
        int i = 0;
        while (i < ClusterCount)
        {
            ref var first = ref clusters[i];
            first.GlyphStart = GlyphCount;
            first.GlyphCount = 0;
            // Line breaks and controls get no glyphs and so no width, and no run reaches across
            // them.
            if (first.Class is BreakClass.Newline or BreakClass.Control)
            {
                i++;
                continue;
            }
            int end = i + 1;
            while (end < ClusterCount && clusters[end].Face == first.Face && clusters[end].Script == first.Script
                && clusters[end].Class is not (BreakClass.Newline or BreakClass.Control))
            {
                // Set to empty beforehand, because ShapeRun touches only clusters that HarfBuzz
                // reports glyphs for. Where f and i merge into one glyph, it is counted under f,
                // and i stays at zero glyphs.
                clusters[end].GlyphStart = GlyphCount;
                clusters[end].GlyphCount = 0;
                end++;
            }
            int runStart = first.Start;
            ref var last = ref clusters[end - 1];
            ShapeRun(text, runStart, last.Start + last.Length - runStart, faces[first.Face], language);
            i = end;
        }
        // The width of clusters a up to, but not including, b is prefix[b] - prefix[a]. Advances
        // of 0.5, 0.25 and 0.5 give 0, 0.5, 0.75, 1.25.
        float sum = 0;
        for (int c = 0; c < ClusterCount; c++)
        {
            prefix[c] = sum;
            ref var cluster = ref clusters[c];
            for (int g = 0; g < cluster.GlyphCount; g++) sum += glyphs[cluster.GlyphStart + g].Advance;
        }
        prefix[ClusterCount] = sum;
    }

    private void ShapeRun(ReadOnlySpan<char> text, int start, int length, FontFace face, TextLanguage language)
    {
        // Clearing also drops the language and the other segment properties, so each run has to
        // set them again.
        buffer.ClearContents();
        buffer.Language = language.HbLanguage;
        // The whole text goes in as context, so that shaping at the run's edges sees its neighbours.
        buffer.AddUtf16(text, start, length);
        // Fills in only what is still unset: script and direction come from the run's characters,
        // and the language given above stays.
        buffer.GuessSegmentProperties();
        face.Font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        if (glyphs.Length < GlyphCount + infos.Length) Array.Resize(ref glyphs, Math.Max(GlyphCount + infos.Length, glyphs.Length * 2));
        // From font units to ems: an advance of 512 in a face with 1024 units per em becomes 0.5.
        float scale = 1f / face.UnitsPerEm;
        for (int g = 0; g < infos.Length; g++)
        {
            // The reported position counts from the start of the whole text, not of the run, so it
            // indexes charToCluster directly.
            int ci = charToCluster[(int)infos[g].Cluster];
            ref var cluster = ref clusters[ci];
            // The first glyph fixes where the cluster's glyphs begin and later ones only raise the
            // count, which relies on the glyphs of one cluster standing side by side.
            if (cluster.GlyphCount == 0) cluster.GlyphStart = GlyphCount;
            cluster.GlyphCount++;
            glyphs[GlyphCount++] = new ShapedGlyph
            {
                Face = face.Id,
                Id = (ushort)infos[g].Codepoint,
                Advance = positions[g].XAdvance * scale,
                OffsetX = positions[g].XOffset * scale,
                OffsetY = positions[g].YOffset * scale,
            };
        }
    }

    private void Measure(int[] chain, IReadOnlyList<FontFace> faces)
    {
        float ascent = 0, descent = 0, gap = 0;
        int used = 0;
        for (int i = 0; i < ClusterCount; i++)
        {
            ref var c = ref clusters[i];
            // A space set in a taller face must not make the line taller, so only clusters with
            // ink count.
            if (c.GlyphCount == 0 || c.Class == BreakClass.Space) continue;
            var face = faces[c.Face];
            ascent = Math.Max(ascent, face.Ascent);
            descent = Math.Max(descent, face.Descent);
            gap = Math.Max(gap, face.LineGap);
            used++;
        }
        // An empty or blank text still gets a line height, that of the chain's first face.
        if (used == 0)
        {
            var face = faces[chain[0]];
            (ascent, descent, gap) = (face.Ascent, face.Descent, face.LineGap);
        }
        (Ascent, Descent, LineGap) = (ascent, descent, gap);
    }

    public void Dispose() => buffer.Dispose();
}
