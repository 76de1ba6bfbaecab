using System.Text.Json;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Core;
using Rollway.Screens;
using Rollway.SceneSetup;
using Rollway.Services;

namespace Rollway;

/// <summary>
/// How the runs went, beyond what the hub counts: collections of the youngest generation in frames that a run
/// was on from start to end (steady play allocates nothing, so none should come), and the scene's objects once a
/// run's explosion has gone, after the first run and after the latest, with the part of them the pools made
/// (a pool grows when more of its objects are out at once than ever before). Sampled around each frame.
/// </summary>
public sealed class RunStats
{
    /// <summary>From the end of a run until its explosion has gone, and a frame more.</summary>
    private const double Settling = ExplosionEffect.Lifetime + 0.1;

    private bool rollingBefore;
    private int collectionsBefore;
    private double lastOverAt = -1;
    private bool counted = true;

    /// <summary>The ball's centre this low or lower has left the top of the tiles (it rests about 0.665 up).</summary>
    private const float OffTrackHeight = 0.6f;

    private double lastOnTrackAt = -1;
    private double leftTrackAt = -1;
    private bool awaitingRetry;
    private bool adDuringWait;

    /// <summary>
    /// Over the game overs after a fall with no ad between, the longest game time from the ball leaving the track
    /// to the first frame at whose end retry answers a press; 0 before any.
    /// </summary>
    public double RetryReadySeconds { get; private set; }

    /// <summary>Game overs after a fall without an ad that retry was measured on.</summary>
    public int RetryReadyCount { get; private set; }

    /// <summary>Collections of generation 0 in frames that began and ended inside a run.</summary>
    public long CollectionsDuringRuns { get; private set; }

    /// <summary>Frames that began and ended inside a run.</summary>
    public long RunFrames { get; private set; }

    /// <summary>The scene's objects once the first run's explosion had gone, and how many of them the pools made; -1 until then.</summary>
    public (int Objects, int Pooled) AfterFirstRun { get; private set; } = (-1, -1);

    /// <summary>The same, after the latest run whose explosion has gone.</summary>
    public (int Objects, int Pooled) AfterLastRun { get; private set; } = (-1, -1);

    public void BeforeFrame(GamePanel game)
    {
        rollingBefore = game.CurrentState == GamePanel.State.ROLL;
        collectionsBefore = GC.CollectionCount(0);
    }

    public void AfterFrame(ScreenSet screens, Ball ball, Scene scene)
    {
        var game = screens.Game;
        bool rolling = game.CurrentState == GamePanel.State.ROLL;
        WatchRetry(screens, ball, scene, rolling);
        if (rollingBefore && rolling)
        {
            RunFrames++;
            CollectionsDuringRuns += GC.CollectionCount(0) - collectionsBefore;
        }
        if (rollingBefore && !rolling)
        {
            lastOverAt = scene.Clock.Time;
            counted = false;
        }
        if (counted || scene.Clock.Time < lastOverAt + Settling) return;
        counted = true;
        AfterLastRun = (scene.Objects.Count, PooledObjects());
        if (AfterFirstRun.Objects < 0) AfterFirstRun = AfterLastRun;
    }

    private void WatchRetry(ScreenSet screens, Ball ball, Scene scene, bool rolling)
    {
        var lost = screens.Lost;
        double now = scene.Clock.Time;
        if (rolling)
        {
            if (ball.SceneObject.ActiveSelf && ball.Transform.Position.Y > OffTrackHeight) lastOnTrackAt = now;
            awaitingRetry = false;
            return;
        }
        if (rollingBefore)
        {
            // A run that ended on the track (the countdown) has no fall to measure from.
            awaitingRetry = lastOnTrackAt >= 0 && now - lastOnTrackAt > scene.Clock.FrameDelta + 1e-6;
            leftTrackAt = lastOnTrackAt;
            adDuringWait = false;
            lastOnTrackAt = -1;
        }
        if (!awaitingRetry) return;
        if (GoogleAdManager.Instance.IsShowingAd) adDuringWait = true;
        // Answering where it stands, and standing on the screen: a press there now would retry.
        var retry = lost.retryButton;
        var place = retry.Rect.Bounds.Center;
        if (!lost.IsAnswering || !screens.LostCanvas.SafeArea.Bounds.Contains(place) || !ReferenceEquals(scene.Ui.ControlAt(place), retry)) return;
        awaitingRetry = false;
        if (adDuringWait) return;
        RetryReadyCount++;
        RetryReadySeconds = Math.Max(RetryReadySeconds, now - leftTrackAt);
    }

    private static int PooledObjects()
    {
        int count = 0;
        foreach (var pool in ObjectPoolManager.Instance.objectsPool.Values)
        {
            foreach (var obj in pool.Created) count += Tree(obj);
        }
        return count;
    }

    private static int Tree(SceneObject obj)
    {
        int count = 1;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) count += Tree(children[i].Owner);
        return count;
    }

    /// <summary>The report's "runs": the hub's counts of runs and pickups, the scores, and what was measured here.</summary>
    public void Write(Utf8JsonWriter w, GameHost host)
    {
        var game = host.World.Screens.Game;
        w.WriteStartObject("runs");
        w.WriteNumber("started", GameController.Raises[HubEvent.OnGameStart]);
        w.WriteNumber("over", GameController.Raises[HubEvent.OnGameOver]);
        w.WriteNumber("byFall", game.RunsByFall);
        w.WriteNumber("byTime", game.RunsByTime);
        w.WriteNumber("lastScore", GameData.Instance.GetCurrScore());
        w.WriteNumber("bestScore", GameData.Instance.GetBestScore());
        w.WriteNumber("currency", GameData.Instance.GetPowerup());
        w.WriteNumber("pickups", GameController.Raises[HubEvent.OnPowerup]);
        w.WriteNumber("gcDuringRuns", CollectionsDuringRuns);
        w.WriteNumber("runFrames", RunFrames);
        // Counted once a run's explosion has gone: after the first run and after the latest.
        w.WriteNumber("objectsAfterFirst", AfterFirstRun.Objects);
        w.WriteNumber("pooledAfterFirst", AfterFirstRun.Pooled);
        w.WriteNumber("objectsAfterLast", AfterLastRun.Objects);
        w.WriteNumber("pooledAfterLast", AfterLastRun.Pooled);
        w.WriteNumber("retryReadySeconds", Math.Round(RetryReadySeconds, 3));
        w.WriteEndObject();
    }
}
