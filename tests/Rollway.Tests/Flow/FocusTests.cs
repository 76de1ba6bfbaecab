/*
 * Drives a run through GameFixture, whose backend lets a test set the window focus by hand, and
 * checks what losing it does to the clock, the ball, the taps and the music. Both tests start a
 * run, drop the focus, give it back, press the pause card's resume button and wait until the card
 * is off. Each change of focus is followed by some frames before anything is asserted.
 * GameController and its Raises counts are static, so these tests must not run beside others that
 * use them; sharing one collection keeps them in turn.
 */
using System.Numerics;
using Rollway.Flow;
using Rollway.Screens;
using Rollway.Tests.Screens;
using Rollway.Playfield;

namespace Rollway.Tests.Flow;

/// <summary>A desktop player who goes to another window in the middle of a run finds it where they left it.</summary>
[Collection(SceneCollection.Name)]
public sealed class FocusTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private int MusicVoice => game.Audio.Events.Last(e => e.Clip == "music").Voice;

    [Fact]
    public void Away_from_the_window_mid_run_the_clock_the_ball_and_the_music_stand_still_and_go_on_only_when_the_player_resumes()
    {
        GameController.GameStart();
        game.Seconds(0.5);
        var clock = game.Scene.Clock;
        double time = clock.Time;
        var at = game.Ball.Transform.Position;

        // Longer than the ball would take to leave the track, or the countdown to run out.
        game.Backend.HasFocus = false;
        // That is 1800 frames; the exact equalities below hold only if none of them, the first
        // included, moves the clock or the ball.
        game.Frames(60 * 30);

        Assert.Equal(time, clock.Time);
        Assert.Equal(at, game.Ball.Transform.Position);
        Assert.Equal(Ball.State.ROLL, game.Ball.CurrentState);
        Assert.Equal(0, GameController.Raises[HubEvent.OnGameOver]);
        Assert.True(game.Audio.Held);

        // Back at the window: the pause card is up and nothing moves until the player says so.
        game.Backend.HasFocus = true;
        game.Frames(60);
        var pause = game.World.Screens.Pause;
        Assert.Equal(PausePanel.Phase.Up, pause.CurrentPhase);
        // Two separate stops: the audio is held only while the focus is away, but the music stays
        // silent until the run resumes.
        Assert.False(game.Audio.Held);
        Assert.Equal(time, clock.Time);
        Assert.Equal(at, game.Ball.Transform.Position);
        Assert.False(game.World.Music.IsSounding, "the music waits with the run");

        game.Press(pause.resumeButton);
        Assert.True(game.RunUntilReal(() => pause.CurrentPhase == PausePanel.Phase.Off, 3), "the count-in ends");
        // The count-in itself may not advance the run: the ball is still in place when the card
        // goes off and has moved two frames later.
        Assert.Equal(at, game.Ball.Transform.Position);
        game.Frames(2);
        Assert.True(clock.Time > time);
        Assert.True(Vector3.Distance(at, game.Ball.Transform.Position) > 0, "the ball rolls on");
        Assert.True(game.World.Music.IsSounding, "the music plays on");
        // The lost focus, the card and the count-in make up one pause together.
        Assert.Equal(1, clock.Pauses);
    }

    [Fact]
    public void The_click_that_brings_the_window_back_does_not_turn_the_ball_and_the_first_after_the_count_in_does()
    {
        GameController.GameStart();
        game.Seconds(0.2);
        game.Backend.HasFocus = false;
        game.Frames(30);

        // Focus and click are both set before a frame runs, so the game meets them together.
        game.Backend.HasFocus = true;
        game.Backend.Click(new Vector2(270, 480));
        game.Frames(2);
        Assert.True(game.Ball.IsForward);
        Assert.Equal(0, GameController.Raises[HubEvent.OnSimpleTap]);

        var pause = game.World.Screens.Pause;
        game.Press(pause.resumeButton);
        Assert.True(game.RunUntilReal(() => pause.CurrentPhase == PausePanel.Phase.Off, 3), "the count-in ends");
        Assert.True(game.Ball.IsForward);
        // The press on the resume button may not count as a tap either.
        Assert.Equal(0, GameController.Raises[HubEvent.OnSimpleTap]);

        // The same point as the ignored click, so only the moment makes the difference.
        game.Backend.Click(new Vector2(270, 480));
        game.Frames(2);
        Assert.False(game.Ball.IsForward);
        Assert.Equal(1, GameController.Raises[HubEvent.OnSimpleTap]);
    }
}
