using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using Rollway.Platform.Storage;
using RL = Raylib_cs.Raylib;

namespace Rollway.Bench;

/// <summary>
/// The cost of a frame in the window: the game against a bare raylib loop that draws the same meshes with
/// the same shader and the same lights, in the same window and run, in alternating rounds so that the
/// machine's noise falls on both alike.
/// </summary>
internal static class WindowBench
{
    private const int Rounds = 6;
    private const int FramesPerRound = 150;

    public static Dictionary<string, object> Run(Func<GameHost> start, Action<GameHost>? prepare = null)
    {
        using var host = start();
        var backend = (RaylibBackend)host.Backend;
        for (int i = 0; i < 60; i++) host.Frame();
        prepare?.Invoke(host);

        var game = new List<double>();
        var bare = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            Measure(game, () => host.Frame());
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
                items.Add(new Item(r.Mesh, Matrix4x4.Transpose(MeshLibrary.LocalOffset(r.Mesh) * r.Transform.LocalToWorld),
                    SceneRenderer.ToRaylib(m.Color), m.Gloss, m.Unlit, m.Emission, r.Mesh == PrimitiveMesh.SoftDisc));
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
