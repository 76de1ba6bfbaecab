using System.Diagnostics;
using Rollway.Playfield;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Storage;

namespace Rollway.Bench;

/// <summary>
/// The headless engine playing the real game: the built-in player's hand rolls the ball along the endless track,
/// tiles recycle and pickups are taken, with the run's score on screen changing twice a second. Measures the
/// cost per frame and per physics step, and allocations.
/// </summary>
internal static class HeadlessBench
{
    // Two minutes of play first: long enough for the pickup pools to grow to the most ever out at once.
    private const int WarmupFrames = 7200;
    private const int MeasuredFrames = 7200;

    public static Dictionary<string, object> Run()
    {
        bool trace = Environment.GetEnvironmentVariable("BENCH_TRACE_ALLOCATIONS") == "1";
        // The backend's record of every sound would grow without end over a long run; only counts are kept.
        var backend = new HeadlessBackend();
        backend.Recorder.KeepEvents = false;
        using var host = GameHost.Start(new LaunchOptions { Headless = true, Seed = 1, Start = true, SteerOnly = true },
            backend, new MemoryKeyValueStore());
        for (int i = 0; i < WarmupFrames; i++) host.Frame();

        host.Scene.Physics.ResetTimings();
        long recycledBefore = host.World.Generator.Recycled;
        long pickupsBefore = Flow.GameController.Raises[Flow.HubEvent.OnPowerup];
        int pooledBefore = PooledObjects();
        int scoreBefore = host.World.Screens.Game.Score;
        int gen0 = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long before = trace ? GC.GetAllocatedBytesForCurrentThread() : 0;
            host.Frame();
            if (trace && GC.GetAllocatedBytesForCurrentThread() - before is > 0 and var bytes) Console.WriteLine("frame " + i + ": " + bytes + " B");
        }
        long ticks = Stopwatch.GetTimestamp() - start;
        long total = GC.GetAllocatedBytesForCurrentThread() - allocated;

        if (host.World.Ball.CurrentState != Ball.State.ROLL) throw new InvalidOperationException("The ball left the track during the bench.");
        return new Dictionary<string, object>
        {
            ["usPerFrame"] = Math.Round(ticks * 1e6 / Stopwatch.Frequency / MeasuredFrames, 2),
            ["physicsUsPerStep"] = Math.Round(host.Scene.Physics.MicrosecondsPerStep, 2),
            ["bytesPerFrame"] = Math.Round(total / (double)MeasuredFrames, 2),
            ["gen0Collections"] = GC.CollectionCount(0) - gen0,
            ["frames"] = MeasuredFrames,
            ["tilesRecycled"] = host.World.Generator.Recycled - recycledBefore,
            ["pickups"] = Flow.GameController.Raises[Flow.HubEvent.OnPowerup] - pickupsBefore,
            ["poolGrowth"] = PooledObjects() - pooledBefore,
            ["interfaceDraws"] = backend.Screen.Records.Count,
            // The score label changes twice a second of the run.
            ["scoreSteps"] = host.World.Screens.Game.Score - scoreBefore,
        };
    }

    private static int PooledObjects()
    {
        int count = 0;
        foreach (var pool in ObjectPoolManager.Instance.objectsPool.Values) count += pool.CreatedCount;
        return count;
    }
}
