namespace Rollway.Platform.Text;

/// <summary>One glyph out of HarfBuzz, in ems (y up, as fonts have it).</summary>
internal struct ShapedGlyph
{
    public int Face;
    public ushort Id;
    public float Advance;
    public float OffsetX;
    public float OffsetY;
}
