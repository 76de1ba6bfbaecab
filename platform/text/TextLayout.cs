using System.Numerics;

namespace Rollway.Platform.Text;

/// <summary>
/// The result of laying out a text, owned by a label and reused: laying out again allocates nothing once its
/// arrays are big enough.
/// </summary>
public sealed class TextLayout
{
    private static long layouts;

    private PlacedGlyph[] glyphs = [];
    private int glyphCount;

    /// <summary>Which laying out this is: a number no other layout has had, so that a text drawn again can be told apart from its old self.</summary>
    public long Version { get; private set; }

    public ReadOnlySpan<PlacedGlyph> Glyphs => new(glyphs, 0, glyphCount);

    /// <summary>The size used: smaller than <see cref="TextStyle.Size"/> after shrinking.</summary>
    public float AppliedSize { get; private set; }

    /// <summary>Extent of the laid-out text in canvas units: the widest line's advance by the lines' height.</summary>
    public Vector2 Size { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>The text did not fit the box, even at the minimum size when shrinking.</summary>
    public bool Overflows { get; private set; }

    internal void Begin(int capacity)
    {
        Version = Interlocked.Increment(ref layouts);
        glyphCount = 0;
        if (glyphs.Length < capacity) Array.Resize(ref glyphs, Math.Max(capacity, glyphs.Length * 2));
    }

    internal void Add(GlyphKey key, Vector2 origin) => glyphs[glyphCount++] = new PlacedGlyph(key, origin);

    internal void Finish(float appliedSize, Vector2 size, int lineCount, bool overflows)
    {
        AppliedSize = appliedSize;
        Size = size;
        LineCount = lineCount;
        Overflows = overflows;
    }
}
