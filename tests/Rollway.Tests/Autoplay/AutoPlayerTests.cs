using Rollway.Autoplay;
using Rollway.Flow;
using Rollway.Playfield;
using static Rollway.Tests.Playfield.PlayfieldProbe;

namespace Rollway.Tests.Autoplay;

/// <summary>The built-in player's hand on the track, following the plan of a run.</summary>
[Collection(SceneCollection.Name)]
public sealed class AutoPlayerTests
{
    /// <summary>A minute of one run with the plan, the countdown taken out so that only the track can end it.</summary>
    private static (long Pickups, long Cuts, long Overs, Ball.State State) Roll(ulong seed, RunPlan plan, double seconds = 60)
    {
        using var game = new GameFixture(seed: seed, autoplay: true);
        game.Backend.Recorder.KeepEvents = false;
        game.Scene.DestroyImmediate(game.World.Screens.Game.SceneObject);
        game.Host.AutoPlayer!.Plan = plan;
        GameController.GameStart();
        game.RunUntil(() => Raised(HubEvent.OnGameOver) > 0, seconds);
        Assert.Empty(game.Scene.Exceptions);
        return (Raised(HubEvent.OnPowerup), game.Host.AutoPlayer.Cuts, Raised(HubEvent.OnGameOver), game.Ball.CurrentState);
    }

    public static TheoryData<ulong> Seeds => [1, 2, 3, 4, 5, 6];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Passing_pickups_by_it_cuts_corners_and_takes_far_fewer_yet_never_leaves_the_track(ulong seed)
    {
        var keen = Roll(seed, RunPlan.Steady);
        var passing = Roll(seed, new RunPlan(0, 0));

        Assert.Equal((0, 0L, Ball.State.ROLL), (keen.Overs, keen.Cuts, keen.State));
        Assert.Equal((0, Ball.State.ROLL), (passing.Overs, passing.State));
        Assert.True(passing.Cuts > 5, passing.Cuts + " corners cut");
        // Those on the straights cannot be passed by: a pickup reaches across most of its tile.
        Assert.True(passing.Pickups <= 0.8 * keen.Pickups, $"{passing.Pickups} pickups against {keen.Pickups}");
    }

    [Fact]
    public void At_the_planned_slip_it_misses_the_turn_and_the_ball_falls_there()
    {
        using var game = new GameFixture(seed: 3, autoplay: true);
        var hand = game.Host.AutoPlayer!;
        hand.Plan = new RunPlan(1, 6);
        GameController.GameStart();

        Assert.True(game.RunUntil(() => Raised(HubEvent.OnGameOver) > 0, 30), "the run ended");
        Assert.Equal((1, 5), (hand.Slips, hand.Taps));
        Assert.Equal(1, game.World.Screens.Game.RunsByFall);
    }
}
