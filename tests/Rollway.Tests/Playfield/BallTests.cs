/*
 * Checks the ball in the real scene on the headless backend: its rest at home, its two headings,
 * its sounds, and the end and restart of a run. Tests drive it through GameController's raises and
 * scripted taps, then advance frames, since a tap is dispatched at the next frame. Results are
 * read from the ball's state, its rigid body, the recorded sound events and the hub's count of
 * raises.
 */
using System.Numerics;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Audio;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Physics;

namespace Rollway.Tests.Playfield;

[Collection(SceneCollection.Name)]
public sealed class BallTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private Ball Ball => game.Ball;
    private RigidBody Body => Ball.SceneObject.GetComponent<RigidBody>()!;

    /// <summary>
    /// Counts from the start of the fixture, so the expected numbers in a test add up.
    /// </summary>
    private int Hits => game.Audio.Count(SoundEventKind.OneShot, "tap");

    [Fact]
    public void At_home_the_ball_stands_frozen_at_its_start_in_its_colour_and_ignores_touches()
    {
        game.Tap();
        game.Seconds(2);
        Assert.Equal(Ball.State.IDLE, Ball.CurrentState);
        Assert.Equal(new Vector3(0, 1, 0), Ball.Transform.Position);
        Assert.Equal(new Vector3(1.35f), Ball.Transform.LocalScale);
        Assert.Equal(GameData.Instance.GetBallColor(), Ball.BallColor);
        Assert.Equal(0, Hits);
        Assert.True(Ball.IsForward);
    }

    [Fact]
    public void A_run_rolls_along_plus_z_and_each_touch_switches_axis_with_the_hit_sound()
    {
        GameController.GameStart();
        game.Frames(3);
        Assert.Equal(Ball.State.ROLL, Ball.CurrentState);
        Assert.Equal(0, Ball.CurrVelocity.X);
        // 640 * 0.02 gives 12.8 along the axis travelled; the other axis is compared with exactly
        // 0.
        Assert.Equal(640 * 0.02f, Ball.CurrVelocity.Z, 4);

        game.Tap();
        game.Frames(3);
        Assert.False(Ball.IsForward);
        Assert.Equal(640 * 0.02f, Ball.CurrVelocity.X, 4);
        Assert.Equal(0, Ball.CurrVelocity.Z);
        Assert.Equal(1, Hits);

        // Two touches between two physics steps: the heading comes back, the sound plays twice.
        game.Tap();
        // The heading was already switched once, so two more switches end where they began, at not
        // forward, while the hits go from 1 to 3.
        game.Tap();
        game.Frames(1);
        Assert.False(Ball.IsForward);
        Assert.Equal(3, Hits);
    }

    [Fact]
    public void The_axis_not_travelled_is_forced_to_zero_at_every_step()
    {
        GameController.GameStart();
        for (int step = 0; step < 120; step++)
        {
            // Turning halfway lets the loop check both headings, first with X held at zero and
            // then with Z.
            if (step == 60) game.Tap();
            game.Frames(1);
            var v = Ball.CurrVelocity;
            if (Ball.IsForward) Assert.Equal(0, v.X);
            else Assert.Equal(0, v.Z);
        }
    }

    [Fact]
    public void With_the_sound_switch_off_taps_still_switch_and_nothing_is_heard()
    {
        GameController.SoundChange(false);
        GameController.GameStart();
        game.Tap();
        game.Frames(2);
        GameController.Powerup();
        Assert.False(Ball.IsForward);
        Assert.DoesNotContain(game.Audio.Events, e => e.Kind == SoundEventKind.OneShot);
    }

    [Fact]
    public void Without_an_audio_source_taps_still_switch_silently()
    {
        // The scene's own ball has to go first, or it would answer the same tap and pickup with
        // its sounds.
        game.Scene.DestroyImmediate(Ball.SceneObject);
        var obj = game.Scene.CreateObject("bare ball");
        obj.AddComponent<RigidBody>();
        obj.AddComponent<SphereCollider>();
        var bare = obj.AddComponent<Ball>();
        // The clip is set, so the silence comes from the missing audio source and not from a
        // missing sound.
        bare.soundHit = game.Bank.Tap;
        GameController.GameStart();
        game.Tap();
        game.Frames(2);
        GameController.Powerup();
        Assert.False(bare.IsForward);
        Assert.DoesNotContain(game.Audio.Events, e => e.Kind == SoundEventKind.OneShot);
    }

    [Fact]
    public void A_pickup_plays_its_sound_even_while_idle()
    {
        GameController.Powerup();
        Assert.Equal(1, game.Audio.Count(SoundEventKind.OneShot, "pickup"));
    }

    [Theory]
    [InlineData(-4f, false)]
    [InlineData(-4.0001f, true)]
    [InlineData(-30f, true)]
    public void Only_a_height_below_minus_four_ends_the_run(float height, bool ends)
    {
        GameController.GameStart();
        game.Frames(1);
        // Frozen so that physics cannot move the ball during the frame: at exactly -4 the
        // slightest fall would cross the limit and end the run.
        Body.Constraints = RigidBodyConstraints.FreezeAll;
        Ball.Transform.Position = new Vector3(0, height, 0);
        game.Frames(1);
        // The limit itself is still in play: -4 gives no game over, -4.0001 gives one.
        Assert.Equal(ends ? 1 : 0, GameController.Raises[HubEvent.OnGameOver]);
        Assert.Equal(ends ? Ball.State.IDLE : Ball.State.ROLL, Ball.CurrentState);
        Assert.Equal(!ends, Ball.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_game_overs_in_one_frame_of_a_run_make_one_explosion_and_one_sound()
    {
        GameController.GameStart();
        game.Frames(30);
        game.Scene.CreateObject("double ending").AddComponent<DoubleGameOver>();
        // Both raises fall within this one frame, the second after the ball has already handled
        // the first.
        game.Frames(1);

        // The hub does count two raises, so the single explosion is owed to the listeners and not
        // to a dropped raise.
        Assert.Equal(2, GameController.Raises[HubEvent.OnGameOver]);
        Assert.Single(game.Scene.Objects, o => o.Name == "Explosion");
        game.Frames(10);
        Assert.Equal(1, game.Audio.Count(SoundEventKind.Play, "explosion"));
        Assert.Equal(Ball.State.IDLE, Ball.CurrentState);
        Assert.False(Ball.SceneObject.ActiveSelf);
        Assert.Empty(game.Scene.Exceptions);
    }

    [Fact]
    public void A_retry_after_game_over_brings_the_ball_back_at_its_start_rolling_along_plus_z()
    {
        GameController.GameStart();
        game.Tap();
        // The one tap sends the ball off the track; IDLE is the state it takes when the fall ends
        // the run.
        Assert.True(game.RunUntil(() => Ball.CurrentState == Ball.State.IDLE, 10));
        Assert.False(Ball.SceneObject.ActiveSelf);
        Assert.True(Body.IsSleeping);

        GameController.GameStart();
        // Checked before another frame runs, so the raise itself must wake the ball, put it back
        // and clear its speed and heading.
        Assert.True(Ball.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), Ball.Transform.Position);
        Assert.Equal(Vector3.Zero, Body.Velocity);
        Assert.True(Ball.IsForward);
        game.Frames(2);
        Assert.Equal(Ball.State.ROLL, Ball.CurrentState);
        Assert.True(Ball.Transform.Position.Z > 0);
        Assert.Equal(0, Ball.Transform.Position.X, 4);
    }

    [Fact]
    public void Run_after_run_the_explosions_reuse_their_sound_voices()
    {
        int voices = 0;
        for (int run = 0; run < 6; run++)
        {
            GameController.GameStart();
            game.Tap();
            Assert.True(game.RunUntil(() => Ball.CurrentState == Ball.State.IDLE, 10));
            // Gives the explosion time to finish, so that its voice can be free for the next run.
            game.Seconds(2.5);
            // The second run sets the mark; the four after it must not add a voice, though six
            // explosions are played in all.
            if (run == 1) voices = game.Audio.VoiceCount;
        }
        Assert.Equal(6, game.Audio.Count(SoundEventKind.Play, "explosion"));
        Assert.Equal(voices, game.Audio.VoiceCount);
    }

    /// <summary>A fall and a time-out in the same frame: the game is over twice.</summary>
    internal sealed class DoubleGameOver : Platform.Core.Component
    {
        /// <summary>
        /// Limits the double ending to one frame; otherwise the frames run afterwards would raise
        /// more game overs and spoil the counts.
        /// </summary>
        private bool done;

        protected override void OnFrame()
        {
            if (done) return;
            done = true;
            GameController.GameOver();
            GameController.GameOver();
        }
    }
}
