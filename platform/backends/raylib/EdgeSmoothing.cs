using System.Numerics;
using Raylib_cs;
using Rollway.Platform.Render;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Smooths the edges of what was drawn by laying <see cref="EdgeShader"/>'s strips along them, after the surfaces
/// and inside the same 3D view. It takes the place of a multisampled window: on a software renderer four samples
/// a pixel cost more than the rest of the frame together, and any pass over the whole picture costs as much as
/// copying it; the strips cost only the pixels along the edges, on any renderer, and the window's own picture,
/// the one a screenshot reads back, is the one shown.
///
/// The strips of a frame are worked out here, from each drawn mesh's <see cref="EdgeSet"/>, and drawn together in
/// one draw: the many small draws a strip mesh per object would need cost a software renderer more than their
/// pixels. Along each edge one face draws its strip over the other: at a crease the one that faces the eye more,
/// on a smooth surface the one that faces the eye where the other looks away (the outline). No edge of a face inside
/// another box (<see cref="BoxCover"/>) gets a strip. A sphere's outline is worked out from the eye rather than
/// taken from its triangles.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    /// <summary>Pieces of a sphere's outline: the outline of the sphere's own mesh stays within a tenth of a pixel of it at the ball's size.</summary>
    private const int OutlinePieces = 64;

    /// <summary>The part of an edge nearer than this to the eye's plane is cut off; the near plane cuts the rest.</summary>
    private const float Nearest = 0.05f;

    /// <summary>
    /// Meshes smaller than this on screen (the radius round them, in pixels) keep their edges as they are: a step
    /// or two of a pixel does not show on something so small, and their many short strips would cost more than
    /// the large ones together.
    /// </summary>
    private const float SmallestRadius = 6;

    /// <summary>Pieces of a ring's outline: within a quarter of a pixel of the round at a pickup's size.</summary>
    private const int RingPieces = 24;

    private static readonly Vector2[] Circle = MakeCircle();

    private readonly EdgeShader shader = new();
    private readonly EdgeSet?[] sets = new EdgeSet?[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly StripBatch batch = new();
    private Raylib_cs.Material drawMaterial;
    private SceneLighting lighting;
    private Matrix4x4 clip;
    private Vector3 eye;
    private float pixelsPerUnit;
    private int width;
    private int height;

    public EdgeSmoothing(MeshLibrary meshes)
    {
        drawMaterial = RL.LoadMaterialDefault();
        drawMaterial.Shader = shader.Shader;
        sets[(int)PrimitiveMesh.Cube] = EdgeSet.Of(meshes[PrimitiveMesh.Cube], numberFaces: true);
        sets[(int)PrimitiveMesh.Cylinder] = EdgeSet.Of(meshes[PrimitiveMesh.Cylinder], numberFaces: false);
        sets[(int)PrimitiveMesh.Star] = EdgeSet.Of(meshes[PrimitiveMesh.Star], numberFaces: false);
        sets[(int)PrimitiveMesh.Ring] = EdgeSet.BandOutline(MeshLibrary.RingRadius - MeshLibrary.RingTube, MeshLibrary.RingRadius + MeshLibrary.RingTube, RingPieces);
    }

    public bool IsValid => shader.IsValid;

    /// <summary>The interface's veil over the strips of this frame.</summary>
    public SceneShade Shade { get; set; } = SceneShade.None;

    /// <summary>Starts collecting strips for the view of a frame; <see cref="Draw"/> draws them.</summary>
    public void Begin(in SceneLighting frameLighting, in ViewProjection view, int pictureWidth, int pictureHeight)
    {
        lighting = frameLighting;
        clip = view.WorldToClip;
        eye = view.Position;
        pixelsPerUnit = pictureHeight / (2 * view.TanHalfHeight);
        width = pictureWidth;
        height = pictureHeight;
        batch.Clear();
    }

    /// <summary>
    /// The strips of one drawn mesh, placed by <paramref name="world"/> (row vectors, as System.Numerics has it),
    /// with its surface's colour and material, and for a box the faces of it that lie inside another box.
    /// </summary>
    public void Add(PrimitiveMesh kind, in Matrix4x4 world, Raylib_cs.Color color, float gloss, bool unlit, float emission, bool floorFog, int hiddenFaces = 0)
    {
        if (!InView(world)) return;
        var surface = new StripMaterial(color, gloss, emission, unlit, floorFog);
        if (kind == PrimitiveMesh.Sphere)
        {
            AddOutline(world, surface);
            return;
        }
        if (sets[(int)kind] is not { } set) return;
        Matrix4x4.Invert(world, out var inverse);
        var normals = Matrix4x4.Transpose(inverse);
        foreach (ref readonly var e in set.Edges.AsSpan())
        {
            var a = Vector3.Transform(e.A, world);
            var b = Vector3.Transform(e.B, world);
            var toEye = eye - ((a + b) * 0.5f);
            var normal = Vector3.Normalize(Vector3.TransformNormal(e.Normal, normals));
            float facing = Hidden(hiddenFaces, e.Face) ? -1 : Vector3.Dot(normal, toEye);
            bool first;
            if (e.Open)
            {
                if (facing <= 0) continue;
                first = true;
            }
            else
            {
                // An edge of a face inside another box lies inside that box or on its surface, where the surface
                // goes on: a strip there would only show as a line, across the ball's shadow say.
                if (Hidden(hiddenFaces, e.Face) || Hidden(hiddenFaces, e.OtherFace)) continue;
                var other = Vector3.Normalize(Vector3.TransformNormal(e.OtherNormal, normals));
                float otherFacing = Hidden(hiddenFaces, e.OtherFace) ? -1 : Vector3.Dot(other, toEye);
                if (e.Crease)
                {
                    if (MathF.Max(facing, otherFacing) <= 0) continue;
                    first = facing >= otherFacing;
                }
                else if (facing > 0 != otherFacing > 0)
                {
                    first = facing > 0;
                }
                else
                {
                    continue;
                }
                if (!first) normal = other;
            }
            Strip(a, b, normal, Vector3.TransformNormal(first ? e.Away : e.OtherAway, world), surface);
        }
    }

    /// <summary>Draws the strips collected since <see cref="Begin"/>, inside the frame's 3D view.</summary>
    public void Draw()
    {
        if (batch.Count == 0) return;
        var mesh = batch.Upload();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // A strip's corners go round it either way, depending on how its edge lies on screen.
        Rlgl.DisableBackfaceCulling();
        shader.SetScene(lighting);
        shader.SetView(clip, eye, width, height);
        shader.SetShade(Shade, height);
        RL.DrawMesh(mesh, drawMaterial, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static bool Hidden(int hiddenFaces, int face) => ((hiddenFaces >> face) & 1) != 0;

    /// <summary>Whether a unit mesh placed by <paramref name="world"/> is on screen and large enough there to smooth.</summary>
    private bool InView(in Matrix4x4 world)
    {
        var size = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        float radius = 0.5f * size.Length();
        var c = Vector4.Transform(new Vector4(world.Translation, 1), clip);
        // Round the eye, or reaching behind it: too near to judge by its size.
        if (c.W <= radius) return true;
        float pixels = radius * pixelsPerUnit / c.W;
        if (pixels < SmallestRadius) return false;
        var at = Window(c);
        return at.X > -pixels && at.X < width + pixels && at.Y > -pixels && at.Y < height + pixels;
    }

    /// <summary>The circle where the eye's lines just touch a sphere of the unit mesh's size, placed by <paramref name="world"/>.</summary>
    private void AddOutline(in Matrix4x4 world, in StripMaterial surface)
    {
        var centre = world.Translation;
        float radius = 0.5f * new Vector3(world.M11, world.M12, world.M13).Length();
        var axis = centre - eye;
        float distance = axis.Length();
        if (distance <= radius * 1.01f) return;
        axis /= distance;
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(axis, u);
        float k = radius / distance;
        var rimCentre = centre - (axis * (radius * k));
        float rimRadius = radius * MathF.Sqrt(1 - (k * k));
        var from = rimCentre + (rimRadius * u);
        for (int i = 1; i <= OutlinePieces; i++)
        {
            var c = Circle[i % OutlinePieces];
            var to = rimCentre + (rimRadius * ((c.X * u) + (c.Y * v)));
            var middle = (from + to) * 0.5f;
            // The last pixels inside an outline see the sphere a little less than edge-on.
            var normal = Vector3.Normalize(((middle - centre) / radius) + (0.1f * Vector3.Normalize(eye - middle)));
            Strip(from, to, normal, middle - rimCentre, surface);
            from = to;
        }
    }

    /// <summary>A strip along the edge from <paramref name="a"/> to <paramref name="b"/>, on the side <paramref name="away"/> points to.</summary>
    private void Strip(Vector3 a, Vector3 b, Vector3 normal, Vector3 away, in StripMaterial surface)
    {
        var ca = Vector4.Transform(new Vector4(a, 1), clip);
        var cb = Vector4.Transform(new Vector4(b, 1), clip);
        if (ca.W < Nearest && cb.W < Nearest) return;
        if (ca.W < Nearest)
        {
            float t = (Nearest - ca.W) / (cb.W - ca.W);
            ca = Vector4.Lerp(ca, cb, t);
            a = Vector3.Lerp(a, b, t);
        }
        else if (cb.W < Nearest)
        {
            float t = (Nearest - cb.W) / (ca.W - cb.W);
            cb = Vector4.Lerp(cb, ca, t);
            b = Vector3.Lerp(b, a, t);
        }
        var sa = Window(ca);
        var sb = Window(cb);
        var d = sb - sa;
        if (d.LengthSquared() < 0.25f) return;

        // Across the edge along the screen's axis nearer to its normal: each column (or row) of pixels it crosses
        // is then covered by the share of it on the face's side.
        bool xMajor = MathF.Abs(d.X) >= MathF.Abs(d.Y);
        var major = xMajor ? Vector2.UnitX : Vector2.UnitY;
        var minor = xMajor ? Vector2.UnitY : Vector2.UnitX;
        float along = xMajor ? d.X : d.Y;
        // Which side of the edge's line a step away from the face lands on.
        float step = 0.01f * (eye - a).Length() / MathF.Max(away.Length(), 1e-6f);
        var co = Vector4.Transform(new Vector4(a + (away * step), 1), clip);
        var so = co.W > Nearest ? Window(co) - sa : Vector2.Zero;
        float across = Vector2.Dot(so, minor) - (Vector2.Dot(so, major) * Vector2.Dot(d, minor) / along);
        bool positive = across >= 0;
        float side = positive ? 1 : -1;
        // From a little inside the edge, so that no pixel the edge's own triangles just miss is missed again, to
        // a little over the pixel beyond it; and half a pixel past each end.
        var past = major * (along >= 0 ? 0.5f : -0.5f);
        var inner = minor * (side * -0.25f);
        var outer = minor * (side * 1.25f);
        float flags = EdgeShader.Pack(surface.Gloss, surface.Emission, surface.Unlit, surface.FloorFog, xMajor, positive);
        batch.Add(a, b, -past + inner, -past + outer, past + inner, past + outer, new Vector4(sa, sb.X, sb.Y), normal, surface.Color, flags);
    }

    private Vector2 Window(Vector4 c) => new(((c.X / c.W * 0.5f) + 0.5f) * width, ((c.Y / c.W * 0.5f) + 0.5f) * height);

    private static Vector2[] MakeCircle()
    {
        var circle = new Vector2[OutlinePieces];
        for (int i = 0; i < OutlinePieces; i++)
        {
            float angle = i * MathF.PI * 2 / OutlinePieces;
            circle[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return circle;
    }

    public void Dispose()
    {
        batch.Dispose();
        shader.Dispose();
    }

    private readonly record struct StripMaterial(Raylib_cs.Color Color, float Gloss, float Emission, bool Unlit, bool FloorFog);
}
