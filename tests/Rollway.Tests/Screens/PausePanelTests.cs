/*
 * Plays a seeded run, pauses and resumes it by key, focus or button, and checks the card's phase,
 * the ball, the countdown, the score and the screen named in the run report. Rolling brings the
 * game into a run, and Ask performs one input by name, whether it is to bring the pause or to end
 * it. Resuming takes the phase from Up to CountingIn and then Off, and the ball must stay where it
 * was until Off.
 */
using System.Numerics;
using System.Text.Json;
using Rollway.Flow;
using Rollway.Platform.Input;
using Rollway.Screens;
using static Rollway.Tests.Screens.ScreenDriver;

namespace Rollway.Tests.Screens;

/// <summary>The pause of a run in the real game: what brings it, what ends it, and time meanwhile.</summary>
[Collection(SceneCollection.Name)]
public sealed class PausePanelTests : IDisposable
{
    private readonly GameFixture game = new(seed: 3);

    public void Dispose() => game.Dispose();

    private PausePanel Pause => game.World.Screens.Pause;

    /// <summary>
    /// Builds and parses the report anew on each read, so it gives the screen as the report names
    /// it at that moment.
    /// </summary>
    private string Screen => JsonDocument.Parse(RunReport.ToJson(game.Host)).RootElement.GetProperty("screen").GetString()!;

    /// <summary>A run under way, the ball rolling for real.</summary>
    private void Rolling()
    {
        game.UntilHomeIdle();
        game.Press(game.Home().startButton);
        game.Seconds(1);
        Assert.Equal(GamePanel.State.ROLL, game.InGame().CurrentState);
    }

    private void Ask(string how)
    {
        switch (how)
        {
            case "escape": game.Back(); game.Frames(1); break;
            case "p": game.Backend.PressKey(InputKey.Pause); game.Frames(1); break;
            // The focus is lost for three frames and then given back. The caller expects the card
            // still up after this, so the return of the focus must not resume the run by itself.
            case "focus":
                game.Backend.HasFocus = false;
                game.Frames(3);
                game.Backend.HasFocus = true;
                game.Frames(1);
                break;
            case "button": game.Press(Pause.resumeButton); break;
        }
    }

    public static TheoryData<string, string> Ways => new()
    {
        // what brings the card, what takes it down
        { "escape", "button" },
        { "p", "p" },
        { "focus", "escape" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_card_stops_the_run_until_the_player_resumes_and_a_count_in_with_time_frozen(string pause, string resume)
    {
        Rolling();
        Ask(pause);
        Assert.Equal(PausePanel.Phase.Up, Pause.CurrentPhase);
        Assert.Equal("pause", Screen);
        var at = game.Ball.Transform.Position;
        int countdown = game.InGame().Countdown, score = game.InGame().Score;

        // However long the player is away, and whatever they tap on the card, nothing moves.
        game.Frames(300);
        game.Tap();
        game.Frames(2);
        Assert.Equal(at, game.Ball.Transform.Position);
        Assert.Equal((countdown, score), (game.InGame().Countdown, game.InGame().Score));

        Ask(resume);
        Assert.Equal(PausePanel.Phase.CountingIn, Pause.CurrentPhase);
        Assert.Equal("game", Screen);
        // The count-in is timed on the unscaled clock, since the run's own time is held meanwhile;
        // two frames either way are allowed for stepping.
        double from = game.Scene.Clock.UnscaledTime;
        Assert.Equal("3", Pause.countText.Text);
        Assert.True(game.RunUntilReal(() => Pause.CurrentPhase == PausePanel.Phase.Off, 3), "the count-in ends");
        Assert.InRange(game.Scene.Clock.UnscaledTime - from, PausePanel.CountInSeconds - (2 * Frame), PausePanel.CountInSeconds + (2 * Frame));
        Assert.Equal(at, game.Ball.Transform.Position);

        game.Seconds(0.2);
        Assert.NotEqual(at, game.Ball.Transform.Position);
        Assert.Equal(GamePanel.State.ROLL, game.InGame().CurrentState);
    }

    [Fact]
    public void Home_from_the_card_leaves_the_run_with_its_coins_and_score_kept()
    {
        Rolling();
        GameController.Powerup();
        int score = game.InGame().Score;
        // Read after the pickup, yet the total must be one higher once home is reached: the run's
        // coin joins the stored total only on leaving.
        long coins = GameData.Instance.GetPowerup();
        Ask("escape");
        game.Press(Pause.homeButton);
        game.UntilHomeIdle();
        Assert.Equal(PausePanel.Phase.Off, Pause.CurrentPhase);
        // A time scale left over from the pause would carry on into the home screen.
        Assert.Equal(1f, game.Scene.Clock.TimeScale);
        Assert.Equal(coins + 1, GameData.Instance.GetPowerup());
        Assert.True(GameData.Instance.GetBestScore() >= score);
        Assert.Equal("home", Screen);
    }

    [Fact]
    public void Outside_a_run_the_keys_and_the_focus_bring_no_pause()
    {
        game.UntilHomeIdle();
        game.Backend.PressKey(InputKey.Pause);
        game.Frames(2);
        game.Backend.HasFocus = false;
        game.Frames(2);
        game.Backend.HasFocus = true;
        game.Frames(2);
        // The count of pauses is checked beside the phase, so a pause that came and went between
        // the checks would show as well.
        Assert.Equal((PausePanel.Phase.Off, 0), (Pause.CurrentPhase, Pause.Pauses));
    }
}
