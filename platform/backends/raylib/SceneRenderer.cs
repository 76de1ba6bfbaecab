using System.Numerics;
using Raylib_cs;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Draws the scene's renderers, particle bursts and 3D texts with the lit shader. The game's world is
/// left-handed; mirroring the projection along X turns it into raylib's right-handed one without touching
/// a single position, so +X ends up on the right of the screen.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly MeshLibrary meshes = new();
    private readonly LitShader shader = new();
    private readonly TextPainter text = new();
    private Raylib_cs.Material material;
    private DrawItem[] transparent = new DrawItem[64];
    private int transparentCount;
    private static readonly FarthestFirst Order = new();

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

    public static Camera3D ToCamera(Render.Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        return new Camera3D
        {
            Position = position,
            Target = position + t.Forward,
            Up = t.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>Switches raylib to the game's left-handed world. Call right after BeginMode3D.</summary>
    public static void BeginLeftHanded()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Mirroring turns every triangle round, so the faces that point away are now the front ones.
        Rlgl.SetCullFace(0);
    }

    public static void EndLeftHanded()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
    }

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
        var cam = ToCamera(camera);
        RL.BeginMode3D(cam);
        BeginLeftHanded();

        shader.SetScene(Lighting(registry, camera));
        transparentCount = 0;
        var eye = cam.Position;
        foreach (var r in registry.Renderers)
        {
            var m = r.Material;
            if (m.IsTransparent)
            {
                Queue(r, eye);
                continue;
            }
            DrawRenderer(r);
        }
        DrawTransparent();
        DrawBursts(registry);

        EndLeftHanded();
        RL.EndMode3D();

        foreach (var t in registry.Texts) text.Draw(t, cam, camera, width, height);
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
        shader.SetSurface(m.Gloss, m.Unlit, m.Emission, r.Mesh == PrimitiveMesh.SoftDisc);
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
        Array.Sort(transparent, 0, transparentCount, Order);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparentCount; i++) DrawRenderer(transparent[i].Renderer);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Array.Clear(transparent, 0, transparentCount);
    }

    private void DrawBursts(RenderRegistry registry)
    {
        foreach (var burst in registry.Bursts)
        {
            if (!burst.IsPlaying) continue;
            shader.SetSurface(0.3f, false, 0.35f, false);
            foreach (ref readonly var p in burst.Particles)
            {
                if (!p.Alive) continue;
                float k = p.Remaining;
                float size = p.Scale * (0.35f + (0.65f * k));
                var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
                var c = burst.Color;
                DrawMesh(burst.Mesh, world, c.WithAlpha(c.A * MathF.Min(1, k * 1.6f)));
            }
        }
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

    private sealed class FarthestFirst : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }
}
