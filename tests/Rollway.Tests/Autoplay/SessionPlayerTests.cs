using System.Text.Json;
using Rollway.Autoplay;
using Rollway.Flow;
using Rollway.Platform.Input;
using Rollway.Platform.UI;
using Rollway.Screens;
using Rollway.Services;
using Rollway.Tests.Screens;

namespace Rollway.Tests.Autoplay;

/// <summary>The built-in player of --autoplay in the real game: what it presses, how it waits, and when it lets go.</summary>
[Collection(SceneCollection.Name)]
public sealed class SessionPlayerTests
{
    private static HouseAdCard Card(GameFixture game) => game.World.HouseAd;

    /// <summary>The built-in finger's presses of the last frame, with the control under each (null: none answered there).</summary>
    private static IEnumerable<Selectable?> FingerPresses(GameFixture game)
    {
        var presses = new List<Selectable?>();
        foreach (var e in game.Scene.Input.Events)
        {
            if (e.Kind == InputEventKind.PointerDown && e.PointerId == SessionPlayer.Finger)
            {
                presses.Add(game.Scene.Ui.ControlAt(game.Scene.Ui.Fit.ToCanvas(e.Position)));
            }
        }
        return presses;
    }

    [Fact]
    public void It_plays_through_the_buttons_start_retry_home_and_the_ad_s_close_each_pressed_where_it_answers()
    {
        using var game = new GameFixture(seed: 2, sessions: true);
        game.Backend.Recorder.KeepEvents = false;
        var card = Card(game);
        var lost = game.Lost();
        var names = new Dictionary<Selectable, string>
        {
            [game.Home().startButton] = "start",
            [lost.retryButton] = "retry",
            [lost.homeButton] = "home",
            [card.closeButton!] = "ad close",
        };
        var pressed = new List<string>();
        double adUpAt = -1;
        // To a moment inside a run, when every press made has had its effect.
        while (game.Scene.Clock.Time < 240 || game.InGame().CurrentState != GamePanel.State.ROLL)
        {
            game.Frames(1);
            if (card.IsUp && adUpAt < 0) adUpAt = game.Scene.Clock.UnscaledTime;
            foreach (var control in FingerPresses(game))
            {
                Assert.True(control is not null, $"a press at {game.Scene.Clock.Time:F2} s found no control that answered");
                pressed.Add(names[control]);
                if (ReferenceEquals(control, card.closeButton))
                {
                    Assert.True(game.Scene.Clock.UnscaledTime - adUpAt >= HouseAdCard.CloseDelay, "the ad is closed once its button shows");
                    adUpAt = -1;
                }
            }
        }

        // Every run began with a press, of start or of retry; every second game over had its ad closed.
        var over = GameController.Raises[HubEvent.OnGameOver];
        Assert.True(over >= 8, over + " runs over");
        Assert.Equal(GameController.Raises[HubEvent.OnGameStart], pressed.Count(p => p is "start" or "retry"));
        Assert.Equal(over / 2, pressed.Count(p => p == "ad close"));
        Assert.Contains("home", pressed);
        Assert.Equal(pressed.Count(p => p == "home") + 1, pressed.Count(p => p == "start"));
        Assert.Equal(pressed.Count, game.Host.SessionPlayer!.Presses);
        Assert.Equal(0, game.Host.SessionPlayer.Stalls);
        Assert.Empty(game.Scene.Exceptions);
    }

