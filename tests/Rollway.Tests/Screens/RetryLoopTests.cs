/*
 * Checks how soon a lost run can be started again, once by letting the ball fall and pressing
 * retry, and once by letting a game with sessions on reach three falls and reading the longest
 * wait from the run report. Both hold the time to the same upper bound.
 */
using System.Text.Json;
using Rollway.Flow;
using Rollway.Screens;
using static Rollway.Tests.Screens.ScreenDriver;

namespace Rollway.Tests.Screens;

/// <summary>From a fall to rolling again: one press, soon.</summary>
[Collection(SceneCollection.Name)]
public sealed class RetryLoopTests
{
    private const double Bound = 1.5;

    [Fact]
    public void A_ball_that_falls_off_is_rolling_again_within_1_5_s_with_one_press_on_retry()
    {
        using var game = new GameFixture(seed: 5);
        game.UntilHomeIdle();
        game.Press(game.Home().startButton);
        // No taps: the ball runs straight off at the first corner.
        Assert.True(game.RunUntil(() => game.Ball.Transform.Position.Y < 0.6f, 20), "the ball leaves the track");
        // The time starts when the ball is seen below a height of 0.6, so the roll up to the
        // corner is not counted.
        double left = game.Scene.Clock.Time;

        var lost = game.Lost();
        // Waits for both the card and the button to answer before the single press; this wait is
        // part of the measured time.
        Assert.True(game.RunUntil(() => lost.IsAnswering && game.Answers(lost.retryButton), 5), "retry answers");
        game.Press(lost.retryButton);
        Assert.Equal(GamePanel.State.ROLL, game.InGame().CurrentState);
        Assert.InRange(game.Scene.Clock.Time - left, 0.5, Bound);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_report_gives_the_longest_wait_for_retry_over_the_falls_without_an_ad(bool ads)
    {
        using var game = new GameFixture(seed: 7, sessions: true, ads: ads);
        game.Backend.Recorder.KeepEvents = false;
        Assert.True(game.RunUntil(() => game.Host.Runs.RetryReadyCount >= 3, 300), "three falls without an ad");

        using var json = JsonDocument.Parse(RunReport.ToJson(game.Host));
        double ready = json.RootElement.GetProperty("runs").GetProperty("retryReadySeconds").GetDouble();
        Assert.InRange(ready, LostPanelDelay, Bound);
        // The report carries three decimals, so the host's figure is rounded likewise before the
        // two are compared.
        Assert.Equal(Math.Round(game.Host.Runs.RetryReadySeconds, 3), ready);
    }

    /// <summary>Not less than the fall itself, which takes most of a second.</summary>
    private const double LostPanelDelay = 0.7;
}
