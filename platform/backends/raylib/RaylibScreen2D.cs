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
/// A software renderer pays for every pixel's texture reads, blending and program, so the same picture is drawn
/// the cheapest way that gives it to the bit: what is drawn at its own size (most of the art on a 1080 x 1920
/// window) is read from a copy without mipmaps, nearest, which is what the smooth read gives there; a card's body
/// of one opaque colour is filled without a texture or blending; fills use a program that only passes their
/// colour on; and a backdrop over the whole window is cleared to. <see cref="Shortcuts"/> off draws it all the
/// plain way, to compare.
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
    private readonly Queue<Sprite> toPrepare = new();
    private byte[] pageScratch = [];
    private Draw[] draws = new Draw[256];
    private int drawCount;
    private bool deferred;
    private FillShader? fills;
    private Pass pass;

    /// <summary>How far short of a pixel's edge a reach stops, so that rounding never takes it into a texel it must not read.</summary>
    private const float Slack = 1e-3f;

    /// <summary>
    /// Off, every draw is a blended quad of raylib's own, every sprite read smoothly from its mipmaps: the picture
    /// that the cheaper ways of drawing the same must give, to the bit.
    /// </summary>
    internal bool Shortcuts { get; set; } = true;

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
        PrepareGlyphs();
        Replay(new InterfaceCover(0, -1, SceneShade.None, HidesScene: false));
    }

    /// <summary>
    /// The kept interface's new glyphs, rasterised, and the glyph pages that gained them uploaded, before anything of the
    /// frame is drawn: on a software renderer, writing to a texture that draws of this frame already read makes it
    /// finish all of them first, in the middle of the frame. Each page that gained glyphs is uploaded once, not once
    /// per glyph. Called before every <see cref="Replay"/> of a frame.
    /// </summary>
    public void PrepareGlyphs()
    {
        var engine = TextEngine.Shared;
        for (int i = 0; i < drawCount; i++)
        {
            ref readonly var d = ref draws[i];
            if (d.Kind != DrawKind.Text || d.Layout is not { } layout) continue;
            float wanted = layout.AppliedSize * d.Scale;
            foreach (ref readonly var glyph in layout.Glyphs) engine.GetGlyph(glyph.Key, wanted);
        }
        foreach (var page in engine.Atlas.Pages)
        {
            if (page.DeviceData is DeviceTexture own && ReferenceEquals(own.Owner, this) && own.Version != page.Version) TextureOf(page, sharp: false);
        }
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
        pass = Pass.Textured;
        var darken = new Core.Color(cover.Shade.Factor, cover.Shade.Factor, cover.Shade.Factor, 1);
        for (int i = cover.FirstShown; i < drawCount; i++)
        {
            if (i == cover.Veil) continue;
            ref readonly var d = ref draws[i];
            var color = i < cover.Veil ? d.Color * darken : d.Color;
            switch (d.Kind)
            {
                case DrawKind.Fill when i == cover.FirstShown && cover.HidesScene && Shortcuts:
                    // The backdrop that hides the scene is the picture's first layer: clearing to it costs next to nothing.
                    GlClear.Colors(Premultiplied(color));
                    break;
                case DrawKind.Fill:
                    Fill(Snapped(d.Rect), Premultiplied(color));
                    break;
                case DrawKind.Sprite:
                    Sprite(d.Sprite!, d.Rect, color, d.Scale);
                    break;
                default:
                    Text(d.Layout!, d.Rect, d.Scale, color);
                    break;
            }
        }
        Use(Pass.Textured);
        RL.EndBlendMode();
        // The references go, so that a replaced sprite or layout is not kept alive by an old frame.
        Array.Clear(draws, 0, drawCount);
        drawCount = 0;
    }

    /// <summary>
    /// Switches between textured draws, fills and opaque fills, sending out what the batch holds first: raylib
    /// changes its program in the batch's own time, but the blending at once.
    /// </summary>
    private void Use(Pass next)
    {
        if (next == pass) return;
        Rlgl.DrawRenderBatchActive();
        fills ??= new FillShader();
        // Without a program of its own raylib's draws the fills just the same, only dearer.
        if (fills.IsValid && (next == Pass.Textured) != (pass == Pass.Textured))
        {
            if (next == Pass.Textured) RL.EndShaderMode();
            else RL.BeginShaderMode(fills.Shader);
        }
        if (next == Pass.OpaqueFill) Rlgl.DisableColorBlend();
        else if (pass == Pass.OpaqueFill) Rlgl.EnableColorBlend();
        pass = next;
    }

    /// <summary>A rectangle of one colour (premultiplied); an opaque one overwrites what is under it, unblended.</summary>
    private void Fill(Rectangle rect, Raylib_cs.Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        Use(!Shortcuts ? Pass.Textured : color.A == 255 ? Pass.OpaqueFill : Pass.Fill);
        RL.DrawRectangleRec(rect, color);
    }

    private void Add(in Draw draw)
    {
        if (drawCount == draws.Length) Array.Resize(ref draws, draws.Length * 2);
        draws[drawCount++] = draw;
    }

    private static bool Covers(Rectangle r, float x0, float y0, float x1, float y1)
        => r.X <= x0 && r.Y <= y0 && r.X + r.Width >= x1 && r.Y + r.Height >= y1;

    /// <summary>
    /// A sprite, its nine slices stretched as <see cref="IScreen2D.DrawSprite"/> says. A slice drawn at its own size, or
    /// stretched along rows (or columns) that hold one colour along the stretch, is read texel by texel, which is what
    /// smooth filtering gives there; a body of one opaque colour is filled as far as its colour reaches, as the
    /// texture would draw it. Only slices drawn smaller than their texels need the mipmaps.
    /// </summary>
    private void Sprite(Sprite sprite, Rect2D rect, Core.Color tint, float borderScale)
    {
        var texture = TextureOf(sprite);
        var color = Premultiplied(tint);
        var b = sprite.Border;
        if (!b.IsSliced)
        {
            var to = Snapped(rect.X, rect.Y, rect.X + rect.Width, rect.Y + rect.Height);
            bool own = Shortcuts && to.Width == sprite.Width && to.Height == sprite.Height;
            Piece(texture, own, new Rectangle(0, 0, sprite.Width, sprite.Height), to, color);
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
        var regions = texture.Regions ??= SpriteRegions.Of(sprite);

        // How far the body reaches, in window pixels: into each edge as far as its colour does, the middle whole.
        var fill = default(Raylib_cs.Color);
        bool body = Shortcuts && regions.Body is { } inside && BodyFill(inside, color, out fill)
            && dx[2] - dx[1] >= sx[2] - sx[1] && dy[2] - dy[1] >= sy[2] - sy[1] && dx[2] > dx[1] && dy[2] > dy[1];
        float bodyTop = dy[1], bodyBottom = dy[2], bodyLeft = dx[1], bodyRight = dx[2];
        if (body)
        {
            bodyTop = dy[0] + Reach(regions.BodyTop, sy[1] - sy[0], dy[1] - dy[0]);
            bodyBottom = dy[2] + ReachBack(regions.BodyBottom - sy[2], sy[3] - sy[2], dy[3] - dy[2]);
            bodyLeft = dx[0] + Reach(regions.BodyLeft, sx[1] - sx[0], dx[1] - dx[0]);
            bodyRight = dx[2] + ReachBack(regions.BodyRight - sx[2], sx[3] - sx[2], dx[3] - dx[2]);
        }
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (sw <= 0 || sh <= 0 || w <= 0 || h <= 0) continue;
                bool sharpX = w == sw || (col == 1 && w > sw && regions.RowsEven(row));
                bool sharpY = h == sh || (row == 1 && h > sh && regions.ColumnsEven(col));
                var from = new Rectangle(sx[col], sy[row], sw, sh);
                var to = new Rectangle(dx[col], dy[row], w, h);
                if (body && (row == 1 || col == 1))
                {
                    // What the body leaves of an edge: the part beyond its reach, read from the same texels as before.
                    (float cut0, float cut1) = row == 1 ? (col == 0 ? (dx[0], bodyLeft) : col == 2 ? (bodyRight, dx[3]) : (0, 0))
                        : row == 0 ? (dy[0], bodyTop) : (bodyBottom, dy[3]);
                    if (cut1 <= cut0) continue;
                    if (row == 1) Cut(ref from, ref to, cut0, cut1, horizontal: true);
                    else Cut(ref from, ref to, cut0, cut1, horizontal: false);
                }
                Piece(texture, Shortcuts && sharpX && sharpY, from, to, color);
            }
        }
        if (!body) return;
        Fill(new Rectangle(bodyLeft, dy[1], bodyRight - bodyLeft, dy[2] - dy[1]), fill);
        Fill(new Rectangle(dx[1], bodyTop, dx[2] - dx[1], dy[1] - bodyTop), fill);
        Fill(new Rectangle(dx[1], dy[2], dx[2] - dx[1], bodyBottom - dy[2]), fill);
    }

    /// <summary>Narrows a slice drawn from <paramref name="from"/> to <paramref name="to"/> to the window pixels from <paramref name="cut0"/> to <paramref name="cut1"/> across (or down) it.</summary>
    private static void Cut(ref Rectangle from, ref Rectangle to, float cut0, float cut1, bool horizontal)
    {
        if (horizontal)
        {
            float k = from.Width / to.Width;
            from = new Rectangle(from.X + ((cut0 - to.X) * k), from.Y, (cut1 - cut0) * k, from.Height);
            to = new Rectangle(cut0, to.Y, cut1 - cut0, to.Height);
        }
        else
        {
            float k = from.Height / to.Height;
            from = new Rectangle(from.X, from.Y + ((cut0 - to.Y) * k), from.Width, (cut1 - cut0) * k);
            to = new Rectangle(to.X, cut0, to.Width, cut1 - cut0);
        }
    }

    /// <summary>
    /// The colour the texture would give the body under this tint, when a fill can give exactly that: the texel times
    /// the tint is the tint itself under a white body, and the texel itself under a white tint.
    /// </summary>
    private static bool BodyFill(Raylib_cs.Color body, Raylib_cs.Color tint, out Raylib_cs.Color fill)
    {
        if (body is { R: 255, G: 255, B: 255, A: 255 }) fill = tint;
        else if (tint is { R: 255, G: 255, B: 255, A: 255 }) fill = body;
        else
        {
            fill = default;
            return false;
        }
        return true;
    }

    /// <summary>
    /// The first of <paramref name="pixels"/> window pixels, drawn from <paramref name="texels"/> texels (no fewer), whose
    /// filtering reads only texels from <paramref name="from"/> on: at the same size each pixel reads its own texel,
    /// stretched a pixel reads the two texels round where it falls. Rounded towards the texture, never into the body.
    /// </summary>
    private static float Reach(float from, float texels, float pixels)
    {
        if (pixels == texels) return Math.Clamp(from, 0, pixels);
        if (pixels < texels) return pixels;
        return Math.Clamp(MathF.Ceiling(((from + 0.5f) * pixels / texels) - 0.5f + Slack), 0, pixels);
    }

    /// <summary>How many of <paramref name="pixels"/> window pixels from the start, drawn from <paramref name="texels"/> texels, read only texels before <paramref name="to"/>.</summary>
    private static float ReachBack(float to, float texels, float pixels)
    {
        if (pixels == texels) return Math.Clamp(to, 0, pixels);
        if (pixels < texels) return 0;
        return Math.Clamp(MathF.Ceiling(((to - 0.5f) * pixels / texels) - 0.5f - Slack), 0, pixels);
    }

    /// <summary>A part of a sprite, read texel by texel when <paramref name="sharp"/>, else smoothly from its mipmaps.</summary>
    private void Piece(DeviceTexture texture, bool sharp, Rectangle from, Rectangle to, Raylib_cs.Color color)
    {
        Use(Pass.Textured);
        RL.DrawTexturePro(sharp ? texture.Sharp() : texture.Texture, from, to, Vector2.Zero, 0, color);
    }

    private void Text(TextLayout layout, Rect2D box, float scale, Core.Color color)
    {
        Use(Pass.Textured);
        var engine = TextEngine.Shared;
        float wanted = layout.AppliedSize * scale;
        var glyphs = layout.Glyphs;
        var pages = engine.Atlas.Pages;
        var tint = Premultiplied(color);
        var origin = box.Min;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = engine.GetGlyph(glyphs[i].Key, wanted);
            if (g.Source.IsEmpty) continue;
            float ratio = wanted / g.PixelSize;
            var pen = origin + (glyphs[i].Origin * scale);
            float x = pen.X + (g.Offset.X * ratio), y = pen.Y + (g.Offset.Y * ratio);
            // Glyphs drawn at the size they were rasterised at land on whole pixels, as they were drawn.
            if (MathF.Abs(ratio - 1) < 0.01f)
            {
                x = MathF.Round(x);
                y = MathF.Round(y);
            }
            var texture = TextureOf(pages[g.Page], sharp: Shortcuts && ratio == 1);
            RL.DrawTexturePro(texture, new Rectangle(g.Source.X, g.Source.Y, g.Source.Width, g.Source.Height),
                new Rectangle(x, y, g.Source.Width * ratio, g.Source.Height * ratio), Vector2.Zero, 0, tint);
        }
    }

    public void Prepare(IReadOnlyList<Sprite> sprites)
    {
        foreach (var sprite in sprites) toPrepare.Enqueue(sprite);
    }

    /// <summary>
    /// Uploads the next sprite handed to <see cref="Prepare"/> that is not on the device yet, with its mipmaps and its
    /// nearest copy, as its first draw would; false when none is left.
    /// </summary>
    internal bool PrepareNext()
    {
        while (toPrepare.TryDequeue(out var sprite))
        {
            if (sprite.DeviceData is DeviceTexture own && ReferenceEquals(own.Owner, this)) continue;
            TextureOf(sprite).Sharp();
            return true;
        }
        return false;
    }

    private DeviceTexture TextureOf(Sprite sprite)
    {
        if (sprite.DeviceData is DeviceTexture own && ReferenceEquals(own.Owner, this)) return own;
        Texture2D texture;
        fixed (byte* pixels = sprite.Pixels)
        {
            texture = Upload(pixels, sprite.Width, sprite.Height, PixelFormat.UncompressedR8G8B8A8);
        }
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        var device = new DeviceTexture(this, texture) { Sprite = sprite };
        sprite.DeviceData = device;
        return device;
    }

    /// <summary>The sprite's texels once more, without mipmaps, read nearest: for its parts drawn at their own size.</summary>
    private Texture2D SharpTexture(Sprite sprite)
    {
        Texture2D texture;
        fixed (byte* pixels = sprite.Pixels)
        {
            texture = Upload(pixels, sprite.Width, sprite.Height, PixelFormat.UncompressedR8G8B8A8);
        }
        RL.SetTextureFilter(texture, TextureFilter.Point);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>A glyph page, read smoothly or, for glyphs drawn at the size they were rasterised at, nearest; both kept up to date.</summary>
    private Texture2D TextureOf(AtlasPage page, bool sharp)
    {
        if (page.DeviceData is not DeviceTexture own || !ReferenceEquals(own.Owner, this))
        {
            own = new DeviceTexture(this, PageTexture(page, TextureFilter.Bilinear)) { Version = page.Version };
            page.DeviceData = own;
        }
        if (own.Version != page.Version)
        {
            fixed (byte* data = Expanded(page))
            {
                RL.UpdateTexture(own.Texture, data);
                if (own.SharpCopy is { } copy) RL.UpdateTexture(copy, data);
            }
            own.Version = page.Version;
        }
        if (!sharp) return own.Texture;
        return own.SharpCopy ??= PageTexture(page, TextureFilter.Point);
    }

    private Texture2D PageTexture(AtlasPage page, TextureFilter filter)
    {
        Texture2D texture;
        // White with the coverage as alpha, premultiplied: both channels carry the coverage.
        fixed (byte* data = Expanded(page))
        {
            texture = Upload(data, page.Width, page.Height, PixelFormat.UncompressedGrayAlpha);
        }
        RL.SetTextureFilter(texture, filter);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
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
        fills?.Dispose();
        fills = null;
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

    /// <summary>A sprite's or glyph page's texture, with its copy read nearest once one was needed.</summary>
    private sealed class DeviceTexture(RaylibScreen2D owner, Texture2D texture)
    {
        public RaylibScreen2D Owner { get; } = owner;
        public Texture2D Texture { get; } = texture;
        public int Version { get; set; }
        public Texture2D? SharpCopy { get; set; }

        /// <summary>The sprite it shows, for its nearest copy; none for a glyph page.</summary>
        public Sprite? Sprite { get; init; }

        public SpriteRegions? Regions { get; set; }

        public Texture2D Sharp() => SharpCopy ??= Owner.SharpTexture(Sprite!);
    }

    private enum Pass
    {
        Textured,
        Fill,
        OpaqueFill,
    }
}
