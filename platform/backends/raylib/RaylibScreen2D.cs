using System.Numerics;
using Raylib_cs;
using Rollway.Platform.Core;
using Rollway.Platform.Text;
using Rollway.Platform.UI;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// The interface drawn over the scene with premultiplied-alpha blending. Sprites become mipmapped textures
/// with trilinear filtering on first use; glyph atlas pages are uploaded again whenever they gained glyphs.
/// Edges are put on whole pixels, so that art drawn at its own size stays sharp.
///
/// The draws of a frame are kept until <see cref="End"/>, or, after <see cref="DeferNext"/>, until the window has
/// looked at them (<see cref="PlanCover"/>) and drawn the scene: an opaque layer over the whole window hides the
/// scene and every draw before it, which are then not drawn at all, and the first black veil is drawn by
/// darkening the scene and the draws before it (<see cref="SceneShade"/>). Darkening each of them by the veil's
/// factor gives exactly the picture the veil laid over them would, because every blend here is linear in colour.
/// </summary>
internal sealed unsafe class RaylibScreen2D : IScreen2D, IDisposable
{
    private readonly List<uint> textures = [];
    private byte[] pageScratch = [];
    private Draw[] draws = new Draw[256];
    private int drawCount;
    private bool deferred;

    /// <summary>The next interface is kept until <see cref="Replay"/> rather than drawn at its end.</summary>
    public void DeferNext() => deferred = true;

    public void Begin() => drawCount = 0;

    public void FillRect(Rect2D rect, Core.Color color) => Add(new Draw(DrawKind.Fill, rect, color));

    public void DrawSprite(Sprite sprite, Rect2D rect, Core.Color tint, float borderScale)
        => Add(new Draw(DrawKind.Sprite, rect, tint) { Sprite = sprite, Scale = borderScale });

    public void DrawText(TextLayout layout, ReadOnlySpan<char> text, Rect2D box, float scale, Core.Color color)
        => Add(new Draw(DrawKind.Text, box, color) { Layout = layout, Scale = scale });

    public void End()
    {
        if (deferred)
        {
            deferred = false;
            return;
        }
        Replay(new InterfaceCover(0, -1, SceneShade.None, HidesScene: false));
    }

    /// <summary>What the kept interface does to a scene of this size under it.</summary>
    public InterfaceCover PlanCover(int width, int height)
    {
        int opaque = -1;
        for (int i = drawCount - 1; i >= 0 && opaque < 0; i--)
        {
            ref readonly var d = ref draws[i];
            if (d.Kind == DrawKind.Fill && d.Color.A >= 1 && Covers(Snapped(d.Rect), 0, 0, width, height)) opaque = i;
        }
        int first = Math.Max(opaque, 0);
        bool hidden = opaque >= 0;
        // The first black veil under which everything drawn before it lies.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = first; i < drawCount; i++)
        {
            ref readonly var d = ref draws[i];
            if (d.Kind == DrawKind.Fill && d.Color.A is > 0 and < 1 && d.Color.R == 0 && d.Color.G == 0 && d.Color.B == 0)
            {
                var area = Snapped(d.Rect);
                if (x0 > x1 || Covers(area, x0, y0, x1, y1))
                {
                    return new InterfaceCover(first, i, new SceneShade(new Rect2D(area.X, area.Y, area.Width, area.Height), 1 - d.Color.A), hidden);
                }
            }
            // Only what lies in the window counts: the veil need not cover what nobody sees.
            var drawn = Snapped(d.Rect);
            x0 = MathF.Min(x0, MathF.Max(drawn.X, 0));
            y0 = MathF.Min(y0, MathF.Max(drawn.Y, 0));
            x1 = MathF.Max(x1, MathF.Min(drawn.X + drawn.Width, width));
            y1 = MathF.Max(y1, MathF.Min(drawn.Y + drawn.Height, height));
        }
        return new InterfaceCover(first, -1, SceneShade.None, hidden);
    }

