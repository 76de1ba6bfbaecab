using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.Render;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Everything the scene's picture is drawn from in one frame: the picture's size and veil, the camera and the
/// light, and each renderer's mesh, place and surface, as <see cref="SceneRenderer"/> reads them. Two pictures
/// that agree draw the same pixels. Where only renderers differ, only the pixels where they stood and stand can
/// change: the depth test, the order of the draws among the others and their edges stay as they were. Anything
/// else that differs (the camera, the light, a 3D text, a burst under way) changes the whole picture.
/// </summary>
internal sealed class ScenePicture
{
    /// <summary>Pixels round a renderer's box on screen that its smoothed edges reach.</summary>
    private const int EdgeReach = 3;

    private static readonly Vector3[] Corners = MakeCorners();

    private Item[] items = new Item[128];
    private int itemCount;
    private Words[] texts = new Words[4];
    private int textCount;
    private Whole whole;

    /// <summary>Takes down the scene as it stands, for a picture of this size under this veil (hidden: not drawn at all).</summary>
    public void Capture(Scene scene, int width, int height, bool smoothEdges, in SceneShade shade, bool hidden)
    {
        var registry = scene.Rendering;
        var camera = registry.MainCamera;
        var light = registry.MainLight;
        int playing = 0;
        foreach (var burst in registry.bursts)
        {
            if (burst.IsPlaying) playing++;
        }
        whole = new Whole(width, height, smoothEdges, shade, hidden, playing, camera, camera is null ? default : new Lens(camera), light,
            light is null ? default : new Lamp(light));
        itemCount = 0;
        foreach (var r in registry.renderers)
        {
            if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
            var m = r.Material;
            items[itemCount++] = new Item(r, r.Visible, r.Mesh, r.Visible ? r.Transform.LocalToWorld : default, m.Color, m.Gloss, m.Unlit, m.Emission, m.FloorFog);
        }
        textCount = 0;
        foreach (var t in registry.texts)
        {
            if (textCount == texts.Length) Array.Resize(ref texts, texts.Length * 2);
            texts[textCount++] = new Words(t, t.Text, t.Color, t.Height, t.OutlineColor, t.OutlineWidth, t.Transform.Position);
        }
    }

    /// <summary>Where this picture and <paramref name="last"/> may differ, into <paramref name="into"/>.</summary>
    public void Differences(ScenePicture last, Damage into)
    {
        var w = whole;
        if (w.Hidden && last.whole.Hidden && w.Width == last.whole.Width && w.Height == last.whole.Height) return;
        if (w != last.whole || w.Bursts > 0 || w.Camera is null || !SameTexts(last))
        {
            into.AddAll();
            return;
        }
        var clip = new ViewProjection(w.Camera, w.Width / (float)Math.Max(w.Height, 1)).WorldToClip;
        int both = Math.Min(itemCount, last.itemCount);
        for (int i = 0; i < both; i++)
        {
            if (items[i] == last.items[i]) continue;
            Add(items[i], clip, into);
            Add(last.items[i], clip, into);
        }
        for (int i = both; i < itemCount; i++) Add(items[i], clip, into);
        for (int i = both; i < last.itemCount; i++) Add(last.items[i], clip, into);
    }

    /// <summary>Lets go of the scene's objects, so that a picture does not keep them alive.</summary>
    public void Forget()
    {
        Array.Clear(items, 0, itemCount);
        Array.Clear(texts, 0, textCount);
        itemCount = 0;
        textCount = 0;
        whole = default;
    }

    private bool SameTexts(ScenePicture last)
    {
        if (textCount != last.textCount) return false;
        for (int i = 0; i < textCount; i++)
        {
            if (texts[i] != last.texts[i]) return false;
        }
        return true;
    }

    private void Add(in Item item, in Matrix4x4 clip, Damage into)
    {
        if (item.Visible) into.Add(Reach(item.World, clip, whole.Width, whole.Height), whole.Width, whole.Height);
    }

    /// <summary>
    /// The pixels a unit mesh placed by <paramref name="world"/> may draw on a picture of this size, its smoothed edges
    /// with them: its box on screen, or the whole picture when the box reaches behind the eye.
    /// </summary>
    internal static PixelRect Reach(in Matrix4x4 world, in Matrix4x4 clip, int width, int height)
    {
        Span<Vector2> points = stackalloc Vector2[8];
        return Project(world, clip, width, height, points) ? Reach(points) : new PixelRect(0, 0, width, height);
    }

