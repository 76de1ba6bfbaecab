using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using RL = Raylib_cs.Raylib;

namespace Rollway.Bench;

/// <summary>
/// The cost of a frame in the window: the game against a bare raylib loop that draws the same meshes with
/// the same shader and the same lights, in the same window and run, in alternating rounds so that the
/// machine's noise falls on both alike. Allocations are counted over the game's frames.
/// </summary>
internal static class WindowBench
{
    /// <summary>Two minutes of play, undrawn and at full speed, so that the pools and physics caches have grown.</summary>
    private const int WarmupFrames = 7200;
    private const int Rounds = 6;
    private const int FramesPerRound = 150;

    public static Dictionary<string, object> Run(GameHost host)
    {
        var backend = (RaylibBackend)host.Backend;
        // The first frame announces home (and starts the run when asked), then the warm-up plays on.
        host.Frame();
        backend.Drawing = false;
        for (int i = 0; i < WarmupFrames; i++) host.Scene.Tick(1f / 60);
        backend.Drawing = true;
        for (int i = 0; i < 60; i++) host.Frame();

        var game = new List<double>(Rounds * FramesPerRound);
        var bare = new List<double>(Rounds * FramesPerRound);
        Action gameFrame = host.Frame;
        long allocated = 0;
        int gameFrames = 0;
        for (int round = 0; round < Rounds; round++)
        {
            backend.ResetFrameTimer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Measure(game, gameFrame);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            gameFrames += FramesPerRound + 1;
            var scene = DrawList.Capture(host.Scene);
            Measure(bare, () => BareFrame(backend.Renderer, scene));
        }
        double gameMedian = Median(game), bareMedian = Median(bare);
        return new Dictionary<string, object>
        {
            ["medianFrameMs"] = Math.Round(gameMedian, 3),
            ["bareMedianFrameMs"] = Math.Round(bareMedian, 3),
            ["ratio"] = Math.Round(gameMedian / bareMedian, 3),
            ["rssMB"] = Math.Round(Environment.WorkingSet / (1024.0 * 1024.0), 1),
            ["bytesPerFrame"] = Math.Round(allocated / (double)gameFrames, 2),
            ["drawnObjects"] = DrawList.Capture(host.Scene).Items.Length,
        };
    }

    private static void Measure(List<double> into, Action frame)
    {
        frame();
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < FramesPerRound; i++)
        {
            frame();
            long now = Stopwatch.GetTimestamp();
            into.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static unsafe void BareFrame(SceneRenderer renderer, DrawList scene)
    {
        RL.BeginDrawing();
        RL.ClearBackground(scene.Background);
        scene.View.Begin();
        renderer.Shader.SetScene(scene.Lighting);
        var material = renderer.Material;
        foreach (var item in scene.Items)
        {
            renderer.Shader.SetSurface(item.Gloss, item.Unlit, item.Emission, item.SoftDisc);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
            RL.DrawMesh(renderer.Meshes[item.Mesh], material, item.Matrix);
        }
        CameraView.End();
        RL.EndDrawing();
        // Read input as the game's frame does, so that both loops keep the window equally alive.
        RL.GetKeyPressed();
    }

    /// <summary>One frame's worth of draws, taken from the scene once.</summary>
    private sealed class DrawList
    {
        public required Raylib_cs.Color Background { get; init; }
        public required CameraView View { get; init; }
        public required SceneLighting Lighting { get; init; }
        public required Item[] Items { get; init; }

        public static DrawList Capture(Scene scene)
        {
            var camera = scene.Rendering.MainCamera!;
            var items = new List<Item>();
            foreach (var r in scene.Rendering.Renderers)
            {
                if (!r.Visible) continue;
                var m = r.Material;
                items.Add(new Item(r.Mesh, Matrix4x4.Transpose(r.Transform.LocalToWorld),
                    SceneRenderer.ToRaylib(m.Color), m.Gloss, m.Unlit, m.Emission, r.Mesh == PrimitiveMesh.SoftDisc));
            }
            foreach (var burst in scene.Rendering.Bursts)
            {
                if (!burst.IsPlaying) continue;
                foreach (ref readonly var p in burst.Particles)
                {
                    if (!p.Alive) continue;
                    var (world, color) = SceneRenderer.PieceLook(burst, p);
                    items.Add(new Item(burst.Mesh, Matrix4x4.Transpose(world), SceneRenderer.ToRaylib(color),
                        SceneRenderer.PieceGloss, false, SceneRenderer.PieceEmission, false));
                }
            }
            return new DrawList
            {
                Background = SceneRenderer.ToRaylib(camera.BackgroundColor),
                View = new CameraView(camera, RL.GetScreenWidth(), RL.GetScreenHeight()),
                Lighting = SceneRenderer.Lighting(scene.Rendering, camera),
                Items = [.. items],
            };
        }
    }

    private readonly record struct Item(PrimitiveMesh Mesh, Matrix4x4 Matrix, Raylib_cs.Color Color, float Gloss, bool Unlit, float Emission, bool SoftDisc);
}
