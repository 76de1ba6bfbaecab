using System.Numerics;
using Raylib_cs;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Draws the scene's renderers (opaque ones first, then the see-through ones from far to near), particle
/// bursts and 3D texts with the lit shader, through the camera's <see cref="CameraView"/>.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly MeshLibrary meshes = new();
    private readonly LitShader shader = new();
    private readonly TextPainter text = new();
    private Raylib_cs.Material material;
    private DrawItem[] transparent = new DrawItem[64];
    private int transparentCount;

    public SceneRenderer()
    {
        material = RL.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public MeshLibrary Meshes => meshes;
    public LitShader Shader => shader;
    public Raylib_cs.Material Material => material;
    public bool ShaderValid => shader.IsValid;
    public bool FontLoaded => text.FontLoaded;

    public void Draw(Scene scene, int width, int height)
    {
        var registry = scene.Rendering;
        var camera = registry.MainCamera;
        if (camera is null)
        {
            RL.ClearBackground(RColor.Black);
            return;
        }
        RL.ClearBackground(ToRaylib(camera.BackgroundColor));
        var view = new CameraView(camera, width, height);
        view.Begin();

        shader.SetScene(Lighting(registry, camera));
        transparentCount = 0;
        var eye = view.Camera.Position;
        // The registry's own lists: a foreach over an interface would allocate an enumerator every frame.
        foreach (var r in registry.renderers)
        {
            if (!r.Visible) continue;
            var m = r.Material;
            if (m.IsTransparent)
            {
                Queue(r, eye);
                continue;
            }
            DrawRenderer(r);
        }
        DrawTransparent();
        DrawFlashes(registry, camera.Transform.Rotation);
        DrawBursts(registry);

        CameraView.End();

        foreach (var t in registry.texts) text.Draw(t, view, camera, height);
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

    private void DrawRenderer(MeshRenderer r)
    {
        var m = r.Material;
        shader.SetSurface(m.Gloss, m.Unlit, m.Emission, r.Mesh == PrimitiveMesh.SoftDisc, m.FloorFog);
        DrawMesh(r.Mesh, r.Transform.LocalToWorld, m.Color);
    }

    private void DrawMesh(PrimitiveMesh kind, Matrix4x4 world, Core.Color color)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        // System.Numerics matrices are row-vector; raylib wants them the other way round.
        RL.DrawMesh(meshes[kind], material, Matrix4x4.Transpose(MeshLibrary.LocalOffset(kind) * world));
    }

    private void Queue(MeshRenderer r, Vector3 eye)
    {
        if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
        transparent[transparentCount++] = new DrawItem(r, Vector3.DistanceSquared(eye, r.Transform.Position));
    }

    private void DrawTransparent()
    {
        if (transparentCount == 0) return;
        SortFarthestFirst();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Thin see-through surfaces (a shadow, a flash) show from both sides.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < transparentCount; i++) DrawRenderer(transparent[i].Renderer);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Array.Clear(transparent, 0, transparentCount);
    }

    /// <summary>An insertion sort: there are only a few see-through surfaces, and it allocates nothing.</summary>
    private void SortFarthestFirst()
    {
        for (int i = 1; i < transparentCount; i++)
        {
            var item = transparent[i];
            int j = i - 1;
            while (j >= 0 && transparent[j].DistanceSquared < item.DistanceSquared)
            {
                transparent[j + 1] = transparent[j];
                j--;
            }
            transparent[j + 1] = item;
        }
    }

    /// <summary>The surface of every burst's pieces; their light of their own is the burst's.</summary>
    internal const float PieceGloss = 0.3f;
    internal const float PieceEmission = 0.35f;

    private void DrawBursts(RenderRegistry registry)
    {
        foreach (var burst in registry.bursts)
        {
            if (!burst.IsPlaying) continue;
            shader.SetSurface(PieceGloss, false, burst.Emission, false);
            foreach (ref readonly var p in burst.Particles)
            {
                if (!p.Alive) continue;
                var (world, color) = PieceLook(burst, p);
                DrawMesh(burst.Mesh, world, color);
            }
        }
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
            shader.SetSurface(0, true, 0, true, false, burst.FlashRing);
            DrawMesh(PrimitiveMesh.SoftDisc, world, color);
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
        shader.Dispose();
        meshes.Dispose();
    }

    private readonly record struct DrawItem(MeshRenderer Renderer, float DistanceSquared);
}
