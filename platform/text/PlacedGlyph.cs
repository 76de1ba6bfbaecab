using System.Numerics;

namespace Rollway.Platform.Text;

/// <summary>One glyph of a laid-out text.</summary>
public readonly struct PlacedGlyph
{
    public readonly GlyphKey Key;
    /// <summary>Pen position on the baseline, in canvas units, from the box's top-left, y down.</summary>
    public readonly Vector2 Origin;

    public PlacedGlyph(GlyphKey key, Vector2 origin)
    {
        Key = key;
        Origin = origin;
    }
}
