using System.Numerics;
using Raylib_cs;
using Rollway.Platform.Render;
using Rollway.Platform.Text;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Draws text glyph by glyph with a real font, the interface's own bold Latin face as the game ships it, so
/// nothing is allocated per frame and every glyph advances by its own width.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    private const int AtlasSize = 96;

    // raylib sizes a face by its ascent plus descent: 1069 + 293 units of the shipped Noto Sans Bold, of which its
    // capitals take 714, their middle 712 units down from the top.
    private const float CapShare = 714f / 1362f;
    private const float CapMiddle = 712f / 1362f;

    // The capitals stand at this share of a text's height, leaving room round them for the outline.
    private const float CapFill = 0.87f;

    private readonly Font font;

    public TextPainter()
    {
        var codepoints = new int[95];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        // The printable ASCII, every one of which the shipped face has: raylib packs a set that small safely.
        if (ShippedFonts.Default.Find(FontRole.Latin, FontWeight.Bold) is { } file)
        {
            font = RL.LoadFontEx(file.Path, AtlasSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.Texture.Id != RL.GetFontDefault().Texture.Id)
            {
                RL.GenTextureMipmaps(ref font.Texture);
                RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                FontLoaded = true;
                return;
            }
        }
        font = RL.GetFontDefault();
    }

    public bool FontLoaded { get; }

    /// <summary>A 3D text: at its object's position, facing the camera, sized by its distance.</summary>
    internal void Draw(Text3D t, CameraView view, Render.Camera camera, int height, in SceneShade shade)
    {
        if (t.Text.Length == 0) return;
        var (screen, depth) = view.WorldToScreen(t.Transform.Position);
        if (depth <= camera.NearPlane || float.IsNaN(screen.X)) return;
        float pixels = t.Height * height / (2 * depth * view.Projection.TanHalfHeight);
        float size = pixels * CapFill / CapShare;
        // Under the interface's veil by where the text stands.
        float k = shade.At(screen);
        var darken = new Core.Color(k, k, k, 1);
        var color = SceneRenderer.ToRaylib(t.Color * darken);
        float textWidth = Measure(t.Text, size);
        var at = new Vector2(screen.X - (textWidth / 2), screen.Y - (size * CapMiddle));
        var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.25f));
        DrawLine(t.Text, at + new Vector2(pixels * 0.055f, pixels * 0.07f), size, shadow);
        if (t.OutlineColor.A > 0 && t.OutlineWidth > 0)
        {
            // Eight copies round the letters make the border; the text itself goes on top.
            var outline = SceneRenderer.ToRaylib(t.OutlineColor.WithAlpha(t.OutlineColor.A * t.Color.A) * darken);
            float w = MathF.Max(1, pixels * t.OutlineWidth);
            for (int i = 0; i < 8; i++)
            {
                float angle = i * MathF.PI / 4;
                DrawLine(t.Text, at + new Vector2(MathF.Cos(angle) * w, MathF.Sin(angle) * w), size, outline);
            }
        }
        DrawLine(t.Text, at, size, color);
    }

    public float Measure(string text, float size)
    {
        float scale = size / font.BaseSize;
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += Advance(rune.Value) * scale;
        return w;
    }

    public void DrawLine(string text, Vector2 at, float size, Raylib_cs.Color color)
    {
        float scale = size / font.BaseSize;
        foreach (var rune in text.EnumerateRunes())
        {
            RL.DrawTextCodepoint(font, rune.Value, at, size, color);
            // The position is a by-value copy, so moving it leaves the caller's unchanged.
            at.X += Advance(rune.Value) * scale;
        }
    }

    private unsafe float Advance(int codepoint)
    {
        int index = RL.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        // In pixels at the font's base size, hence the callers' scale; a glyph with no advance
        // takes its atlas rectangle's width.
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

    public void Dispose()
    {
        // The default font belongs to raylib and is left to it.
        if (FontLoaded) RL.UnloadFont(font);
    }
}
