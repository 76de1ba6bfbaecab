using System.Numerics;
using Rollway.Flow;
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
    public void Away_from_the_window_mid_run_the_clock_the_ball_and_the_music_stand_still_and_go_on_after()
    {
        GameController.GameStart();
        game.Seconds(0.5);
        var clock = game.Scene.Clock;
        double time = clock.Time;
        var at = game.Ball.Transform.Position;
        double music = game.Audio.PlaybackPosition(MusicVoice);

        // Longer than the ball would take to leave the track, or the countdown to run out.
        game.Backend.HasFocus = false;
        game.Frames(60 * 30);

        Assert.Equal(time, clock.Time);
        Assert.Equal(at, game.Ball.Transform.Position);
        Assert.Equal(Ball.State.ROLL, game.Ball.CurrentState);
        Assert.Equal(0, GameController.Raises[HubEvent.OnGameOver]);
        Assert.True(game.Audio.Held);
        // Held at the end of the frame that noticed the player leave, which the music still played through.
        double heldAt = music + (1 / 60.0);
        Assert.Equal(heldAt, game.Audio.PlaybackPosition(MusicVoice), 6);
        Assert.True(game.World.Music.IsSounding, "the game still has its music on");

        game.Backend.HasFocus = true;
        game.Frames(2);
        Assert.Equal(time + (1 / 60.0), clock.Time, 6);
        Assert.True(Vector3.Distance(at, game.Ball.Transform.Position) > 0, "the ball rolls on");
        Assert.False(game.Audio.Held);
        game.Frames(1);
        Assert.Equal(heldAt + (1 / 60.0), game.Audio.PlaybackPosition(MusicVoice), 6);
        Assert.Equal(1, clock.Pauses);
    }

    [Fact]
    public void The_click_that_brings_the_window_back_does_not_turn_the_ball_and_the_next_one_does()
    {
        GameController.GameStart();
        game.Seconds(0.2);
        game.Backend.HasFocus = false;
        game.Frames(30);

        game.Backend.HasFocus = true;
        game.Backend.Click(new Vector2(270, 480));
        game.Frames(2);
        Assert.True(game.Ball.IsForward);
        Assert.Equal(0, GameController.Raises[HubEvent.OnSimpleTap]);

        game.Backend.Click(new Vector2(270, 480));
        game.Frames(2);
        Assert.False(game.Ball.IsForward);
        Assert.Equal(1, GameController.Raises[HubEvent.OnSimpleTap]);
    }
}
