/*
 * Drives the home screen through its entrance, idle state, quit question and exit, and checks what
 * it shows and which controls answer in each. The tests take a snapshot of the screen's animated
 * values and compare it with two fixed ones, where the entrance starts and where it ends. A new
 * fixture begins inside the entrance, so tests of the idle screen first wait for it to finish.
 * Because the start button pulses when idle, its scale is checked as a range and masked out of the
 * exact comparisons. Hub calls such as going home or resuming are raised directly, and the hub's
 * counters show what a press caused.
 */
using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Share;
using Rollway.Platform.UI;
using Rollway.Screens;
using static Rollway.Tests.Screens.ScreenDriver;

namespace Rollway.Tests.Screens;

/// <summary>The home screen in the real game: its entrance and exit, its controls, its texts and switches.</summary>
[Collection(SceneCollection.Name)]
public sealed class HomePanelTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private HomePanel Home => game.Home();

    /// <summary>
    /// The controls that go off during a transition and behind the quit question. The share button
    /// is left out because it stays live throughout, and is checked separately.
    /// </summary>
    private Selectable[] Switched => [Home.startButton, Home.musicToggle, Home.soundToggle, Home.motionToggle, Home.helpButton, Home.shopButton];

    /// <summary>
    /// Gathers each animated value into one tuple, so that a single equality covers the whole
    /// layout. Both snapshots below list their values in this same order; Item2 is the start
    /// button's scale.
    /// </summary>
    private (Vector2 Logo, Vector3 StartScale, float StartAlpha, Vector2 Buttons, Vector2 Coins, Vector2 Best) Look() => (
        Home.logo.Rect.AnchoredPosition, Home.startButton.Transform.LocalScale, Home.startButton.TargetImage!.Color.A,
        Home.buttonPanel.AnchoredPosition, Home.powerupPanel.AnchoredPosition, Home.bestscoreText.Rect.AnchoredPosition);

    private static readonly (Vector2, Vector3, float, Vector2, Vector2, Vector2) EntranceStart =
        (new(0, 800), Vector3.Zero, 0, new(0, -800), new(0, 100), new(0, -100));

    /// <summary>
    /// The scale of one holds only between pulses, so a comparison with this sets Item2 of the live
    /// snapshot to one first.
    /// </summary>
    private static readonly (Vector2, Vector3, float, Vector2, Vector2, Vector2) Shown =
        (new(0, 360), Vector3.One, 1, new(0, -180), new(0, -30), new(0, 30));

    [Fact]
    public void Start_up_brings_the_home_screen_in_with_its_controls_off_for_the_start_button_s_0_6_s_and_the_share_button_live()
    {
        // The first frame announced home; the entrance began in it.
        double began = game.Scene.Clock.Time - Frame;
        Assert.True(Home.IsTransition);
        Assert.All(Switched, c => Assert.False(c.Interactable));
        Assert.True(Home.shareButton.Interactable);

        // Tapping start during the entrance does nothing.
        game.Seconds(0.3);
        // The button is not yet interactable, so the press must leave the count of started runs at
        // 0.
        game.Press(Home.startButton);
        Assert.Equal(0, GameController.Raises[HubEvent.OnGameStart]);

        Assert.True(game.RunUntil(() => Home.startButton.Interactable, 1));
        // The entrance can end only on a frame, so it may be seen up to one frame late; the last
        // term allows for rounding in the clock.
        Assert.InRange(game.Scene.Clock.Time - began, 0.6, 0.6 + Frame + 1e-6);
        Assert.False(Home.IsTransition);
        Assert.All(Switched, c => Assert.True(c.Interactable));
        Assert.Equal(Shown, Look() with { Item2 = Vector3.One });
        Assert.True(Home.Pulse.IsActive, "the start button pulses once it is idle");
    }

    [Fact]
    public void The_idle_start_button_swells_and_settles_and_never_pales()
    {
        game.UntilHomeIdle();
        var image = Home.startButton.TargetImage!;
        // The extremes start out of reach, so the first frame sets both. Over 120 frames the scale
        // must come within 0.01 of each end of its swing, a margin for peaks that fall between
        // frames.
        float least = float.MaxValue, most = 0;
        for (int i = 0; i < 120; i++)
        {
            game.Frames(1);
            Assert.Equal(1, image.Color.A);
            float x = Home.startButton.Transform.LocalScale.X;
            (least, most) = (MathF.Min(least, x), MathF.Max(most, x));
        }
        Assert.InRange(least, 1, 1.01f);
        Assert.InRange(most, HomePanel.PulseScale - 0.01f, HomePanel.PulseScale);
    }

    /// <summary>
    /// The counter of quit questions is read after each press: 0 in the entrance, 1 and 2 when
    /// idle, and still 2 in the exit.
    /// </summary>
    [Fact]
    public void The_back_key_is_ignored_during_the_entrance_and_the_exit_and_answered_once_per_press_when_idle()
    {
        game.Back();
        game.Frames(3);
        Assert.Equal(0, GameController.Raises[HubEvent.OnGameExit]);

        game.UntilHomeIdle();
        game.Back();
        // Several frames pass after the one press, so a key answered again on each frame would
        // raise the count above 1.
        game.Frames(5);
        Assert.Equal(1, GameController.Raises[HubEvent.OnGameExit]);
        Assert.Equal(0f, game.Scene.Clock.TimeScale);
        Assert.All(Switched, c => Assert.False(c.Interactable));
        // A second press while the quit question is open asks again; nothing else changes.
        game.Back();
        game.Frames(5);
        Assert.Equal(2, GameController.Raises[HubEvent.OnGameExit]);
        Assert.All(Switched, c => Assert.False(c.Interactable));

        GameController.GameResume();
        Assert.All(Switched, c => Assert.True(c.Interactable));
        // Starting a run puts the screen into its exit, where the next back press must go
        // unanswered.
        game.Press(Home.startButton);
        game.Back();
        game.Frames(3);
        Assert.True(Home.IsTransition);
        Assert.Equal(2, GameController.Raises[HubEvent.OnGameExit]);
    }

    [Fact]
    public void Start_raises_the_run_before_any_exit_tween_has_moved_and_the_panel_is_gone_0_4_s_later()
    {
        game.UntilHomeIdle();
        (Vector2, Vector3, float, Vector2, Vector2, Vector2)? atStart = null;
        bool? leaving = null, controlsOff = null;
        double startedAt = 0;
        // The state is captured inside the event, because by the time Press returns the exit
        // tweens may have moved. The captured values begin as null, so a handler that never ran
        // cannot pass for a good result.
        GameController.GameState seen = () =>
        {
            atStart = Look();
            leaving = Home.IsTransition;
            controlsOff = Array.TrueForAll(Switched, c => !c.Interactable);
            // The press came in at the start of this frame, whose time step the tweens then take.
            startedAt = game.Scene.Clock.Time - Frame;
        };
        GameController.OnGameStart += seen;
        try
        {
            game.Press(Home.startButton);
        }
        finally
        {
            // The hub's event is static, so the handler must come off even if the press throws.
            GameController.OnGameStart -= seen;
        }

        Assert.Equal(1, GameController.Raises[HubEvent.OnGameStart]);
        // The pulse had swelled the button a little, never paled it; the exit shrinks it from wherever it stood.
        Assert.InRange(atStart!.Value.Item2.X, 1, HomePanel.PulseScale);
        Assert.Equal(Shown, atStart!.Value with { Item2 = Vector3.One });
        Assert.True(leaving);
        Assert.True(controlsOff);
        Assert.True(Home.shareButton.Interactable);
        Assert.False(Home.Pulse.IsActive);

        Assert.True(game.RunUntil(() => !Home.SceneObject.ActiveSelf, 1));
        // Measured from the start of the frame that took the press, the exit lasts 0.4 s, plus at
        // most the frame in which its end is noticed.
        Assert.InRange(game.Scene.Clock.Time - startedAt, 0.4, 0.4 + Frame + 1e-6);
        Assert.False(Home.IsTransition);
    }

    [Fact]
    public void The_share_button_answers_while_entering_idle_confirming_quit_and_leaving()
    {
        game.Seconds(0.2);
        Assert.True(Home.IsTransition);
        Assert.True(game.Answers(Home.shareButton), "entering");
        Assert.False(game.Answers(Home.helpButton));

        game.UntilHomeIdle();
        Assert.True(game.Answers(Home.shareButton), "idle");

        // The quit question stops the clock and turns the other controls off, yet sharing must
        // still answer.
        game.Back();
        game.Frames(2);
        Assert.True(game.Answers(Home.shareButton), "confirming quit");
        Assert.False(game.Answers(Home.startButton));
        GameController.GameResume();

        game.Press(Home.startButton);
        Assert.True(Home.IsTransition);
        Assert.True(game.Answers(Home.shareButton), "leaving");
        game.Press(Home.shareButton);
        // Sharing does not cut the exit short. The earlier checks only ask whether the button
        // answers, so this press alone accounts for the single message.
        Assert.True(Home.IsTransition);
        var message = Assert.Single(ShareSheet.For(game.Scene).Opened);
        Assert.Equal(Text("share"), message.Subject);
    }

    public static TheoryData<string> States => ["entering", "idle", "leaving"];

    /// <summary>
    /// Brings the screen into the named state, announces home, and expects the same entrance from
    /// each.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void Home_announced_in_any_state_restarts_the_entrance_from_its_start_values_and_ends_idle_and_on_screen(string state)
    {
        switch (state)
        {
            case "entering":
                game.Seconds(0.2);
                break;
            case "idle":
                game.UntilHomeIdle();
                break;
            case "leaving":
                game.UntilHomeIdle();
                game.Press(Home.startButton);
                // A quarter of the way through the 0.4 s exit, so its tweens and the hiding of the
                // panel are still to come.
                game.Seconds(0.1);
                break;
        }
        Assert.Equal(state != "idle", Home.IsTransition);

        GameController.GameHome();
        // No frame has run since the announcement, so the start values must be set at once and not
        // by the first tween step.
        Assert.Equal(EntranceStart, Look());
        Assert.True(Home.IsTransition);
        Assert.All(Switched, c => Assert.False(c.Interactable));

        // Past the moment an interrupted exit would have hidden the panel, and past the entrance's end.
        game.Seconds(0.7);
        // The interrupted exit had about 0.3 s left and the new entrance takes 0.6 s, so the 0.7 s
        // covers both.
        Assert.True(Home.SceneObject.ActiveSelf);
        Assert.False(Home.IsTransition);
        Assert.All(Switched, c => Assert.True(c.Interactable));
        Assert.InRange(Look().StartScale.X, 1, HomePanel.PulseScale);
        Assert.Equal(Shown, Look() with { Item2 = Vector3.One });
    }

    [Fact]
    public void Repeated_entrances_leave_one_pulse_running()
    {
        game.UntilHomeIdle();
        game.Seconds(1);
        // The count with a single pulse running is the baseline; a pulse left over from an earlier
        // entrance would raise it.
        int running = game.Scene.Tweens.RunningCount;

        for (int i = 0; i < 4; i++)
        {
            GameController.GameHome();
            // The waits alternate between 1 s, long enough for the pulse to start, and 0.3 s,
            // which lets the next announcement interrupt an entrance halfway.
            game.Seconds(i % 2 == 0 ? 1 : 0.3);
        }
        game.UntilHomeIdle();
        game.Seconds(1);

        Assert.Equal(running, game.Scene.Tweens.RunningCount);
        Assert.True(Home.Pulse.IsActive);
    }

    [Fact]
    public void The_pulse_stands_still_while_the_quit_question_holds_time_at_0_and_goes_on_after_resume()
    {
        game.UntilHomeIdle();
        // The button must have swelled past 1 before time stops, or a pulse reset to its start
        // could not be told from one held still.
        game.Seconds(0.3);
        var button = Home.startButton.Transform;
        game.Back();
        game.Frames(1);
        float held = button.LocalScale.X;
        Assert.InRange(held, 1.001f, HomePanel.PulseScale);

        // Frames go on while the game's clock stands at 0, so the scale must stay exactly equal,
        // with no tolerance.
        game.Frames(30);
        Assert.Equal(held, button.LocalScale.X);

        GameController.GameResume();
        game.Frames(5);
        Assert.NotEqual(held, button.LocalScale.X);
    }

    /// <summary>
    /// Sound is pressed once and ends off, music twice and ends on again. Reading with a default of
    /// 1 means the 0 for sound must have been written, while the two music events show that both
    /// presses counted.
    /// </summary>
    [Fact]
    public void A_press_on_a_switch_turns_it_over_and_the_store_keeps_it()
    {
        game.UntilHomeIdle();
        game.Press(Home.soundToggle);
        game.Press(Home.musicToggle);
        game.Press(Home.musicToggle);

        Assert.Equal((0, 1), (game.Store.GetInt("sound_on", 1), game.Store.GetInt("music_on", 1)));
        Assert.Equal((1, 2), (GameController.Raises[HubEvent.OnSoundChange], GameController.Raises[HubEvent.OnMusicChange]));
        Assert.Equal("sound_off", Home.soundToggle.TargetImage!.Sprite!.Name);
    }
}
