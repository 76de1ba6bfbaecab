using System.Numerics;
using Rollway.Flow;
using Rollway.Looks;
using Rollway.Playfield;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using Rollway.SceneSetup;

namespace Rollway.Tests.Presentation;

/// <summary>
/// The run as the player sees it, in a portrait, a square and a landscape window: over autoplayed sessions, starts
/// and retries included, the ball is drawn large near the middle of the lower half, the way ahead stays in view,
/// and every run ends where the camera still shows it.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class FramingTests
{
    /// <summary>Runs that end before the test looks, so that starts, falls and retries are all in the frames it measures.</summary>
    private const int Endings = 4;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 900)]
    [InlineData(1280, 720)]
    public void The_ball_is_large_near_the_middle_of_the_lower_half_with_the_way_ahead_and_each_ending_in_view(int width, int height)
    {
        using var game = new GameFixture(seed: 2, sessions: true, width: width, height: height);
        game.Backend.Recorder.KeepEvents = false;
        var endings = new List<Vector2>();
        void Ended()
        {
            var picture = new ViewProjection(game.Scene.Rendering.MainCamera!, width / (float)height);
            endings.Add(picture.TryViewport(game.Ball.Transform.Position, out var at) ? at : new Vector2(float.NaN));
        }
        GameController.OnGameOver += Ended;
        try
        {
            // A run ends every 15 s or so of play; the sessions' screens between runs take a few seconds more.
            Assert.True(game.RunUntil(() => endings.Count >= Endings, maxSeconds: 600), $"{endings.Count} runs ended in 10 minutes of play");
        }
        finally
        {
            GameController.OnGameOver -= Ended;
        }

        var view = game.Host.View;
        string seen = $"at {width} x {height}: size {view.BallSizeSmallest:F3} (median {view.BallSizeMedian:F3}), across {view.BallX}, down {view.BallY}";
        if (Environment.GetEnvironmentVariable("DBGVIEW") == "1") Assert.Fail("DBG " + seen + $" a4 {view.Ahead4} a8 {view.Ahead8} ends " + string.Join(" ", endings.Select(e => $"({e.X:F2},{e.Y:F2})")));
        Assert.True(view.BallSizeSmallest >= 0.08, seen);
        Assert.True(view.BallX.Min >= 0.3 && view.BallX.Max <= 0.7, seen);
        Assert.True(view.BallY.Min >= 0.45 && view.BallY.Max <= 0.85, seen);
        Assert.True(view.Ahead4 == 100, $"{seen}: the next 4 tiles in view in {view.Ahead4} % of rolling frames");
        Assert.True(view.Ahead8 >= 95, $"{seen}: the next 8 tiles in view in {view.Ahead8} % of rolling frames");
        // Where the ball fell or the time ran out, the explosion goes off: well inside the picture.
        Assert.All(endings, at => Assert.True(at.X is >= 0.1f and <= 0.9f && at.Y is >= 0.1f and <= 0.9f, $"{seen}: a run ended at {at}"));
    }

    /// <summary>
    /// The nearest point of a tile's block (its top, its pickup, its sides down to where they fade into the floor's
    /// mist) that the picture shows, or infinity when the picture shows none of it.
    /// </summary>
    private static float NearestShown(ViewProjection picture, Vector3 grid, bool pickup)
    {
        var middle = grid + new Vector3(TrackLayout.FloorOffsetX, 0, 0);
        float nearest = float.PositiveInfinity;
        void See(Vector3 p)
        {
            if (picture.InPicture(p)) nearest = MathF.Min(nearest, Vector3.Distance(p, picture.Position));
        }
        const float half = TrackLayout.TileSize / 2;
        for (int i = -2; i <= 2; i++)
        {
            for (int j = -2; j <= 2; j++)
            {
                for (float y = 0; y > Look.FloorFogBottom; y -= 1)
                {
                    See(middle + new Vector3(i * half / 2, y, j * half / 2));
                }
            }
        }
        if (pickup) See(middle + new Vector3(0, 1, 0));
        return nearest;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 900)]
    [InlineData(1280, 720)]
    public void A_tile_moves_from_the_back_of_the_track_to_its_head_only_where_the_picture_does_not_show_it(int width, int height)
    {
        using var game = new GameFixture(seed: ulong.Parse(Environment.GetEnvironmentVariable("DBGSEED") ?? "3"), sessions: true, width: width, height: height);
        game.Backend.Recorder.KeepEvents = false;
        var fogEnd = game.Scene.Rendering.MainCamera!.FogEnd;
        var was = new Dictionary<SceneObject, (Vector3 At, bool Pickup)>();
        float nearestLeft = float.PositiveInfinity, nearestCame = float.PositiveInfinity;
        int moved = 0;
        void Moved(SceneObject tile)
        {
            var picture = new ViewProjection(game.Scene.Rendering.MainCamera!, width / (float)height);
            if (was.TryGetValue(tile, out var before)) nearestLeft = MathF.Min(nearestLeft, NearestShown(picture, before.At, before.Pickup));
            var item = tile.GetComponent<LevelItem>()!;
            nearestCame = MathF.Min(nearestCame, NearestShown(picture, tile.Transform.Position, item.powerup!.ActiveSelf));
            moved++;
        }
        GameController.OnLevelItemUpdate += Moved;
        var tiles = new List<SceneObject>();
        try
        {
            double end = game.Scene.Clock.Time + 120;
            while (game.Scene.Clock.Time < end)
            {
                game.Frames(1);
                game.Scene.FindAllWithTag("LevelItem", tiles);
                foreach (var tile in tiles) was[tile] = (tile.Transform.Position, tile.GetComponent<LevelItem>()!.powerup!.ActiveSelf);
            }
        }
        finally
        {
            GameController.OnLevelItemUpdate -= Moved;
        }
        if (Environment.GetEnvironmentVariable("DBGVIEW") == "1") Assert.Fail($"DBG pop at {width} x {height}: moved {moved} left {nearestLeft} came {nearestCame} fog {fogEnd}");
        Assert.True(nearestLeft >= fogEnd, $"a tile left from {nearestLeft:F1} away, in the picture");
        Assert.True(nearestCame >= fogEnd, $"a tile came {nearestCame:F1} away, in the picture");
    }
}
