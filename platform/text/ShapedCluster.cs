namespace Rollway.Platform.Text;

/// <summary>One grapheme cluster of a shaped text: where it is in the text, its face, script and glyphs.</summary>
internal struct ShapedCluster
{
    public int Start;
    public int Length;
    public int Face;
    public uint Script;
    public BreakClass Class;
    public WordEdge Edge;
    public bool Neutral;
    public int GlyphStart;
    public int GlyphCount;
}