    /// <summary>Draws the kept interface over the scene as <paramref name="cover"/> planned it.</summary>
    public void Replay(in InterfaceCover cover)
    {
        // The scene's batch (its 3D texts) goes out under its own blending first.
        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        var darken = new Core.Color(cover.Shade.Factor, cover.Shade.Factor, cover.Shade.Factor, 1);
        for (int i = cover.FirstShown; i < drawCount; i++)
        {
            if (i == cover.Veil) continue;
            ref readonly var d = ref draws[i];
            var color = i < cover.Veil ? d.Color * darken : d.Color;
            switch (d.Kind)
            {
                case DrawKind.Fill:
                    RL.DrawRectangleRec(Snapped(d.Rect), Premultiplied(color));
                    break;
                case DrawKind.Sprite:
                    Sprite(d.Sprite!, d.Rect, color, d.Scale);
                    break;
                default:
                    Text(d.Layout!, d.Rect, d.Scale, color);
                    break;
            }
        }
        RL.EndBlendMode();
        // The references go, so that a replaced sprite or layout is not kept alive by an old frame.
        Array.Clear(draws, 0, drawCount);
        drawCount = 0;
    }

    private void Add(in Draw draw)
    {
        if (drawCount == draws.Length) Array.Resize(ref draws, draws.Length * 2);
        draws[drawCount++] = draw;
    }

    private static bool Covers(Rectangle r, float x0, float y0, float x1, float y1)
        => r.X <= x0 && r.Y <= y0 && r.X + r.Width >= x1 && r.Y + r.Height >= y1;

    private void Sprite(Sprite sprite, Rect2D rect, Core.Color tint, float borderScale)
    {
        var texture = TextureOf(sprite);
        var color = Premultiplied(tint);
        var b = sprite.Border;
        if (!b.IsSliced)
        {
            RL.DrawTexturePro(texture, new Rectangle(0, 0, sprite.Width, sprite.Height),
                Snapped(rect.X, rect.Y, rect.X + rect.Width, rect.Y + rect.Height), Vector2.Zero, 0, color);
            return;
        }
        // Corners keep their size unless the rectangle is too small for both of a pair.
        float left = b.Left * borderScale, right = b.Right * borderScale;
        float top = b.Top * borderScale, bottom = b.Bottom * borderScale;
        if (left + right > rect.Width)
        {
            float k = rect.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (top + bottom > rect.Height)
        {
            float k = rect.Height / (top + bottom);
            top *= k;
            bottom *= k;
        }
        Span<float> dx = [Round(rect.X), Round(rect.X + left), Round(rect.X + rect.Width - right), Round(rect.X + rect.Width)];
        Span<float> dy = [Round(rect.Y), Round(rect.Y + top), Round(rect.Y + rect.Height - bottom), Round(rect.Y + rect.Height)];
        Span<float> sx = [0, b.Left, sprite.Width - b.Right, sprite.Width];
        Span<float> sy = [0, b.Top, sprite.Height - b.Bottom, sprite.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (sw <= 0 || sh <= 0 || w <= 0 || h <= 0) continue;
                RL.DrawTexturePro(texture, new Rectangle(sx[col], sy[row], sw, sh), new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0, color);
            }
        }
    }