    [Fact]
    public void A_button_that_never_answers_is_waited_for_then_it_says_so_once_each_time_and_tries_the_next_one()
    {
        using var game = new GameFixture(seed: 2, sessions: true);
        var lost = game.Lost();
        Assert.True(game.RunUntil(() => lost.SceneObject.ActiveSelf && !lost.IsTransition, 60), "a first game over");
        // Retry and home stop answering: only the close button is left.
        lost.retryButton.Interactable = false;
        lost.homeButton.Interactable = false;
        double stuckAt = game.Scene.Clock.UnscaledTime;
        long homes = GameController.Raises[HubEvent.OnGameHome];

        Assert.True(game.RunUntil(() => GameController.Raises[HubEvent.OnGameHome] > homes, 3 * SessionPlayer.Patience), "it got away from the card");

        // Twenty seconds from the card's coming up, its 0.4 s slide included, before the other of retry and home;
        // twenty more before the close button, which goes home.
        double waited = game.Scene.Clock.UnscaledTime - stuckAt;
        Assert.InRange(waited, (2 * SessionPlayer.Patience) - 0.5, (2 * SessionPlayer.Patience) + 0.5);
        var lines = game.Scene.Log.Lines.Where(l => l.StartsWith("Autoplay: nothing has changed on the lost screen", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.EndsWith("it tries close", lines[1], StringComparison.Ordinal);
        Assert.Equal(2, game.Host.SessionPlayer!.Stalls);
        // And the session goes on from the home screen.
        long started = GameController.Raises[HubEvent.OnGameStart];
        Assert.True(game.RunUntil(() => GameController.Raises[HubEvent.OnGameStart] > started, 5), "a new run from home");
    }

    [Fact]
    public void Once_a_person_presses_the_screen_the_buttons_are_theirs_and_the_built_in_player_only_steers()
    {
        // The seed of SessionWindowTests, whose session this is.
        using var game = new GameFixture(seed: 752, sessions: true);
        var player = game.Host.SessionPlayer!;
        game.UntilHomeIdle();
        game.Seconds(0.5);
        // The person presses start, as the window test's clicks do, before the built-in player has had its look.
        game.Press(game.Home().startButton);
        Assert.True(player.PersonHasButtons);
        Assert.Single(game.Scene.Log.Lines, l => l.StartsWith("Autoplay: someone pressed the screen", StringComparison.Ordinal));

        // The first run ends by a slip; the game-over card then waits for the person, whatever the time.
        Assert.True(game.RunUntil(() => game.InGame().CurrentState == GamePanel.State.IDLE, 60), "the first run ended");
        Assert.Equal((1, 0), (game.InGame().RunsByFall, game.InGame().RunsByTime));
        game.UntilLostShown();
        game.Seconds(SessionPlayer.Patience + 5);
        Assert.Equal(1, GameController.Raises[HubEvent.OnGameStart]);
        game.Press(game.Lost().retryButton);

        // The second is a steady run: it lets the pickups go where it can and the countdown runs out.
        var plan = game.Host.AutoPlayer!.Plan;
        Assert.True(plan.Appetite < 1, "a steady run");
        Assert.True(game.RunUntil(() => game.InGame().CurrentState == GamePanel.State.IDLE, 150), "the second run ended");
        Assert.Equal(1, game.InGame().RunsByTime);
        Assert.True(game.Host.AutoPlayer.Cuts > 0, "it cut corners to pass pickups by");
        Assert.True(game.RunUntil(() => GoogleAdManager.Instance.IsShowingAd, LostPanel.TimesUpDelay + 1), "the second game over shows the ad, once the time's up has stood");
        game.CloseAd();
        game.UntilLostShown();

        Assert.Equal(0, player.Presses);
        Assert.Equal(0, player.Stalls);
    }

    /// <summary>
    /// Frames as a busy window gives them: none alike, from 1/144 s to <paramref name="slowest"/> s, at random,
    /// through three minutes of sessions. The physics steps alike at any frame rate; the hand has to tap at frames
    /// that come when they come. (At frames of a third of a second it loses the ball at corners it meant to take.)
    /// </summary>
    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 12)]
    public void At_the_uneven_frame_times_of_a_busy_window_its_hand_loses_the_ball_only_where_it_means_to(double slowest)
    {
        using var game = new GameFixture(seed: 11, sessions: true);
        game.Backend.Recorder.KeepEvents = false;
        var frames = new Random(11);
        while (game.Scene.Clock.UnscaledTime < 180)
        {
            game.Backend.FrameSeconds = (float)((1.0 / 144) + (frames.NextDouble() * (slowest - (1.0 / 144))));
            game.Frames(1);
        }

        using var json = JsonDocument.Parse(RunReport.ToJson(game.Host));
        var report = json.RootElement;
        var runs = report.GetProperty("runs");
        int falls = runs.GetProperty("byFall").GetInt32();
        Assert.True(falls >= 2, falls + " runs ended by a fall");
        // Every fall is a slip it planned (one it has just decided on may still be ahead).
        Assert.InRange(report.GetProperty("autoplay").GetProperty("slips").GetInt32(), falls, falls + 1);
        Assert.True(runs.GetProperty("started").GetInt32() >= runs.GetProperty("over").GetInt32() && runs.GetProperty("over").GetInt32() >= falls);
        Assert.Equal(40, report.GetProperty("track").GetProperty("activeTiles").GetInt32());
        Assert.True(report.GetProperty("track").GetProperty("recycled").GetInt32() > 100);
        Assert.Equal(0, game.Host.SessionPlayer!.Stalls);
        Assert.Empty(game.Scene.Exceptions);
    }
}
