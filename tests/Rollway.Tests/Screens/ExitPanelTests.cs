/*
 * Drives the quit question through the back key and its two buttons, and checks the panel, the
 * time scale and the quit request. Ask brings the game to an idle home screen and raises the
 * question, which sets the time scale to 0; each test then answers it, repeats it or goes home.
 */
using Rollway.Flow;
using static Rollway.Tests.Screens.ScreenDriver;

namespace Rollway.Tests.Screens;

/// <summary>The quit question in the real game: up at once on the back key at home, time held behind it, and its two answers.</summary>
[Collection(SceneCollection.Name)]
public sealed class ExitPanelTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private bool Shown => game.Exit().SceneObject.ActiveSelf;

    private void Ask()
    {
        game.UntilHomeIdle();
        game.Back();
        // The key press takes effect when a frame runs, so one frame is enough to show the panel.
        game.Frames(1);
    }

    [Fact]
    public void The_back_key_at_home_puts_the_question_up_at_once_and_a_second_one_keeps_it_with_time_still_at_0()
    {
        Assert.False(Shown);
        Ask();
        Assert.True(Shown);
        Assert.Equal(Text("quit"), game.Exit().text.Text);
        Assert.Equal(0f, game.Scene.Clock.TimeScale);

        double held = game.Scene.Clock.Time;
        // Overwriting the text shows that a second back key writes the question again and doesn't
        // merely leave the panel up.
        game.Exit().text.Text = "stale";
        game.Back();
        game.Frames(30);
        Assert.Equal(2, GameController.Raises[HubEvent.OnGameExit]);
        Assert.True(Shown);
        Assert.Equal(Text("quit"), game.Exit().text.Text);
        Assert.Equal(0f, game.Scene.Clock.TimeScale);
        Assert.Equal(held, game.Scene.Clock.Time);
    }

    [Fact]
    public void No_takes_the_question_down_in_the_same_call_and_time_runs_again()
    {
        Ask();
        // Starts as null, which Assert.False rejects, so the test also fails if the resume handler
        // never runs.
        bool? shownInResume = null;
        GameController.GameState seen = () => shownInResume = Shown;
        // Subscribed after the panel: it sees what the panel's own handler did.
        GameController.OnGameResume += seen;
        try
        {
            game.Press(game.Exit().noButton);
        }
        finally
        {
            // The event is static and outlives this fixture, so the handler must come off even
            // when the press throws.
            GameController.OnGameResume -= seen;
        }

        Assert.False(shownInResume);
        Assert.False(Shown);
        Assert.Equal(1f, game.Scene.Clock.TimeScale);
        double before = game.Scene.Clock.Time;
        game.Frames(6);
        // Six frames at normal scale advance the clock by exactly six frame lengths, so the time
        // held behind the question isn't made up afterwards.
        Assert.Equal(before + (6 * Frame), game.Scene.Clock.Time, 6);
        Assert.True(game.Answers(game.Home().startButton));
        Assert.False(game.Scene.App.QuitRequested);
    }

    [Fact]
    public void Yes_asks_the_game_to_quit_and_the_host_ends()
    {
        Ask();
        Assert.False(game.Host.Finished);
        game.Press(game.Exit().yesButton);
        Assert.True(game.Scene.App.QuitRequested);
        Assert.True(game.Host.Finished);
    }

    [Fact]
    public void Resuming_while_the_question_is_not_up_changes_nothing_and_home_takes_it_down()
    {
        game.UntilHomeIdle();
        // A resume with no question up must not show the panel.
        GameController.GameResume();
        Assert.False(Shown);

        Ask();
        GameController.GameHome();
        Assert.False(Shown);
    }
}
