using System.Diagnostics;
using System.Numerics;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.Physics;
using Rollway.Platform.Storage;
using Rollway.SceneSetup;

namespace Rollway.Bench;

/// <summary>The headless engine with the ball rolling: cost per frame, per physics step, and allocations.</summary>
internal static class HeadlessBench
{
    private const int WarmupFrames = 900;
    private const int MeasuredFrames = 3000;
    private const int Tiles = 40;

    public static Dictionary<string, object> Run()
    {
        using var host = GameHost.Start(new LaunchOptions { Headless = true, Seed = 1 }, new HeadlessBackend(), new MemoryKeyValueStore());
        var track = new StraightTrack(host.Scene, Tiles);
        host.Frame();
        GameController.GameStart();
        for (int i = 0; i < WarmupFrames; i++) Frame(host, track);

        host.Scene.Physics.ResetTimings();
        int gen0 = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < MeasuredFrames; i++) Frame(host, track);
        long ticks = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;

        if (host.World.Ball.CurrentState != Ball.State.ROLL) throw new InvalidOperationException("The ball stopped rolling during the bench.");
        return new Dictionary<string, object>
        {
            ["usPerFrame"] = Math.Round(ticks * 1e6 / Stopwatch.Frequency / MeasuredFrames, 2),
            ["physicsUsPerStep"] = Math.Round(host.Scene.Physics.MicrosecondsPerStep, 2),
            ["bytesPerFrame"] = Math.Round(bytes / (double)MeasuredFrames, 2),
            ["gen0Collections"] = GC.CollectionCount(0) - gen0,
            ["frames"] = MeasuredFrames,
        };
    }

    private static void Frame(GameHost host, StraightTrack track)
    {
        host.Frame();
        track.Recycle(host.World.Ball.Transform.Position.Z);
    }

    /// <summary>Tiles in a straight line ahead of the ball; a tile left 15 behind moves to the head.</summary>
    private sealed class StraightTrack
    {
        private readonly List<SceneObject> tiles = [];
        private int head;

        public StraightTrack(Scene scene, int count)
        {
            for (head = 1; head <= count; head++)
            {
                var obj = scene.CreateObject("bench tile");
                obj.Transform.Position = At(head);
                obj.Transform.LocalScale = new Vector3(TrackLayout.TileSize, TrackLayout.FloorDepth, TrackLayout.TileSize);
                obj.AddComponent<BoxCollider>();
                tiles.Add(obj);
            }
        }

        public void Recycle(float ballZ)
        {
            foreach (var tile in tiles)
            {
                if (ballZ - tile.Transform.Position.Z > 15) tile.Transform.Position = At(head++);
            }
        }

        private static Vector3 At(int index) => new(0, -TrackLayout.FloorDepth / 2, 3 * index);
    }
}
