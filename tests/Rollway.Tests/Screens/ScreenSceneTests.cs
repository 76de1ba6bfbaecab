/*
 * Builds a game on the headless backend, steps it frame by frame, and checks how the screens are
 * created, started and reported. One test reads the order of event handlers by reflection, one
 * follows the automatic start press, and one plays two whole runs. The run report is generated
 * again at each question, so every answer describes the frame just reached. In the two-run test
 * the steps depend on one another: the counts checked at the end are the sum of all that went
 * before.
 */
using System.Reflection;
using System.Text.Json;
using Rollway.Flow;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Storage;
using Rollway.Screens;
using Rollway.Services;

namespace Rollway.Tests.Screens;

/// <summary>The screens as the scene builds them: creation order, start-up, --start, and what the report says of them.</summary>
[Collection(SceneCollection.Name)]
public sealed class ScreenSceneTests
{
    /// <summary>
    /// Gives the index of the first handler bound to this object in the event's invocation list, or
    /// -1 when the object has none. Handlers are called in list order, so a lower index hears the
    /// event earlier.
    /// </summary>
    private static int Position(string hubEvent, object handlerTarget)
    {
        // A field-like event keeps its delegate in a private static field of the same name, which
        // is why the event's own name finds it.
        var field = typeof(GameController).GetField(hubEvent, BindingFlags.Static | BindingFlags.NonPublic)!;
        var handlers = ((Delegate)field.GetValue(null)!).GetInvocationList();
        return Array.FindIndex(handlers, h => ReferenceEquals(h.Target, handlerTarget));
    }

    [Fact]
    public void Every_panel_is_active_at_load_and_the_in_game_panel_hears_the_end_of_a_run_before_the_game_over_panel()
    {
        using var game = new GameFixture(start: false);
        var screens = game.World.Screens;
        Assert.All(new Platform.Core.Component[] { screens.Game, screens.Lost, screens.Home }, p => Assert.True(p.SceneObject.ActiveSelf));

        // A missing subscriber would be -1, so the condition below also proves that both panels
        // subscribed.
        int inGame = Position(nameof(GameController.OnGameOver), screens.Game);
        int lost = Position(nameof(GameController.OnGameOver), screens.Lost);
        Assert.True(inGame >= 0 && lost > inGame, $"in-game panel at {inGame}, game-over panel at {lost}");

        // The first home hides the two that subscribed while active, and brings the home screen in.
        game.Frames(1);
        Assert.False(screens.Game.SceneObject.ActiveSelf);
        Assert.False(screens.Lost.SceneObject.ActiveSelf);
        Assert.True(screens.Home.SceneObject.ActiveSelf && screens.Home.IsTransition);
        Assert.Equal(ScreenOnShow.Home, game.World.Screens.OnShow.Name);
    }

    [Fact]
    public void Start_presses_the_start_button_through_the_pointer_once_it_answers()
    {
        var backend = new HeadlessBackend();
        using var host = GameHost.Start(new LaunchOptions { Headless = true, Probes = true, Seed = 2, Start = true }, backend, new MemoryKeyValueStore());
        host.Frame();
        var start = host.World.Screens.Home.startButton;
        int clicks = 0;
        start.Clicked += () => clicks++;
        // Stays negative until the game starts, which ends the loop below; 120 frames is the limit
        // if it never does.
        double pressedAt = -1;
        GameController.OnGameStart += () => pressedAt = host.Scene.Clock.Time;
        for (int i = 0; i < 120 && pressedAt < 0; i++) host.Frame();

        Assert.Equal(1, clicks);
        Assert.InRange(pressedAt, 0.6, 0.7);
        // The press was a touch on the screen as well.
        Assert.Equal(1, GameController.Raises[HubEvent.OnSimpleTap]);
        // More frames after the start would show a second press, as the count must still be one.
        for (int i = 0; i < 60; i++) host.Frame();
        Assert.Equal(1, GameController.Raises[HubEvent.OnGameStart]);
        Assert.False(host.World.Screens.Home.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_report_says_how_the_runs_ended_which_screen_is_on_show_and_how_many_objects_are_alive()
    {
        using var game = new GameFixture(seed: 2);
        Assert.Equal("home", Report(game).GetProperty("screen").GetString());

        game.StartStill();
        Assert.Equal("game", Report(game).GetProperty("screen").GetString());
        game.Seconds(1.6);
        GameController.Powerup();
        GameController.GameOver();
        Assert.Equal("game", Report(game).GetProperty("screen").GetString());
        game.UntilLostShown();
        Assert.Equal("lost", Report(game).GetProperty("screen").GetString());
        // Once the run's explosion has gone.
        game.Seconds(2.1);
        // Taken as the baseline for the end of the test, where the same 2.1 second wait comes
        // before the count is compared.
        int afterFirstRun = game.Scene.Objects.Count;

        // A second run, ended by the countdown.
        game.Press(game.Lost().retryButton);
        // The retry button starts this run without StartStill, so the ball has to be held again
        // for the countdown to be what ends it.
        game.HoldBall();
        Assert.True(game.RunUntil(() => game.InGame().CurrentState == GamePanel.State.IDLE, 25));
        // The second game over shows an ad, once the word that the time is up has stood.
        Assert.True(game.RunUntil(() => GoogleAdManager.Instance.IsShowingAd, LostPanel.TimesUpDelay + 1));
        Assert.Equal("ad", Report(game).GetProperty("screen").GetString());
        game.CloseAd();
        game.UntilLostShown();
        int score = game.InGame().Score;
        game.Press(game.Lost().homeButton);
        game.UntilHomeIdle();
        game.Seconds(2.1);

        var report = Report(game);
        var runs = report.GetProperty("runs");
        // The direct GameOver call is counted as a fall and the run that went idle as ended by
        // time: 2 started, 2 over, 1 and 1.
        Assert.Equal((2, 2, 1, 1), (runs.GetProperty("started").GetInt32(), runs.GetProperty("over").GetInt32(),
            runs.GetProperty("byFall").GetInt32(), runs.GetProperty("byTime").GetInt32()));
        Assert.Equal((score, GameData.Instance.GetBestScore(), 1, 1), (runs.GetProperty("lastScore").GetInt32(),
            runs.GetProperty("bestScore").GetInt32(), runs.GetProperty("currency").GetInt32(), runs.GetProperty("pickups").GetInt32()));
        Assert.Equal("home", report.GetProperty("screen").GetString());
        Assert.Equal(game.Scene.Objects.Count, report.GetProperty("objects").GetInt32());
        Assert.Equal(afterFirstRun, game.Scene.Objects.Count);
    }

    private static JsonElement Report(GameFixture game) => JsonDocument.Parse(RunReport.ToJson(game.Host)).RootElement;
}