    private void Text(TextLayout layout, Rect2D box, float scale, Core.Color color)
    {
        var engine = TextEngine.Shared;
        float wanted = layout.AppliedSize * scale;
        var glyphs = layout.Glyphs;
        // New glyphs first, so that each page that gained some is uploaded once, not once per glyph.
        for (int i = 0; i < glyphs.Length; i++) engine.GetGlyph(glyphs[i].Key, wanted);
        var pages = engine.Atlas.Pages;
        var tint = Premultiplied(color);
        var origin = box.Min;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = engine.GetGlyph(glyphs[i].Key, wanted);
            if (g.Source.IsEmpty) continue;
            var texture = TextureOf(pages[g.Page]);
            float ratio = wanted / g.PixelSize;
            var pen = origin + (glyphs[i].Origin * scale);
            float x = pen.X + (g.Offset.X * ratio), y = pen.Y + (g.Offset.Y * ratio);
            // Glyphs drawn at the size they were rasterised at land on whole pixels, as they were drawn.
            if (MathF.Abs(ratio - 1) < 0.01f)
            {
                x = MathF.Round(x);
                y = MathF.Round(y);
            }
            RL.DrawTexturePro(texture, new Rectangle(g.Source.X, g.Source.Y, g.Source.Width, g.Source.Height),
                new Rectangle(x, y, g.Source.Width * ratio, g.Source.Height * ratio), Vector2.Zero, 0, tint);
        }
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (sprite.DeviceData is DeviceTexture own && ReferenceEquals(own.Owner, this)) return own.Texture;
        Texture2D texture;
        fixed (byte* pixels = sprite.Pixels)
        {
            texture = Upload(pixels, sprite.Width, sprite.Height, PixelFormat.UncompressedR8G8B8A8);
        }
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        sprite.DeviceData = new DeviceTexture(this, texture);
        return texture;
    }

    private Texture2D TextureOf(AtlasPage page)
    {
        if (page.DeviceData is DeviceTexture own && ReferenceEquals(own.Owner, this))
        {
            if (own.Version != page.Version)
            {
                fixed (byte* data = Expanded(page)) RL.UpdateTexture(own.Texture, data);
                own.Version = page.Version;
            }
            return own.Texture;
        }
        Texture2D texture;
        // White with the coverage as alpha, premultiplied: both channels carry the coverage.
        fixed (byte* data = Expanded(page))
        {
            texture = Upload(data, page.Width, page.Height, PixelFormat.UncompressedGrayAlpha);
        }
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        page.DeviceData = new DeviceTexture(this, texture) { Version = page.Version };
        return texture;
    }

    private byte[] Expanded(AtlasPage page)
    {
        var coverage = page.Coverage;
        if (pageScratch.Length != coverage.Length * 2) pageScratch = new byte[coverage.Length * 2];
        for (int i = 0; i < coverage.Length; i++)
        {
            pageScratch[2 * i] = coverage[i];
            pageScratch[(2 * i) + 1] = coverage[i];
        }
        return pageScratch;
    }

    private Texture2D Upload(byte* data, int width, int height, PixelFormat format)
    {
        uint id = Rlgl.LoadTexture(data, width, height, format, 1);
        textures.Add(id);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = format };
    }

    private static Rectangle Snapped(Rect2D r) => Snapped(r.X, r.Y, r.X + r.Width, r.Y + r.Height);

    private static Rectangle Snapped(float x0, float y0, float x1, float y1)
    {
        float left = Round(x0), top = Round(y0);
        return new Rectangle(left, top, Round(x1) - left, Round(y1) - top);
    }

    private static float Round(float v) => MathF.Round(v);

    internal static Raylib_cs.Color Premultiplied(Core.Color c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return SceneRenderer.ToRaylib(new Core.Color(c.R * a, c.G * a, c.B * a, a));
    }

    public void Dispose()
    {
        foreach (var id in textures) Rlgl.UnloadTexture(id);
        textures.Clear();
    }

    private enum DrawKind
    {
        Fill,
        Sprite,
        Text,
    }

    /// <summary>One kept draw: a fill, a sprite (with its border scale) or a laid-out text (with its scale).</summary>
    private record struct Draw(DrawKind Kind, Rect2D Rect, Core.Color Color)
    {
        public Sprite? Sprite { get; init; }
        public TextLayout? Layout { get; init; }
        public float Scale { get; init; }
    }

    private sealed class DeviceTexture(RaylibScreen2D owner, Texture2D texture)
    {
        public RaylibScreen2D Owner { get; } = owner;
        public Texture2D Texture { get; } = texture;
        public int Version { get; set; }
    }
}
