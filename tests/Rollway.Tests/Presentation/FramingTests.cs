using System.Numerics;
using Rollway.Flow;
using Rollway.Looks;
using Rollway.Playfield;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using Rollway.Presentation;
using Rollway.SceneSetup;

namespace Rollway.Tests.Presentation;

/// <summary>
/// The run as the player sees it in a portrait, a square and a landscape window: over autoplayed sessions, starts
/// and retries included, the ball is drawn large near the middle of the lower half, the way ahead stays in view,
/// every run ends where the camera still shows it, and the track grows and shrinks only out of sight.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class FramingTests
{
    /// <summary>Runs that end before a test looks, so that starts, falls and retries are all in what it measures.</summary>
    private const int Endings = 4;

    /// <summary>Plays whole sessions until <see cref="Endings"/> runs have ended, calling <paramref name="afterFrame"/> after every frame.</summary>
    private static void PlaySessions(GameFixture game, Action afterFrame)
    {
        int ended = 0;
        void End() => ended++;
        GameController.OnGameOver += End;
        try
        {
            // A run ends every 15 s or so of play; the screens between runs take a few seconds more.
            double deadline = game.Scene.Clock.Time + 600;
            while (ended < Endings)
            {
                Assert.True(game.Scene.Clock.Time < deadline, $"{ended} runs ended in 10 minutes of play");
                game.Frames(1);
                afterFrame();
            }
        }
        finally
        {
            GameController.OnGameOver -= End;
        }
    }

    private static ViewProjection Picture(GameFixture game)
        => new(game.Scene.Rendering.MainCamera!, game.Backend.Width / (float)game.Backend.Height);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 900)]
    [InlineData(1280, 720)]
    public void The_ball_is_large_near_the_middle_of_the_lower_half_with_the_way_ahead_and_each_ending_in_view(int width, int height)
    {
        using var game = new GameFixture(seed: 2, sessions: true, width: width, height: height);
        game.Backend.Recorder.KeepEvents = false;
        var endings = new List<Vector2>();
        void Ended() => endings.Add(Picture(game).TryViewport(game.Ball.Transform.Position, out var at) ? at : new Vector2(float.NaN));
        GameController.OnGameOver += Ended;
        try
        {
            PlaySessions(game, () => { });
        }
        finally
        {
            GameController.OnGameOver -= Ended;
        }

        var view = game.Host.View;
        string seen = $"at {width} x {height}: size {view.BallSizeSmallest:F3} (median {view.BallSizeMedian:F3}), across {view.BallX}, down {view.BallY}";
        Assert.True(view.BallSizeSmallest >= 0.08, seen);
        Assert.True(view.BallX.Min >= 0.3 && view.BallX.Max <= 0.7, seen);
        Assert.True(view.BallY.Min >= 0.45 && view.BallY.Max <= 0.85, seen);
        Assert.True(view.Ahead4 == 100, $"{seen}: the next 4 tiles in view in {view.Ahead4} % of rolling frames");
        Assert.True(view.Ahead8 >= 95, $"{seen}: the next 8 tiles in view in {view.Ahead8} % of rolling frames");
        // Where the ball fell or the time ran out, the explosion goes off: well inside the picture.
        Assert.All(endings, at => Assert.True(at.X is >= 0.1f and <= 0.9f && at.Y is >= 0.1f and <= 0.9f, $"{seen}: a run ended at {at}"));
    }

    /// <summary>
    /// The nearest point of a tile's block that the picture shows (its top, its pickup, its sides down to where they
    /// have faded into the floor's mist), or infinity when it shows none of it.
    /// </summary>
    private static float NearestShown(ViewProjection picture, Vector3 grid, bool pickup)
    {
        var middle = grid + new Vector3(TrackLayout.FloorOffsetX, 0, 0);
        float nearest = float.PositiveInfinity;
        void See(Vector3 p)
        {
            if (picture.InPicture(p)) nearest = MathF.Min(nearest, Vector3.Distance(p, picture.Position));
        }
        const float quarter = TrackLayout.TileSize / 4;
        for (int i = -2; i <= 2; i++)
        {
            for (int j = -2; j <= 2; j++)
            {
                for (float y = 0; y > Look.FloorFogBottom; y--) See(middle + new Vector3(i * quarter, y, j * quarter));
            }
        }
        if (pickup) See(middle + new Vector3(0, 1, 0));
        return nearest;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 900)]
    [InlineData(1280, 720)]
    public void A_tile_leaves_the_back_of_the_track_and_comes_to_its_head_only_where_the_picture_shows_nothing_of_it(int width, int height)
    {
        using var game = new GameFixture(seed: 1, sessions: true, width: width, height: height);
        game.Backend.Recorder.KeepEvents = false;
        float fogEnd = game.Scene.Rendering.MainCamera!.FogEnd;
        var was = new Dictionary<SceneObject, (Vector3 At, bool Pickup)>();
        var tiles = new List<SceneObject>();
        float left = float.PositiveInfinity, came = float.PositiveInfinity;
        // The generator, subscribed first, has moved the tile already; where it was is what the last frame saw.
        void Moved(SceneObject tile)
        {
            var picture = Picture(game);
            if (was.TryGetValue(tile, out var before)) left = MathF.Min(left, NearestShown(picture, before.At, before.Pickup));
            came = MathF.Min(came, NearestShown(picture, tile.Transform.Position, tile.GetComponent<LevelItem>()!.powerup!.ActiveSelf));
        }
        GameController.OnLevelItemUpdate += Moved;
        try
        {
            PlaySessions(game, () =>
            {
                game.Scene.FindAllWithTag("LevelItem", tiles);
                foreach (var tile in tiles) was[tile] = (tile.Transform.Position, tile.GetComponent<LevelItem>()!.powerup!.ActiveSelf);
            });
        }
        finally
        {
            GameController.OnLevelItemUpdate -= Moved;
        }

        Assert.True(game.World.Generator.Recycled > 0);
        Assert.True(left >= fogEnd, $"a tile left the track {left:F1} away, where the picture showed it (the mist ends at {fogEnd})");
        Assert.True(came >= fogEnd, $"a tile came to the head {came:F1} away, where the picture shows it (the mist ends at {fogEnd})");
    }

    /// <summary>Window shapes and the run's shots they take: those of the shots' own shapes, a blend between them, the nearest beyond.</summary>
    public static TheoryData<string, float, int, int, float> Shapes => new()
    {
        { "a phone's 9:16", 9 / 16f, 0, 0, 0 },
        { "a taller phone's 9:20", 9 / 20f, 0, 0, 0 },
        { "a square", 1, 1, 1, 0 },
        { "4:3", 4 / 3f, 2, 2, 0 },
        { "16:9", 16 / 9f, 3, 3, 0 },
        { "an ultra-wide 21:9", 21 / 9f, 3, 3, 0 },
        { "halfway from 4:3 to 16:9 by their ratio", MathF.Sqrt(4 / 3f * (16 / 9f)), 2, 3, 0.5f },
        { "halfway from 1:1 to 4:3", MathF.Sqrt(4 / 3f), 1, 2, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_window_of_each_shape_takes_the_run_s_shot_for_its_shape(string shape, float aspect, int from, int to, float share)
    {
        var shots = Look.RunShots;
        var shot = CameraShot.For(shots, aspect);
        var want = CameraPose.Lerp(shots[from].Pose, shots[to].Pose, share);
        Assert.True(Vector3.Distance(want.Offset, shot.Pose.Offset) < 1e-4f, $"{shape}: offset {shot.Pose.Offset}, not {want.Offset}");
        Assert.Equal(want.Pitch, shot.Pose.Pitch, 3);
        Assert.Equal(want.Heading, shot.Pose.Heading, 3);
        var lens = CameraFraming.Framing.Lerp(shots[from].Lens, shots[to].Lens, share);
        Assert.Equal(lens.FieldOfView, shot.Lens.FieldOfView, 3);
        Assert.Equal(lens.MinHorizontalFieldOfView, shot.Lens.MinHorizontalFieldOfView, 3);
    }

    [Fact]
    public void A_window_that_changes_shape_in_a_run_has_the_camera_glide_to_the_new_shape_s_pose_and_lens()
    {
        using var game = new GameFixture(seed: 1, autoplay: true);
        var cam = game.World.CameraObject;
        var follower = cam.GetComponent<CameraFollower>()!;
        var lens = cam.GetComponent<Camera>()!;
        GameController.GameStart();
        game.Seconds(3);
        var tall = follower.RunPose;
        Assert.Equal(Look.RunShots[0].Pose, tall);

        game.Backend.Width = 1280;
        game.Backend.Height = 720;
        double deadline = game.Scene.Clock.Time + 5;
        var before = cam.Transform.Position - game.Ball.Transform.Position;
        game.Frames(1);
        var step = cam.Transform.Position - game.Ball.Transform.Position;
        Assert.True(Vector3.Distance(before, step) < 1, $"the camera moved from {before} to {step} from the ball in one frame");
        Assert.True(game.RunUntil(() => follower.RunPose == Look.RunShots[^1].Pose, maxSeconds: 1), "the wide shot's pose is taken");
        Assert.Equal(Look.RunShots[^1].Lens.FieldOfView, lens.FieldOfView, 3);
        Assert.Equal(Look.RunShots[^1].Lens.MinHorizontalFieldOfView, lens.MinHorizontalFieldOfView, 3);
        // The camera closes on the new offsets with its usual lag: the height, the slowest, within a tenth in 5 s.
        Assert.True(game.RunUntil(() => MathF.Abs(cam.Transform.Position.Y - game.Ball.Transform.Position.Y - Look.RunShots[^1].Pose.Offset.Y) < 0.1f,
            maxSeconds: deadline - game.Scene.Clock.Time), $"the camera stands {cam.Transform.Position.Y - game.Ball.Transform.Position.Y} above the ball");
    }
}
