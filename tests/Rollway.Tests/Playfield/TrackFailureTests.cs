using System.Numerics;
using Rollway.Flow;
using Rollway.Playfield;
using static Rollway.Tests.Playfield.PlayfieldProbe;

namespace Rollway.Tests.Playfield;

/// <summary>
/// A track that cannot be laid: the failure is logged and announces home to try again, a few times in a row at
/// most, and the game stays at home and keeps running.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class TrackFailureTests : IDisposable
{
    private const string Clean = "Error clean level items";
    private const string Generate = "Error generate level items";
    private const int Tries = LevelGenerator.MaxFailedAttempts;

    private readonly GameFixture game = new(start: false);
    private int logMark;
    private long homeMark;

    public void Dispose() => game.Dispose();

    private IReadOnlyList<string> Log => game.Scene.Log.Lines;

    private void Mark()
    {
        logMark = Log.Count;
        homeMark = Raised(HubEvent.OnGameHome);
    }

    private List<string> LinesSinceMark() => Log.Skip(logMark).ToList();

    private long HomesSinceMark => Raised(HubEvent.OnGameHome) - homeMark;

    private static List<string> Repeat(int times, params string[] lines)
        => Enumerable.Range(0, times).SelectMany(_ => lines).ToList();

    /// <summary>The one line that says the generator gave up: any line that is neither a pool's name nor an error.</summary>
    private static string GiveUpLine(List<string> lines)
        => Assert.Single(lines, l => l != LevelItem.Type && l != Clean && l != Generate);

    private ObjectPool TakeAwayTilePool()
    {
        var pool = TilePool;
        Assert.True(ObjectPoolManager.Instance.objectsPool.Remove(LevelItem.Type));
        return pool;
    }

    /// <summary>The home state: the ball back at its start, idle and shown, and frames go on without trouble.</summary>
    private void AssertUsableAtHome()
    {
        Assert.Equal(Ball.State.IDLE, game.Ball.CurrentState);
        Assert.True(game.Ball.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), game.Ball.Transform.Position);
        Assert.Equal(1, game.Scene.Clock.TimeScale);
        int lines = Log.Count;
        game.Tap();
        game.Seconds(2);
        Assert.Equal(Ball.State.IDLE, game.Ball.CurrentState);
        Assert.Empty(game.Scene.Exceptions);
        Assert.DoesNotContain(Log.Skip(lines), l => l == Clean || l == Generate || l == LevelItem.Type);
    }

    [Fact]
    public void A_missing_tile_pool_at_start_up_is_tried_a_few_times_then_given_up_with_one_line_and_home_shows()
    {
        TakeAwayTilePool();
        Mark();

        game.Scene.RunFrame();

        var lines = LinesSinceMark();
        var giveUp = GiveUpLine(lines);
        // Each try: the pool's name from the lookup, then the generator's own line; the give-up line after the last.
        Assert.Equal([.. Repeat(Tries, LevelItem.Type, Generate), giveUp], lines);
        Assert.Equal(1 + (Tries - 1), HomesSinceMark);
        Assert.Empty(game.ActiveTiles());
        AssertUsableAtHome();
    }

    [Fact]
    public void A_tile_pool_lost_before_a_retry_fails_the_clearing_and_then_every_laying_and_the_game_returns_home()
    {
        game.Frames(1);
        GameController.GameStart();
        game.Frames(10);
        GameController.GameOver();
        TakeAwayTilePool();
        Mark();

        GameController.GameStart();

        var lines = LinesSinceMark();
        var giveUp = GiveUpLine(lines);
        // The clearing fails at its first tile and announces home, which clears again: that fails too, until the
        // generator gives up; then each handler that was clearing goes on to lay a track, which fails as well.
        Assert.Equal([.. Repeat(Tries, LevelItem.Type, Clean), giveUp, .. Repeat(Tries, LevelItem.Type, Generate)], lines);
        Assert.Equal(Tries - 1, HomesSinceMark);
        // Nothing was cleared, nothing laid: the old tiles are still where they were.
        Assert.Equal(40, game.ActiveTiles().Count);
        AssertUsableAtHome();

        // Later announcements fail again but announce nothing more and say nothing more about giving up.
        Mark();
        GameController.GameStart();
        Assert.Equal(0, HomesSinceMark);
        Assert.Equal([LevelItem.Type, Clean, LevelItem.Type, Generate], LinesSinceMark());
    }

    [Fact]
    public void With_no_pools_at_all_no_tile_is_handed_out_which_is_a_failure_of_its_own_without_a_pool_name()
    {
        game.Frames(1);
        GameController.GameStart();
        GameController.GameOver();
        ObjectPoolManager.Instance.objectsPool.Clear();
        Mark();

        GameController.GameStart();

        var lines = LinesSinceMark();
        var giveUp = GiveUpLine(lines);
        Assert.Equal([.. Repeat(Tries, Generate), giveUp], lines);
        Assert.Equal(Tries - 1, HomesSinceMark);
        AssertUsableAtHome();
    }

    [Fact]
    public void Giving_up_counts_failures_in_a_row_a_track_laid_in_between_starts_the_count_again()
    {
        game.Frames(1);
        GameController.GameStart();
        GameController.GameOver();
        var pool = TakeAwayTilePool();
        GameController.GameStart();

        // The pool is back: the next start lays a fresh track and the run goes on as usual.
        ObjectPoolManager.Instance.CreatePool(LevelItem.Type, pool);
        GameController.GameStart();
        game.AssertFreshTrack();
        Assert.Equal(0, pool.GetAvailableGameObjectsSize());
        game.Frames(10);
        Assert.Equal(Ball.State.ROLL, game.Ball.CurrentState);

        // A new failure is tried a few times again and given up with the line once more.
        GameController.GameOver();
        TakeAwayTilePool();
        Mark();
        GameController.GameStart();
        var lines = LinesSinceMark();
        GiveUpLine(lines);
        Assert.Equal(Tries - 1, HomesSinceMark);
        Assert.Equal(Tries, lines.Count(l => l == Clean));
        AssertUsableAtHome();
    }
}
