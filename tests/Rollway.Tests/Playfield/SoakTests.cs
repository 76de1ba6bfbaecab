using Rollway.Flow;
using Rollway.Playfield;
using static Rollway.Tests.Playfield.PlayfieldProbe;

namespace Rollway.Tests.Playfield;

/// <summary>Long runs with the built-in player: the track never runs out, and steady play allocates nothing.</summary>
[Collection(SceneCollection.Name)]
public sealed class SoakTests
{
    public static TheoryData<ulong> Seeds => [.. Enumerable.Range(1, 20).Select(s => (ulong)s)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_built_in_player_rolls_a_minute_on_the_endless_track_without_the_run_ending(ulong seed)
    {
        using var game = new GameFixture(seed: seed, autoplay: true);
        game.Backend.Recorder.KeepEvents = false;
        // The track alone is on trial here: a minute of rolling needs 40 s of pickups against the countdown,
        // which the built-in player does not aim for, so the in-game panel (tested on its own) is taken out.
        game.Scene.DestroyImmediate(game.World.Screens.Game.SceneObject);
        GameController.GameStart();

        game.Seconds(60);

        Assert.Equal(0, Raised(HubEvent.OnGameOver));
        Assert.Equal(Ball.State.ROLL, game.Ball.CurrentState);
        var at = game.Ball.Transform.Position;
        // 12.8 units a second along one axis or the other.
        Assert.True(at.X + at.Z > 0.95f * 60 * 12.8f, $"the ball only got to {at}");
        Assert.True(game.World.Generator.Recycled > 200, $"only {game.World.Generator.Recycled} tiles moved");
        Assert.True(Raised(HubEvent.OnPowerup) > 0);
        Assert.Equal(40, game.ActiveTiles().Count);
        Assert.Equal(40, TilePool.CreatedCount);
        Assert.Empty(game.Scene.Exceptions);
    }

    /// <summary>
    /// Measured with seed 1: the text pool reaches its largest size (three texts out at once) after about 7 s of
    /// play and nothing grows after 9 s, in five minutes of play. A burst's first play sizes its particle buffer,
    /// so the warm-up also has to cover the first use of every burst that ever gets used.
    /// </summary>
    private const double WarmUpSeconds = 20;

    [Fact]
    public void Steady_play_after_the_pools_have_grown_allocates_nothing_on_the_main_thread()
    {
        using var game = new GameFixture(seed: 1, autoplay: true);
        game.Backend.Recorder.KeepEvents = false;
        GameController.GameStart();
        game.Seconds(WarmUpSeconds);

        int texts = Pool(PowerupText.Type).CreatedCount;
        int bursts = Pool(PowerupEffect.Type).CreatedCount;
        long recycled = game.World.Generator.Recycled;
        long pickups = Raised(HubEvent.OnPowerup);
        long taps = Raised(HubEvent.OnSimpleTap);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Seconds(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The stretch was real play: taps, tiles moved, pickups taken, and no pool had to grow.
        Assert.Equal(Ball.State.ROLL, game.Ball.CurrentState);
        Assert.True(Raised(HubEvent.OnSimpleTap) - taps > 50);
        Assert.True(game.World.Generator.Recycled - recycled > 200);
        Assert.True(Raised(HubEvent.OnPowerup) - pickups > 10);
        Assert.Equal((texts, bursts), (Pool(PowerupText.Type).CreatedCount, Pool(PowerupEffect.Type).CreatedCount));
        Assert.Equal(0, allocated);
    }
}
