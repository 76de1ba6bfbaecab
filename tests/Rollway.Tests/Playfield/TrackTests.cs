/*
 * Drives a running game through the static GameController announcements and checks the track that
 * results: forty active tiles, each one step of 3 along +Z or +X from the one before, with the
 * generator's head on the last. Tiles reach a new place by two routes: a start or home
 * announcement after a run lays the whole track again, and a level item update moves a single tile
 * beyond the head. Some tests raise that update themselves, others let the ball's progress cause
 * it. The announcements and pools are reached through static members, so a test that needs another
 * seed disposes the current fixture before it creates the next.
 */
using System.Numerics;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using static Rollway.Tests.Playfield.PlayfieldProbe;

namespace Rollway.Tests.Playfield;

/// <summary>The generator: laying the track, keeping it 40 tiles long and endless, and when it lays a new one.</summary>
[Collection(SceneCollection.Name)]
public sealed class TrackTests : IDisposable
{
    /// <summary>
    /// On the 3-unit grid but out of reach of a fresh track: its x + z is 898.5, while forty tiles
    /// starting at x + z = 1.5 end at 1.5 + 39 * 3 = 118.5.
    /// </summary>
    private static readonly Vector3 OffTrack = new(298.5f, 0, 600);

    /// <summary>
    /// Not readonly, because some tests swap in a fixture with their own seed; Dispose then
    /// releases whichever one is current.
    /// </summary>
    private GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Start_up_lays_forty_tiles_four_straight_ahead_then_one_step_along_plus_z_or_plus_x_at_a_time()
    {
        game.AssertFreshTrack();
        Assert.Equal(1, Raised(HubEvent.OnGameHome));
        Assert.All(game.ActiveTiles(), t => Assert.Equal(Quaternion.Identity, t.Transform.Rotation));
        // All forty created tiles are on the track and none wait in the pool, so later moves have
        // to reuse tiles unless the pool grows.
        Assert.Equal(40, TilePool.CreatedCount);
        Assert.Equal(0, TilePool.GetAvailableGameObjectsSize());
        Assert.Equal(6, Pool(PowerupEffect.Type).GetAvailableGameObjectsSize());
        Assert.Equal(1, Pool(PowerupText.Type).GetAvailableGameObjectsSize());
    }

    [Fact]
    public void During_a_run_the_track_stays_forty_unbroken_tiles_at_every_frame_while_tiles_move_to_the_head()
    {
        game.Dispose();
        game = new GameFixture(seed: 3, autoplay: true);
        GameController.GameStart();
        // Also in the middle of a frame, each time a tile has just been moved.
        var countsWhenMoved = new List<int>();
        // Subscribed before the first frame of the run, so the number of entries can be compared
        // with the generator's own Recycled count at the end.
        GameController.OnLevelItemUpdate += _ => countsWhenMoved.Add(game.Scene.CountActiveWithTag(TileTag));

        for (int frame = 0; frame < 20 * 60; frame++)
        {
            game.Frames(1);
            var chain = game.ChainPositions();
            Assert.Equal(40, chain.Count);
            AssertUnbrokenChain(chain);
            Assert.Equal(chain[^1], game.World.Generator.Head);
            // Grid columns are x = -1.5 + 3k, so x = 4.5 gives 6 % 3 = 0. Exact comparison works
            // because multiples of 1.5 of this size have no rounding error in a float.
            Assert.All(chain, p => Assert.True(p.Y == 0 && (p.X + 1.5f) % 3 == 0 && p.Z % 3 == 0, $"{p} is off the grid"));
        }

        Assert.Equal(Ball.State.ROLL, game.Ball.CurrentState);
        Assert.True(game.World.Generator.Recycled > 50, $"only {game.World.Generator.Recycled} tiles moved");
        Assert.Equal(game.World.Generator.Recycled, countsWhenMoved.Count);
        Assert.All(countsWhenMoved, n => Assert.Equal(40, n));
        Assert.Equal(40, TilePool.CreatedCount);
    }

    /// <summary>
    /// A run uses up the track and the next start or home replaces it. After "start", "over",
    /// "home" the home has already laid the new one, so a further home or start keeps it.
    /// </summary>
    public static TheoryData<string[], string, bool> Announcements => new()
    {
        // what happened before, the announcement, whether a fresh track is laid
        { [], "start", false },
        { [], "home", false },
        { ["shop"], "home", false },
        { ["help"], "home", false },
        { ["start", "over"], "start", true },
        { ["start", "over"], "home", true },
        { ["start", "over", "home"], "home", false },
        { ["start", "over", "home"], "start", false },
        { ["start", "over", "start", "over"], "start", true },
    };

