using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using RL = Raylib_cs.Raylib;

namespace Rollway.Bench;

/// <summary>
/// The cost of a frame in the window: the game against two raylib loops of its own drawing the same frame, in the
/// same window and run, in alternating rounds so that the machine's noise falls on all alike. The bare loop draws
/// what the game draws (the same meshes in the same order, with the same shader, lights and edge smoothing, and the
/// same interface), so the ratio to it is the engine's overhead. The floor draws the same meshes and interface with
/// raylib's default shader and nothing smoothed, so the ratio to it is what the look costs. Allocations are counted
/// over the game's frames.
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
        var floor = new List<double>(Rounds * FramesPerRound);
        Action gameFrame = host.Frame;
        var plain = RL.LoadMaterialDefault();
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
            Measure(bare, () => LoopFrame(backend, host.Scene, scene, lit: true));
            Measure(floor, () => LoopFrame(backend, host.Scene, scene, lit: false, plain));
        }
        double gameMedian = Percentile(game, 0.5), bareMedian = Percentile(bare, 0.5), floorMedian = Percentile(floor, 0.5);
        return new Dictionary<string, object>
        {
            ["width"] = backend.Width,
            ["height"] = backend.Height,
            ["medianFrameMs"] = Math.Round(gameMedian, 3),
            ["p99FrameMs"] = Math.Round(Percentile(game, 0.99), 3),
            ["maxFrameMs"] = Math.Round(Percentile(game, 1), 3),
            ["bareMedianFrameMs"] = Math.Round(bareMedian, 3),
            ["ratio"] = Math.Round(gameMedian / bareMedian, 3),
            ["floorMedianFrameMs"] = Math.Round(floorMedian, 3),
            ["ratioToFloor"] = Math.Round(gameMedian / floorMedian, 3),
            ["soundOn"] = backend.AudioDeviceOpened,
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

    /// <summary>The value below which the given share of the values fall (1: the largest).</summary>
    private static double Percentile(List<double> values, double share)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// A frame of the bare loop (<paramref name="lit"/>: the game's shader and edges) or of the floor (raylib's
    /// default shader in <paramref name="plain"/>, no edges); both draw the interface as the game last laid it out.
    /// </summary>
    private static unsafe void LoopFrame(RaylibBackend backend, Scene game, DrawList scene, bool lit, Raylib_cs.Material plain = default)
    {
        var renderer = backend.Renderer;
        RL.BeginDrawing();
        // The interface first, as the game's frame does: what it hides of the scene is not drawn, and its veil
        // darkens what lies under it.
        var screen = (RaylibScreen2D)backend.Screen2D;
        screen.DeferNext();
        game.Ui.Draw(screen);
        screen.PrepareGlyphs();
        var cover = screen.PlanCover(backend.Width, backend.Height);
        if (!cover.HidesScene) LoopScene(backend, scene, lit, plain, cover.Shade);
        screen.Replay(cover);
        RL.EndDrawing();
        // Read input as the game's frame does, so that the loops keep the window equally alive.
        RL.GetKeyPressed();
    }

    private static unsafe void LoopScene(RaylibBackend backend, DrawList scene, bool lit, Raylib_cs.Material plain, in SceneShade shade)
    {
        var renderer = backend.Renderer;
        RL.ClearBackground(scene.Background);
        scene.View.Begin();
        if (lit) renderer.SetFrame(scene.Lighting, shade, backend.Height);
        for (int i = 0; i < scene.Items.Length; i++)
        {
            var item = scene.Items[i];
            if (i == scene.TransparentFrom)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
            }
            if (i == scene.TransparentTo)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                Rlgl.EnableDepthMask();
            }
            var material = plain;
            if (lit && item.Mesh == PrimitiveMesh.SoftDisc)
            {
                material = renderer.SoftDisc(ring: false);
            }
            else if (lit)
            {
                (var program, material) = renderer.SurfaceProgram(item.Gloss);
                program.SetSurface(item.Gloss, item.Unlit, item.Emission, item.FloorFog);
            }
            material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
            RL.DrawMesh(renderer.Meshes[item.Mesh], material, Matrix4x4.Transpose(item.World));
        }
        if (scene.TransparentTo == scene.Items.Length)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
        if (lit && renderer.SmoothEdges)
        {
            renderer.Edges.Begin(scene.Lighting, scene.View.Projection, backend.Width, backend.Height);
            foreach (var item in scene.Items)
            {
                renderer.Edges.Add(item.Mesh, item.World, item.Color, item.Gloss, item.Unlit, item.Emission, item.FloorFog, item.HiddenFaces);
            }
            renderer.Edges.Draw();
        }
        CameraView.End();
    }

    /// <summary>
    /// One frame's worth of draws, taken from the scene once, in the game's order: opaque surfaces nearest first,
    /// the see-through ones farthest first (<see cref="TransparentFrom"/> up to <see cref="TransparentTo"/>), then
    /// the pieces of the bursts.
    /// </summary>
    private sealed class DrawList
    {
        public required Raylib_cs.Color Background { get; init; }
        public required CameraView View { get; init; }
        public required SceneLighting Lighting { get; init; }
        public required Item[] Items { get; init; }
        public required int TransparentFrom { get; init; }
        public required int TransparentTo { get; init; }

        public static DrawList Capture(Scene scene)
        {
            var camera = scene.Rendering.MainCamera!;
            var eye = camera.Transform.Position;
            var opaque = new List<Item>();
            var transparent = new List<Item>();
            foreach (var r in scene.Rendering.Renderers)
            {
                if (!r.Visible) continue;
                var m = r.Material;
                var world = r.Transform.LocalToWorld;
                var item = new Item(r.Mesh, world, SceneRenderer.ToRaylib(m.Color), m.Gloss, m.Unlit, m.Emission, m.FloorFog,
                    Vector3.DistanceSquared(eye, world.Translation), 0);
                (m.IsTransparent ? transparent : opaque).Add(item);
            }
            opaque.Sort((a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared));
            transparent.Sort((a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
            var boxes = new BoxCover();
            var boxOf = new int[opaque.Count];
            for (int i = 0; i < opaque.Count; i++) boxOf[i] = opaque[i].Mesh == PrimitiveMesh.Cube ? boxes.Add(opaque[i].World) : -1;
            boxes.Resolve();
            for (int i = 0; i < opaque.Count; i++)
            {
                if (boxOf[i] >= 0) opaque[i] = opaque[i] with { HiddenFaces = boxes.Hidden(boxOf[i]) };
            }
            var items = new List<Item>(opaque);
            int transparentFrom = items.Count;
            items.AddRange(transparent);
            int transparentTo = transparent.Count == 0 ? -1 : items.Count;
            foreach (var burst in scene.Rendering.Bursts)
            {
                if (!burst.IsPlaying) continue;
                foreach (ref readonly var p in burst.Particles)
                {
                    if (!p.Alive) continue;
                    var (world, color) = SceneRenderer.PieceLook(burst, p);
                    items.Add(new Item(burst.Mesh, world, SceneRenderer.ToRaylib(color), SceneRenderer.PieceGloss, false, burst.Emission, false, 0, 0));
                }
            }
            return new DrawList
            {
                Background = SceneRenderer.ToRaylib(camera.BackgroundColor),
                View = new CameraView(camera, RL.GetScreenWidth(), RL.GetScreenHeight()),
                Lighting = SceneRenderer.Lighting(scene.Rendering, camera),
                Items = [.. items],
                TransparentFrom = transparent.Count == 0 ? -1 : transparentFrom,
                TransparentTo = transparentTo,
            };
        }
    }

    /// <summary>A surface to draw, placed by <paramref name="World"/> (row vectors), with its material and, for a box, the faces other boxes hide.</summary>
    private readonly record struct Item(PrimitiveMesh Mesh, Matrix4x4 World, Raylib_cs.Color Color, float Gloss, bool Unlit, float Emission,
        bool FloorFog, float DistanceSquared, int HiddenFaces);
}
