using System.Numerics;
using Raylib_cs;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Draws the scene's renderers (opaque ones from near to far, so that hidden pixels are not lit in vain, then the
/// see-through ones from far to near), the smoothing strips along their edges (<see cref="EdgeSmoothing"/>),
/// particle bursts and 3D texts with the lit shader, through the camera's <see cref="CameraView"/>.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly MeshLibrary meshes = new();
    private readonly LitShader shader = new();
    private readonly EdgeSmoothing edges;
    private readonly TextPainter text = new();
    private readonly BoxCover boxes = new();
    private readonly LitShader matte = new(matte: true);
    private readonly SoftDiscShader discs = new();
    private Raylib_cs.Material material;
    private Raylib_cs.Material matteMaterial;
    private Raylib_cs.Material discMaterial;
    private DrawItem[] opaque = new DrawItem[128];
    private int opaqueCount;
    private DrawItem[] transparent = new DrawItem[64];
    private int transparentCount;

    public SceneRenderer()
    {
        material = RL.LoadMaterialDefault();
        material.Shader = shader.Shader;
        matteMaterial = RL.LoadMaterialDefault();
        matteMaterial.Shader = matte.IsValid ? matte.Shader : shader.Shader;
        discMaterial = RL.LoadMaterialDefault();
        discMaterial.Shader = discs.Shader;
        edges = new EdgeSmoothing(meshes);
        SmoothEdges = edges.IsValid;
    }

    public MeshLibrary Meshes => meshes;
    public LitShader Shader => shader;
    public EdgeSmoothing Edges => edges;
    public Raylib_cs.Material Material => material;
    public bool ShaderValid => shader.IsValid;
    public bool EdgeShaderValid => edges.IsValid;
    public bool FontLoaded => text.FontLoaded;

    /// <summary>Whether edges are smoothed; off, the picture is drawn as it comes.</summary>
    public bool SmoothEdges { get; set; }

    /// <summary>The scene in a picture of this size, darkened under the interface's veil by <paramref name="shade"/>.</summary>
    public void Draw(Scene scene, int width, int height, in SceneShade shade)
    {
        var registry = scene.Rendering;
        var camera = registry.MainCamera;
        if (camera is null)
        {
            GlClear.All(RColor.Black);
            return;
        }
        ClearSky(camera.BackgroundColor, shade, width, height);
        var view = new CameraView(camera, width, height);
        view.Begin();

        var lighting = Lighting(registry, camera);
        SetFrame(lighting, shade, height);
        Collect(registry, view.Camera.Position, view.Projection.WorldToClip, width, height);
        for (int i = 0; i < opaqueCount; i++) DrawRenderer(opaque[i]);
        DrawTransparent();
        if (SmoothEdges) DrawEdges(lighting, view.Projection, width, height);
        DrawFlashes(registry, camera.Transform.Rotation);
        DrawBursts(registry, lighting, view.Projection, width, height);
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(transparent, 0, transparentCount);

        CameraView.End();

        foreach (var t in registry.texts) text.Draw(t, view, camera, height, shade);
    }

    /// <summary>The lights and the interface's veil of this frame, for every program that draws the scene.</summary>
    internal void SetFrame(in SceneLighting lighting, in SceneShade shade, int height)
    {
        shader.SetScene(lighting);
        shader.SetShade(shade, height);
        matte.SetScene(lighting);
        matte.SetShade(shade, height);
        discs.SetScene(lighting);
        discs.SetShade(shade, height);
        edges.Shade = shade;
    }

    /// <summary>
    /// The program and material for a surface: one without gloss is drawn without highlights, most of the
    /// track's pixels on a software renderer.
    /// </summary>
    internal (LitShader Program, Raylib_cs.Material Material) SurfaceProgram(float gloss)
        => gloss <= 0 && matte.IsValid ? (matte, matteMaterial) : (shader, material);

    /// <summary>The material of the next soft disc, drawn as a blob or as a ring.</summary>
    internal Raylib_cs.Material SoftDisc(bool ring)
    {
        discs.SetRing(ring);
        return discMaterial;
    }

    /// <summary>
    /// The part of the picture that is drawn again, the rest of it kept as it is; null for all of it. The caller
    /// has set the scissor to it.
    /// </summary>
    internal PixelRect? Clip { get; set; }

    /// <summary>
    /// The sky, darkened under the veil: a veil over the whole of what is drawn is cleared to at once, a smaller
    /// one by a clear of the veiled area's colours alone, which costs next to nothing. Clears keep to the scissor
    /// of the <see cref="Clip"/>, which is set again when done.
    /// </summary>
    private void ClearSky(Core.Color sky, in SceneShade shade, int width, int height)
    {
        var shaded = new Core.Color(sky.R * shade.Factor, sky.G * shade.Factor, sky.B * shade.Factor, sky.A);
        var drawn = Clip ?? new PixelRect(0, 0, width, height);
        if (!shade.IsNone && VeilArea(shade).Holds(drawn))
        {
            GlClear.All(ToRaylib(shaded));
            return;
        }
        GlClear.All(ToRaylib(sky));
        if (shade.IsNone) return;
        var area = VeilArea(shade);
        area = new PixelRect(Math.Max(area.X0, drawn.X0), Math.Max(area.Y0, drawn.Y0), Math.Min(area.X1, drawn.X1), Math.Min(area.Y1, drawn.Y1));
        if (!area.IsEmpty)
        {
            RL.BeginScissorMode(area.X0, area.Y0, area.Width, area.Height);
            GlClear.Colors(ToRaylib(shaded));
            RL.EndScissorMode();
        }
        if (Clip is { } kept) RL.BeginScissorMode(kept.X0, kept.Y0, kept.Width, kept.Height);
    }

    /// <summary>The pixels the veil's clear reaches.</summary>
    private static PixelRect VeilArea(in SceneShade shade)
    {
        var a = shade.Area;
        return new PixelRect((int)a.X, (int)a.Y, (int)a.X + (int)a.Width, (int)a.Y + (int)a.Height);
    }

    /// <summary>
    /// The frame's visible renderers, opaque ones nearest first, and which faces of its boxes other boxes hide. With a
    /// <see cref="Clip"/>, those that reach none of its pixels are left out: the pixels inside come out as they would
    /// with them, and a face they hide of another lies inside them, so its edge is outside the clip too.
    /// </summary>
    private void Collect(RenderRegistry registry, Vector3 eye, in Matrix4x4 worldToClip, int width, int height)
    {
        opaqueCount = 0;
        transparentCount = 0;
        // The registry's own lists: a foreach over an interface would allocate an enumerator every frame.
        foreach (var r in registry.renderers)
        {
            if (!r.Visible) continue;
            var world = r.Transform.LocalToWorld;
            if (Clip is { } part && !ScenePicture.Touches(world, worldToClip, width, height, part)) continue;
            var item = new DrawItem(r, world, Vector3.DistanceSquared(eye, world.Translation));
            if (r.Material.IsTransparent) Add(ref transparent, ref transparentCount, item);
            else Add(ref opaque, ref opaqueCount, item);
        }
        SortNearestFirst(opaque, opaqueCount);
        if (!SmoothEdges) return;
        boxes.Clear();
        for (int i = 0; i < opaqueCount; i++)
        {
            ref var item = ref opaque[i];
            if (item.Renderer.Mesh == PrimitiveMesh.Cube) item.Box = boxes.Add(item.World);
        }
        boxes.Resolve();
    }

    private static void Add(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    internal static SceneLighting Lighting(RenderRegistry registry, Render.Camera camera)
    {
        var light = registry.MainLight;
        var l = new SceneLighting
        {
            ViewPosition = camera.Transform.Position,
            FogColor = Rgb(camera.BackgroundColor),
            FogStart = camera.FogStart,
            FogEnd = camera.FogEnd,
            FloorFogTop = camera.FloorFogTop,
            FloorFogBottom = camera.FloorFogBottom,
        };
        if (light is null)
        {
            l.Ambient = Vector3.One;
            l.KeyDirection = -Vector3.UnitY;
            l.PointRange = 1;
            return l;
        }
        var c = Rgb(light.Color);
        l.Ambient = Rgb(light.Ambient);
        l.KeyDirection = Vector3.Normalize(light.KeyDirection);
        l.KeyColor = c * light.KeyIntensity;
        l.PointPosition = light.Transform.Position;
        l.PointColor = c * light.Intensity;
        l.PointRange = MathF.Max(light.Range, 0.01f);
        return l;
    }

    private void DrawRenderer(in DrawItem item)
    {
        var r = item.Renderer;
        var m = r.Material;
        if (r.Mesh == PrimitiveMesh.SoftDisc)
        {
            DrawMesh(r.Mesh, item.World, ToRaylib(m.Color), SoftDisc(ring: false));
            return;
        }
        var (program, surface) = SurfaceProgram(m.Gloss);
        program.SetSurface(m.Gloss, m.Unlit, m.Emission, m.FloorFog);
        DrawMesh(r.Mesh, item.World, ToRaylib(m.Color), surface);
    }

    private void DrawMesh(PrimitiveMesh kind, in Matrix4x4 world, RColor color) => DrawMesh(kind, world, color, material);

    private void DrawMesh(PrimitiveMesh kind, in Matrix4x4 world, RColor color, Raylib_cs.Material surface) => DrawMesh(meshes[kind], world, color, surface);

    private unsafe void DrawMesh(Mesh mesh, in Matrix4x4 world, RColor color, Raylib_cs.Material surface)
    {
        surface.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        // System.Numerics matrices are row-vector; raylib wants them the other way round.
        RL.DrawMesh(mesh, surface, Matrix4x4.Transpose(world));
    }

    private void DrawTransparent()
    {
        if (transparentCount == 0) return;
        SortFarthestFirst(transparent, transparentCount);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Thin see-through surfaces (a shadow, a flash) show from both sides.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < transparentCount; i++) DrawRenderer(transparent[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The edges of every surface drawn so far; the see-through ones are drawn already, so their edges blend over what shows through.</summary>
    private void DrawEdges(in SceneLighting lighting, in ViewProjection view, int width, int height)
    {
        edges.Begin(lighting, view, width, height);
        for (int i = 0; i < opaqueCount; i++) AddEdges(opaque[i]);
        for (int i = 0; i < transparentCount; i++) AddEdges(transparent[i]);
        edges.Draw();
    }

    private void AddEdges(in DrawItem item)
    {
        var r = item.Renderer;
        var m = r.Material;
        edges.Add(r.Mesh, item.World, ToRaylib(m.Color), m.Gloss, m.Unlit, m.Emission, m.FloorFog, item.Box >= 0 ? boxes.Hidden(item.Box) : 0);
    }

    /// <summary>Insertion sorts: there are only a few dozen renderers, and they allocate nothing.</summary>
    private static void SortFarthestFirst(DrawItem[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].DistanceSquared < item.DistanceSquared)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static void SortNearestFirst(DrawItem[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].DistanceSquared > item.DistanceSquared)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    /// <summary>The surface of every burst's pieces; their light of their own is the burst's.</summary>
    internal const float PieceGloss = 0.3f;
    internal const float PieceEmission = 0.35f;

    private void DrawBursts(RenderRegistry registry, in SceneLighting lighting, in ViewProjection view, int width, int height)
    {
        bool any = false;
        foreach (var burst in registry.bursts)
        {
            if (!burst.IsPlaying) continue;
            shader.SetSurface(PieceGloss, false, burst.Emission);
            foreach (ref readonly var p in burst.Particles)
            {
                if (!p.Alive) continue;
                var (world, color) = PieceLook(burst, p);
                DrawMesh(burst.Mesh, world, ToRaylib(color));
                any = true;
            }
        }
        if (!any || !SmoothEdges) return;
        edges.Begin(lighting, view, width, height);
        foreach (var burst in registry.bursts)
        {
            if (!burst.IsPlaying) continue;
            foreach (ref readonly var p in burst.Particles)
            {
                if (!p.Alive) continue;
                var (world, color) = PieceLook(burst, p);
                edges.Add(burst.Mesh, world, ToRaylib(color), PieceGloss, false, burst.Emission, false);
            }
        }
        edges.Draw();
    }

    /// <summary>A piece shrinks to about a third and fades out over its life.</summary>
    internal static (Matrix4x4 World, Core.Color Color) PieceLook(ParticleBurst burst, in ParticleBurst.Particle p)
    {
        float k = p.Remaining;
        float size = p.Scale * (0.35f + (0.65f * k));
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
        var c = Core.Color.Lerp(burst.Color, Core.Color.White.WithAlpha(burst.Color.A), p.Tint);
        return (world, c.WithAlpha(c.A * MathF.Min(1, k * 1.6f)));
    }

    /// <summary>
    /// Flashes face the camera and show through whatever stands in front of them: they are light, and a
    /// run that ends below the track would otherwise hide its own end. The pieces come after, over them.
    /// </summary>
    private void DrawFlashes(RenderRegistry registry, Quaternion facing)
    {
        bool any = false;
        foreach (var burst in registry.bursts)
        {
            if (!burst.IsPlaying || !burst.FlashAlive) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                any = true;
            }
            var (world, color) = FlashLook(burst, facing);
            DrawMesh(burst.FlashRing ? meshes.SoftRing : meshes[PrimitiveMesh.SoftDisc], world, ToRaylib(color), SoftDisc(burst.FlashRing));
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    /// <summary>A flash grows fast and slows (an ease-out), and fades as it grows.</summary>
    internal static (Matrix4x4 World, Core.Color Color) FlashLook(ParticleBurst burst, Quaternion facing)
    {
        float t = burst.FlashProgress;
        float grow = 1 - ((1 - t) * (1 - t) * (1 - t));
        float size = burst.FlashSize * (0.15f + (0.85f * grow));
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(burst.Origin);
        var c = burst.FlashColor;
        return (world, c.WithAlpha(c.A * (1 - t) * (1 - t)));
    }

    public static RColor ToRaylib(Core.Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    private static Vector3 Rgb(Core.Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        text.Dispose();
        edges.Dispose();
        discs.Dispose();
        matte.Dispose();
        shader.Dispose();
        meshes.Dispose();
    }

    /// <summary>A renderer of this frame, with its placement and, for a box, its number in <see cref="BoxCover"/>.</summary>
    private record struct DrawItem(MeshRenderer Renderer, Matrix4x4 World, float DistanceSquared)
    {
        public int Box { get; set; } = -1;
    }
}