    /// <summary>
    /// Whether a unit mesh placed by <paramref name="world"/> may draw any pixel of <paramref name="area"/>: whether its
    /// box's outline on screen, the hull of its corners, comes within its edges' reach of the area. A long tile seen
    /// slantwise covers a thin band across the rectangle round it, and most areas near it lie outside that band.
    /// </summary>
    internal static bool Touches(in Matrix4x4 world, in Matrix4x4 clip, int width, int height, PixelRect area)
    {
        Span<Vector2> points = stackalloc Vector2[8];
        if (!Project(world, clip, width, height, points)) return true;
        if (!Reach(points).Touches(area)) return false;
        Span<Vector2> hull = stackalloc Vector2[16];
        int n = Hull(points, hull);
        // The area grown by the edges' reach, against each side of the hull (wound clockwise on screen, y down).
        float ax0 = area.X0 - EdgeReach, ay0 = area.Y0 - EdgeReach, ax1 = area.X1 + EdgeReach, ay1 = area.Y1 + EdgeReach;
        for (int i = 0; i < n; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % n];
            var outward = new Vector2(b.Y - a.Y, a.X - b.X);
            float edge = Vector2.Dot(outward, a);
            // The area's corner furthest inside along this side.
            float nearest = MathF.Min(MathF.Min(Vector2.Dot(outward, new Vector2(ax0, ay0)), Vector2.Dot(outward, new Vector2(ax1, ay0))),
                MathF.Min(Vector2.Dot(outward, new Vector2(ax0, ay1)), Vector2.Dot(outward, new Vector2(ax1, ay1))));
            if (nearest > edge) return false;
        }
        return true;
    }

    /// <summary>The box's corners on a picture of this size (y down); false when one lies behind the eye.</summary>
    private static bool Project(in Matrix4x4 world, in Matrix4x4 clip, int width, int height, Span<Vector2> into)
    {
        var toClip = world * clip;
        for (int i = 0; i < Corners.Length; i++)
        {
            var c = Vector4.Transform(new Vector4(Corners[i], 1), toClip);
            if (c.W <= 1e-3f) return false;
            into[i] = new Vector2(((c.X / c.W * 0.5f) + 0.5f) * width, (0.5f - (c.Y / c.W * 0.5f)) * height);
        }
        return true;
    }

    private static PixelRect Reach(ReadOnlySpan<Vector2> points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return PixelRect.Around(x0, y0, x1, y1, EdgeReach);
    }

    /// <summary>The convex hull of the points (monotone chain), clockwise on screen; its corner count.</summary>
    private static int Hull(Span<Vector2> points, Span<Vector2> hull)
    {
        // An insertion sort by x, then y: eight points.
        for (int i = 1; i < points.Length; i++)
        {
            var p = points[i];
            int j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = p;
        }
        int k = 0;
        for (int i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0) k--;
            hull[k++] = points[i];
        }
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0) k--;
            hull[k++] = points[i];
        }
        return k - 1;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));

    private static Vector3[] MakeCorners()
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++) corners[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        return corners;
    }

    private readonly record struct Whole(int Width, int Height, bool SmoothEdges, SceneShade Shade, bool Hidden, int Bursts,
        Render.Camera? Camera, Lens Lens, Light? Light, Lamp Lamp);

    /// <summary>What the picture takes from the camera.</summary>
    private readonly record struct Lens(Matrix4x4 Place, Core.Color Background, float FieldOfView, float MinHorizontalFieldOfView, Vector2 LensShift,
        float Near, float Far, float FogStart, float FogEnd, float FloorFogTop, float FloorFogBottom)
    {
        public Lens(Render.Camera c)
            : this(c.Transform.LocalToWorld, c.BackgroundColor, c.FieldOfView, c.MinHorizontalFieldOfView, c.LensShift, c.NearPlane, c.FarPlane,
                c.FogStart, c.FogEnd, c.FloorFogTop, c.FloorFogBottom)
        {
        }
    }

    /// <summary>What the picture takes from the light.</summary>
    private readonly record struct Lamp(Vector3 Position, Core.Color Color, float Intensity, float Range, Core.Color Ambient, Vector3 KeyDirection, float KeyIntensity)
    {
        public Lamp(Light l)
            : this(l.Transform.Position, l.Color, l.Intensity, l.Range, l.Ambient, l.KeyDirection, l.KeyIntensity)
        {
        }
    }

    private readonly record struct Item(MeshRenderer Renderer, bool Visible, PrimitiveMesh Mesh, Matrix4x4 World, Core.Color Color, float Gloss, bool Unlit,
        float Emission, bool FloorFog);

    private readonly record struct Words(Text3D Text, string Line, Core.Color Color, float Height, Core.Color Outline, float OutlineWidth, Vector3 Position);
}
