namespace Rollway.Platform.Text;

/// <summary>A glyph of one face of the text engine: the face's number and the glyph id inside it.</summary>
public readonly record struct GlyphKey(int Face, ushort Glyph);