    [Theory]
    [MemberData(nameof(Announcements))]
    public void A_fresh_track_is_laid_only_for_a_run_or_a_home_screen_that_follows_a_run(string[] before, string announcement, bool fresh)
    {
        foreach (var step in before) Announce(step);

        // A marker: one tile put where no track would put it, and every other tile where it is.
        var marker = game.ActiveTiles()[7];
        marker.Transform.Position = OffTrack;
        // Keyed by tile, so two tiles trading places would also show up as a change, which a plain
        // list of positions could miss.
        var places = game.ActiveTiles().ToDictionary(t => t, t => t.Transform.Position);

        Announce(announcement);

        if (fresh)
        {
            game.AssertFreshTrack();
            Assert.DoesNotContain(game.ActiveTiles(), t => t.Transform.Position == OffTrack);
        }
        else
        {
            Assert.Equal(places, game.ActiveTiles().ToDictionary(t => t, t => t.Transform.Position));
        }
        Assert.Equal(40, game.ActiveTiles().Count);
    }

    /// <summary>
    /// Runs one frame after the announcement, so work done per frame has happened before the next
    /// step or check. An unknown word throws, so a mistyped data row cannot pass unnoticed.
    /// </summary>
    private void Announce(string step)
    {
        switch (step)
        {
            case "start": GameController.GameStart(); break;
            case "home": GameController.GameHome(); break;
            case "over": GameController.GameOver(); break;
            case "shop": GameController.GameShop(); break;
            case "help": GameController.GameHelp(); break;
            default: throw new ArgumentException(step);
        }
        game.Frames(1);
    }

    [Fact]
    public void The_tiles_laid_for_a_retry_move_to_the_head_as_the_ball_passes_them()
    {
        GameController.GameStart();
        GameController.GameOver();
        GameController.GameStart();
        game.AssertFreshTrack();

        // They come out of the pool during the start announcement itself, and must already count as in the run.
        var ball = new Vector3(0, 1, 30);
        // Uses the tile's own strict limit: with the ball at z 30, the straight tiles at z 3, 6, 9
        // and 12 are 27, 24, 21 and 18 behind and count, while one at z 15 is exactly 15 behind
        // and does not.
        int behind = game.ActiveTiles().Count(t => ball.Z - t.Transform.Position.Z > 15);
        // With the head beyond z 45, a moved tile lands within range of the ball and is not handed
        // back a second time, so the number of updates must equal the number of tiles behind.
        Assert.True(behind >= 4 && game.World.Generator.Head.Z > ball.Z + 15);
        long before = Raised(HubEvent.OnLevelItemUpdate);

        game.HoldBall(ball);
        game.Frames(1);

        Assert.Equal(behind, Raised(HubEvent.OnLevelItemUpdate) - before);
        Assert.All(game.ActiveTiles(), t => Assert.True(ball.Z - t.Transform.Position.Z <= 15));
        AssertUnbrokenChain(game.ChainPositions());
    }

    public static TheoryData<string> WhichTile => new() { "first", "middle", "head" };

    [Theory]
    [MemberData(nameof(WhichTile))]
    public void A_tile_moved_to_the_head_lands_one_step_beyond_the_head_whatever_its_own_place_and_is_placed_anew(string which)
    {
        var chain = game.Chain();
        var tile = which switch { "first" => chain[0], "middle" => chain[20], _ => chain[^1] };
        // Read before the move, because the move changes Head. For the "head" case this is the
        // tile's own old place. The chain is not checked afterwards, since taking out the middle
        // tile leaves a gap.
        var head = game.World.Generator.Head;

        // Dress its pickup so that only a new placement can undo it: shown, in a colour no placement gives.
        var pickup = PickupOf(tile);
        pickup.SetActive(true);
        var look = pickup.GetComponent<MeshRenderer>()!;
        look.Color = Color.FromBytes(0, 0, 255);

        GameController.LevelItemUpdate(tile);

        var step = tile.Transform.Position - head;
        Assert.True(step == StepZ || step == StepX, $"moved by {step}");
        Assert.Equal(tile.Transform.Position, game.World.Generator.Head);
        Assert.True(tile.ActiveSelf);
        // A new placement may hide the pickup or show it again in another colour, depending on the
        // draw, so either outcome passes; still shown in this blue does not.
        Assert.False(pickup.ActiveSelf && look.Color == Color.FromBytes(0, 0, 255), "the tile was not placed anew");
        Assert.Equal(40, game.ActiveTiles().Count);
        Assert.Equal(0, TilePool.GetAvailableGameObjectsSize());
    }

