using System.Numerics;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Physics;
using Rollway.SceneSetup;

namespace Rollway.Tests.Playfield;

/// <summary>The ball on a strip of real static tiles: it must roll flat over every seam and turn.</summary>
[Collection(SceneCollection.Name)]
public sealed class RollingTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>An L of tiles: <paramref name="alongZ"/> tiles up +Z from the start, then <paramref name="alongX"/> along +X.</summary>
    private void LayStrip(int alongZ, int alongX)
    {
        void Tile(float x, float z)
        {
            var obj = game.Scene.CreateObject("strip tile");
            obj.Transform.Position = new Vector3(x, -TrackLayout.FloorDepth / 2, z);
            obj.Transform.LocalScale = new Vector3(TrackLayout.TileSize, TrackLayout.FloorDepth, TrackLayout.TileSize);
            obj.AddComponent<BoxCollider>();
        }
        for (int i = 1; i <= alongZ; i++) Tile(0, 3 * i);
        for (int i = 1; i <= alongX; i++) Tile(3 * i, 3 * alongZ);
    }

    [Fact]
    public void The_ball_rolls_flat_over_seams_and_a_turn_without_drifting_and_its_fall_ends_the_run_once()
    {
        const int tiles = 20;
        LayStrip(tiles, tiles);
        GameController.GameStart();

        // First landing on the start block.
        Assert.True(game.RunUntil(() => game.Ball.Transform.Position.Y < 0.7f, 2));
        game.Seconds(0.3);
        float rest = game.Ball.Transform.Position.Y;
        Assert.InRange(rest, 0.64f, 0.68f);

        float low = rest, high = rest;
        void Track()
        {
            float y = game.Ball.Transform.Position.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }

        // Along +Z to the corner tile.
        float cornerZ = 3 * tiles;
        while (game.Ball.Transform.Position.Z < cornerZ - 0.15f)
        {
            game.Frames(1);
            Track();
            Assert.InRange(game.Ball.Transform.Position.X, -0.001f, 0.001f);
        }
        game.Tap();
        game.Frames(2);
        float z = game.Ball.Transform.Position.Z;
        Assert.False(game.Ball.IsForward);

        // Along +X over the second strip.
        while (game.Ball.Transform.Position.X < 3 * tiles)
        {
            game.Frames(1);
            Track();
            Assert.InRange(game.Ball.Transform.Position.Z, z - 0.001f, z + 0.001f);
        }
        Assert.InRange(low, rest - 0.02f, rest);
        Assert.InRange(high, rest, rest + 0.02f);

        // Off the end.
        Assert.True(game.RunUntil(() => game.Ball.CurrentState == Ball.State.IDLE, 4));
        Assert.True(game.Ball.Transform.Position.Y < Ball.FallHeight);
        game.Seconds(1);
        Assert.Equal(1, GameController.Raises[HubEvent.OnGameOver]);
    }
}
