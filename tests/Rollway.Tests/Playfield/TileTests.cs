using System.Numerics;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Core;
using static Rollway.Tests.Playfield.PlayfieldProbe;

namespace Rollway.Tests.Playfield;

/// <summary>
/// A tile watching the ball: when it hands itself back to be moved to the head, and when it must not. The ball
/// is held still and one tile is put where the case needs it; every other tile lies ahead of the ball.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class TileTests : IDisposable
{
    private static readonly Color Grey = Color.FromBytes(50, 50, 50);
    private static readonly Color Blue = Color.FromBytes(20, 40, 200);

    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private static long HandBacks => Raised(HubEvent.OnLevelItemUpdate);

    /// <summary>Starts a run with the ball held at <paramref name="ball"/> and the first tile moved to <paramref name="tileAt"/>.</summary>
    private SceneObject RunWithOneTileAt(Vector3 ball, Vector3 tileAt)
    {
        GameController.GameStart();
        game.HoldBall(ball);
        var tile = game.Chain()[0];
        tile.Transform.Position = tileAt;
        return tile;
    }

    [Theory]
    // ball x, ball z, tile x, tile z, handed back
    [InlineData(0f, 0f, -1.5f, -15f, false)]
    [InlineData(0f, 0f, -1.5f, -14f, false)]
    [InlineData(0f, 0f, -1.5f, -15.01f, true)]
    [InlineData(0f, 0f, -1.5f, -300f, true)]
    [InlineData(0f, 10f, -1.5f, -5f, false)]
    [InlineData(0f, 10f, -1.5f, -5.01f, true)]
    // Along X it is the tile's middle, half a tile along +X from its place, that the ball has to pass by 15.
    [InlineData(15f, 0f, -1.5f, 0f, false)]
    [InlineData(15.01f, 0f, -1.5f, 0f, true)]
    [InlineData(90f, 0f, -1.5f, -15f, true)]
    [InlineData(300f, 10f, -1.5f, 0f, true)]
    // Running along +X beside the tile: within 15 both ways it stays, further back along Z it goes.
    [InlineData(300f, 10f, 298.5f, 0f, false)]
    [InlineData(300f, 10f, 298.5f, -6f, true)]
    public void A_tile_is_handed_back_only_once_the_ball_is_more_than_fifteen_beyond_it_along_z_or_along_x(float ballX, float ballZ, float tileX, float tileZ, bool handedBack)
    {
        var tile = RunWithOneTileAt(new Vector3(ballX, 1, ballZ), new Vector3(tileX, 0, tileZ));
        var moved = new List<SceneObject>();
        GameController.OnLevelItemUpdate += moved.Add;

        game.Frames(5);

        Assert.Equal(new Vector3(ballX, 1, ballZ), game.Ball.Transform.Position);
        Assert.Equal(handedBack, moved.Contains(tile));
        if (handedBack)
        {
            // Off the chain where the test put it, on it now: moved to the head, with every other tile left behind.
            AssertUnbrokenChain(game.ChainPositions());
            Assert.False(Item(tile).IsRemoved);
        }
        else
        {
            Assert.Equal(new Vector3(tileX, 0, tileZ), tile.Transform.Position);
        }
        Assert.Equal(40, game.ActiveTiles().Count);
    }

    [Fact]
    public void A_tile_left_behind_is_handed_back_once_and_not_again_until_it_is_placed_anew()
    {
        // Without the generator nobody moves the tile away, so it stays behind the ball.
        game.Scene.DestroyImmediate(game.World.Generator.SceneObject);
        var tile = RunWithOneTileAt(new Vector3(0, 1, 0), new Vector3(-1.5f, 0, -20));
        var handedBack = new List<SceneObject>();
        GameController.OnLevelItemUpdate += handedBack.Add;

        game.Frames(30);
        Assert.Equal([tile], handedBack);
        Assert.True(Item(tile).IsRemoved);

        tile.SendMessage("Init");
        game.Frames(30);
        Assert.Equal([tile, tile], handedBack);
    }

    [Theory]
    [InlineData(-1f, false)]
    [InlineData(-3.9f, false)]
    [InlineData(-0.99f, true)]
    public void While_the_ball_falls_to_minus_one_or_lower_no_tile_is_handed_back(float height, bool handedBack)
    {
        RunWithOneTileAt(new Vector3(0, height, 0), new Vector3(-1.5f, 0, -60));
        long before = HandBacks;
        game.Frames(10);
        Assert.Equal(Ball.State.ROLL, game.Ball.CurrentState);
        Assert.Equal(handedBack ? 1 : 0, HandBacks - before);
    }

    [Fact]
    public void After_game_over_no_tile_is_handed_back()
    {
        var tile = RunWithOneTileAt(new Vector3(0, 1, 0), new Vector3(-1.5f, 0, -3));
        game.Frames(5);
        GameController.GameOver();
        long before = HandBacks;

        tile.Transform.Position = new Vector3(-1.5f, 0, -500);
        game.Frames(60);

        Assert.Equal(before, HandBacks);
        Assert.Equal(new Vector3(-1.5f, 0, -500), tile.Transform.Position);
    }

    [Fact]
    public void At_home_no_tile_is_handed_back_whatever_the_distances()
    {
        game.HoldBall(new Vector3(0, 1, 1000));
        var tile = game.Chain()[0];
        tile.Transform.Position = new Vector3(-1.5f, 0, -1000);
        game.Frames(60);

        // Closing the shop announces home again: still at home.
        GameController.GameShop();
        GameController.GameHome();
        game.HoldBall(new Vector3(0, 1, 1000));
        game.Frames(60);

        Assert.Equal(0, HandBacks);
        Assert.Equal(new Vector3(-1.5f, 0, -1000), tile.Transform.Position);
    }

    [Fact]
    public void About_one_placement_in_eight_shows_a_pickup()
    {
        int placements = 0, shown = 0;
        for (int track = 0; track < 100; track++)
        {
            // Every start after a start lays a fresh track of 40 placements.
            GameController.GameStart();
            GameController.GameStart();
            foreach (var tile in game.ActiveTiles())
            {
                placements++;
                if (PickupOf(tile).ActiveSelf) shown++;
            }
        }
        Assert.Equal(4000, placements);
        // 500 expected; the spread of a fair draw is about 21.
        Assert.InRange(shown, 420, 580);
    }

    [Fact]
    public void A_tile_draws_its_pickup_again_at_every_new_place_so_a_taken_pickup_can_come_back()
    {
        var tile = game.Chain()[0];
        var pickup = PickupOf(tile);
        int shown = 0, cameBack = 0, wentAway = 0;
        for (int move = 0; move < 240; move++)
        {
            // Every other time, as if the ball had just taken it.
            bool taken = move % 2 == 0;
            if (taken) pickup.SetActive(false);
            bool shownBefore = pickup.ActiveSelf;

            GameController.LevelItemUpdate(tile);

            if (pickup.ActiveSelf)
            {
                shown++;
                if (taken) cameBack++;
            }
            else if (shownBefore)
            {
                wentAway++;
            }
        }
        Assert.InRange(shown, 12, 50);
        Assert.True(cameBack > 0, "a taken pickup never came back at a new place");
        Assert.True(wentAway > 0, "a shown pickup never went away at a new place");
    }

    public static TheoryData<string> PaintingAnnouncements => new() { "home", "start" };

    [Theory]
    [MemberData(nameof(PaintingAnnouncements))]
    public void Home_and_start_paint_the_floor_of_every_tile_on_the_track_or_in_the_pool(string announcement)
    {
        var tiles = game.ActiveTiles();
        for (int i = 0; i < 6; i++) ObjectPoolManager.Instance.Despawn(LevelItem.Type, tiles[i]);
        Assert.Equal(6, TilePool.GetAvailableGameObjectsSize());
        var every = game.EveryTile();
        Assert.Equal(40, every.Count);
        foreach (var tile in every) FloorLook(tile).Color = Blue;

        if (announcement == "home") GameController.GameHome();
        else GameController.GameStart();

        Assert.All(every, t => Assert.Equal(Grey, FloorLook(t).Color));
    }

    [Fact]
    public void Each_floor_has_its_own_colour()
    {
        var tiles = game.ActiveTiles();
        FloorLook(tiles[0]).Color = Blue;
        Assert.All(tiles.Skip(1), t => Assert.Equal(Grey, FloorLook(t).Color));
    }
}