    [Fact]
    public void Tiles_moved_one_after_another_each_land_one_step_beyond_the_last_along_either_axis()
    {
        int alongX = 0;
        for (int i = 0; i < 400; i++)
        {
            // Taking the rearmost tile each time keeps the remaining chain whole, so it can still
            // be checked for gaps after the last move.
            var tile = game.Chain()[0];
            var head = game.World.Generator.Head;
            GameController.LevelItemUpdate(tile);
            var step = tile.Transform.Position - head;
            Assert.True(step == StepZ || step == StepX, $"move {i} by {step}");
            if (step == StepX) alongX++;
        }
        // An even draw gives 200 of 400 with a spread of about 10, so the range allows four
        // spreads either way.
        Assert.InRange(alongX, 160, 240);
        AssertUnbrokenChain(game.ChainPositions());
    }

    public static TheoryData<int> PoolBeforeTheRetry => new() { -5, -1, 0, 2 };

    [Theory]
    [MemberData(nameof(PoolBeforeTheRetry))]
    public void A_retry_lays_forty_tiles_whatever_the_pool_held_returning_each_active_tile_once(int change)
    {
        // Negative: that many tiles already back in the pool; positive: that many more handed out.
        var pools = ObjectPoolManager.Instance;
        var tiles = game.ActiveTiles();
        for (int i = 0; i < -change; i++) pools.Despawn(LevelItem.Type, tiles[i]);
        for (int i = 0; i < change; i++) pools.Spawn(LevelItem.Type, OffTrack + (i * StepX));
        // Read after the pool was disturbed: with a change of 2 the empty pool has grown to 42, so
        // the retry must leave 2 waiting; with -5 it is still 40 and none may be left.
        int created = TilePool.CreatedCount;
        Assert.Equal(40 + change, game.ActiveTiles().Count);

        GameController.GameStart();
        GameController.GameOver();
        GameController.GameStart();

        game.AssertFreshTrack();
        Assert.Equal(created, TilePool.CreatedCount);
        // A tile returned twice would make this count too high or be handed out twice, leaving
        // fewer than forty distinct tiles on the track.
        Assert.Equal(created - 40, TilePool.GetAvailableGameObjectsSize());
        Assert.Equal(40, game.ActiveTiles().Distinct().Count());
        Assert.All(game.EveryTile().Except(game.ActiveTiles()), t => Assert.False(t.ActiveSelf));
    }

    [Fact]
    public void The_same_seed_gives_the_same_track_and_pickups_and_another_seed_another_track()
    {
        var first = Record(11);
        var again = Record(11);
        var other = Record(12);

        Assert.Equal(first.Home, again.Home);
        Assert.Equal(first.Run, again.Run);
        Assert.NotEqual(first.Home.Select(s => s.Place), other.Home.Select(s => s.Place));
        // Makes sure the seed shows at least one pickup at home, as otherwise the equal snapshots
        // would say nothing about pickups.
        Assert.Contains(first.Home, s => s.Pickup);
    }

    /// <summary>
    /// Takes one snapshot of the track laid at start-up and one after ten seconds of automatic
    /// play. Requiring a recycled tile ensures the second also covers places and pickups drawn
    /// during the run.
    /// </summary>
    private (List<(Vector3 Place, bool Pickup)> Home, List<(Vector3 Place, bool Pickup)> Run) Record(ulong seed)
    {
        game.Dispose();
        game = new GameFixture(seed: seed, autoplay: true);
        var home = Snapshot();
        GameController.GameStart();
        game.Seconds(10);
        Assert.True(game.World.Generator.Recycled > 0);
        return (home, Snapshot());
    }

    /// <summary>
    /// Listed in track order, so two recordings compare place by place regardless of which tile
    /// object stands where.
    /// </summary>
    private List<(Vector3, bool)> Snapshot() => game.Chain().Select(t => (t.Transform.Position, PickupOf(t).ActiveSelf)).ToList();
}
