/*
 * Plays the real game and checks what follows a pickup: the hub event, the burst, the rising text,
 * the sound and the return of both objects to their pools; the last tests do the same for the
 * explosion after GameOver. Capture listens to OnPowerup and stores a snapshot of the scene at
 * each raise. Tests choose which tiles show a pickup, start a run or hold the ball in place,
 * advance game time, and compare the later state with the snapshot.
 */
using System.Numerics;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Audio;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.Physics;
using Rollway.Platform.Render;
using static Rollway.Tests.Playfield.PlayfieldProbe;

namespace Rollway.Tests.Playfield;

/// <summary>
/// Pickups on the straight start of the track, where the ball runs into them by itself, and what a pickup
/// shows: the burst, the rising "+2", and the explosion at the end of a run.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class PickupTests : IDisposable
{
    /// <summary>
    /// Grid places three units apart along z, the axis a run starts on, so the ball reaches this
    /// one before the third.
    /// </summary>
    private static readonly Vector3 SecondTile = new(-1.5f, 0, 6);
    private static readonly Vector3 ThirdTile = new(-1.5f, 0, 9);

    private readonly GameFixture game = new();
    /// <summary>
    /// One entry per raise, in order, so moments[^1] is the latest pickup.
    /// </summary>
    private readonly List<Moment> moments = [];

    /// <summary>
    /// The fixture field is initialised before this body runs, so the scene's own handlers
    /// subscribed first and have already run when Capture is called.
    /// </summary>
    public PickupTests() => GameController.OnPowerup += Capture;

    public void Dispose() => game.Dispose();

    /// <summary>What stood where at the instant a pickup was announced.</summary>
    private sealed record Moment(double Time, Vector3 Ball, List<(Vector3 At, bool Playing)> Bursts, List<(Vector3 At, string Text, Color Color)> Texts);

    private void Capture()
    {
        // Positions, texts and colours are copied out and the queries run at once through ToList.
        // Kept as references or lazy queries, they would show where things stand later, after the
        // text has risen or gone back to its pool.
        moments.Add(new Moment(
            game.Scene.Clock.Time,
            game.Ball.Transform.Position,
            game.HandedOut(BurstName).Select(b => (b.Transform.Position, b.GetComponent<ParticleBurst>()!.IsPlaying)).ToList(),
            game.HandedOut(TextName).Select(t => (t.Transform.Position, t.GetComponent<Text3D>()!.Text, t.GetComponent<Text3D>()!.Color)).ToList()));
    }

    private void RunUntilPickups(int count)
    {
        GameController.GameStart();
        // Uses at least, not exactly, the wanted count, and gives up after two seconds of game
        // time with the number reached in the message.
        Assert.True(game.RunUntil(() => moments.Count >= count, 2), $"{moments.Count} pickups");
    }

    [Fact]
    public void The_ball_running_into_a_shown_pickup_gives_one_pickup_one_burst_at_its_place_one_text_at_the_ball_and_hides_it()
    {
        game.ShowPickupsOnlyAt(SecondTile);
        var pickup = PickupOf(game.TileAt(SecondTile));
        Vector3 pickupAt = default;
        bool shownWhenTaken = false;
        // A second handler that looks at the pickup during the raise. It must still be shown then
        // and hidden only afterwards, which the assertions below check separately.
        GameController.OnPowerup += () =>
        {
            pickupAt = pickup.Transform.Position;
            shownWhenTaken = pickup.ActiveSelf;
        };

        RunUntilPickups(1);
        // Leaves time for a second raise from the same pickup to appear before the count.
        game.Seconds(0.5);

        Assert.Equal(1, Raised(HubEvent.OnPowerup));
        var taken = Assert.Single(moments);
        Assert.True(shownWhenTaken);
        var burst = Assert.Single(taken.Bursts);
        Assert.Equal(pickupAt, burst.At);
        Assert.True(burst.Playing);
        var text = Assert.Single(taken.Texts);
        Assert.Equal(taken.Ball, text.At);
        Assert.False(pickup.ActiveSelf);
        Assert.Equal(1, game.Audio.Count(SoundEventKind.OneShot, game.Bank.Pickup.Name));
        // One pickup fits in the objects already made: the totals stay at six bursts and one text.
        Assert.Equal(6, Pool(PowerupEffect.Type).CreatedCount);
        Assert.Equal(1, Pool(PowerupText.Type).CreatedCount);
    }

    [Fact]
    public void A_hidden_pickup_is_passed_by()
    {
        // Called without places, so no tile shows its pickup.
        game.ShowPickupsOnlyAt();
        GameController.GameStart();
        game.Seconds(1);
        Assert.Equal(0, Raised(HubEvent.OnPowerup));
        Assert.Empty(game.HandedOut(BurstName));
    }

    [Fact]
    public void Anything_but_the_ball_entering_a_pickup_changes_nothing_even_if_it_is_called_and_tagged_ball()
    {
        game.ShowPickupsOnlyAt(SecondTile);
        var pickup = PickupOf(game.TileAt(SecondTile));
        var impostor = game.Scene.CreateObject("Ball");
        impostor.Tag = "Ball";
        // Frozen so that it stays inside the pickup instead of falling away during the 30 frames.
        impostor.AddComponent<RigidBody>().Constraints = RigidBodyConstraints.FreezeAll;
        // Half the real ball's scale of 1.35, so the impostor is as large as the ball.
        impostor.AddComponent<SphereCollider>().Radius = 0.675f;
        impostor.Transform.Position = pickup.Transform.Position;

        game.Frames(30);

        Assert.Equal(0, Raised(HubEvent.OnPowerup));
        Assert.True(pickup.ActiveSelf);
        Assert.Empty(game.HandedOut(BurstName));
        Assert.Empty(game.HandedOut(TextName));
        Assert.Equal(0, game.Audio.Count(SoundEventKind.OneShot, game.Bank.Pickup.Name));

        // The same place does take the real ball: the impostor was where it counts.
        game.HoldBall(pickup.Transform.Position);
        game.Frames(3);
        Assert.Equal(1, Raised(HubEvent.OnPowerup));
        Assert.False(pickup.ActiveSelf);
    }

    [Fact]
    public void Two_pickups_less_than_a_second_apart_show_two_texts_at_once_and_the_text_pool_grows_to_two()
    {
        game.ShowPickupsOnlyAt(SecondTile, ThirdTile);
        RunUntilPickups(2);

        // The lower bound rules out two raises in one frame, which lasts about 0.017 seconds; the
        // upper one keeps the first text, shown for a second, still out when the second appears.
        Assert.InRange(moments[1].Time - moments[0].Time, 0.01, 0.99);
        Assert.Equal(2, moments[1].Texts.Count);
        Assert.Equal(2, moments[1].Bursts.Count);
        // The single text was in use, so the pool had to make another; six bursts were enough for
        // both pickups.
        Assert.Equal(2, Pool(PowerupText.Type).CreatedCount);
        Assert.Equal(6, Pool(PowerupEffect.Type).CreatedCount);

        // Outlasts the text's one second and the burst's one and a half, counted from the second
        // pickup.
        game.Seconds(1.6);
        Assert.Equal(2, Pool(PowerupText.Type).GetAvailableGameObjectsSize());
        Assert.Equal(6, Pool(PowerupEffect.Type).GetAvailableGameObjectsSize());
    }

    [Fact]
    public void The_text_reads_plus_two_in_red_follows_the_ball_while_it_rises_two_and_is_back_in_its_pool_after_a_second()
    {
        // Dirty the text as a previous use might have left it.
        var text = game.Scene.Objects.Single(o => o.Name == TextName + "_1");
        text.GetComponent<Text3D>()!.Text = "stale";
        text.GetComponent<Text3D>()!.Color = Color.White;
        game.ShowPickupsOnlyAt(SecondTile);
        RunUntilPickups(1);
        var taken = moments[0];
        var look = text.GetComponent<Text3D>()!;
        Assert.Equal(("+2", Color.FromBytes(250, 0, 0)), (taken.Texts[0].Text, taken.Texts[0].Color));

        float top = float.MinValue;
        // Stops short of the one second at which the text goes back. The last pass starts before
        // 0.95 and adds one frame of about 0.017, so it ends by 0.967.
        while (game.Scene.Clock.Time - taken.Time < 0.95)
        {
            game.Frames(1);
            Assert.True(text.ActiveInHierarchy, "back in the pool too early");
            var at = text.Transform.Position;
            var ball = game.Ball.Transform.Position;
            // Exact equality, so the text must take the ball's place within the same frame; one
            // frame behind would fail while the ball rolls.
            Assert.Equal((ball.X, ball.Z), (at.X, at.Z));
            top = MathF.Max(top, at.Y);
            // By 0.8 seconds the rise must be complete. Before that only the highest point is
            // recorded, so the shape of the climb is left open.
            if (game.Scene.Clock.Time - taken.Time >= 0.8) Assert.Equal(taken.Ball.Y + 2, at.Y, 3);
        }
        Assert.True(top > taken.Ball.Y + 2 - 1e-3, "the text never rose");
        Assert.Equal("+2", look.Text);
        Assert.Equal(Color.FromBytes(250, 0, 0), look.Color);

        // Brings the time since the pickup to 1.05 seconds wherever the loop stopped: after 0.96,
        // it waits 0.09 more.
        game.Seconds(1.05 - (game.Scene.Clock.Time - taken.Time));
        Assert.False(text.ActiveSelf);
        Assert.Equal(1, Pool(PowerupText.Type).GetAvailableGameObjectsSize());
    }

    [Fact]
    public void A_text_and_a_burst_used_again_start_from_the_new_pickup_not_from_where_they_last_stopped()
    {
        // At home the ball is held still; putting it into a pickup takes it all the same.
        game.ShowPickupsOnlyAt(SecondTile, ThirdTile);
        var text = game.Scene.Objects.Single(o => o.Name == TextName + "_1");
        foreach (var grid in new[] { SecondTile, ThirdTile })
        {
            var pickup = PickupOf(game.TileAt(grid));
            // Held 0.2 above the pickup so the two places differ: the text must start at the ball
            // and the burst at the pickup.
            game.HoldBall(pickup.Transform.Position + new Vector3(0, 0.2f, 0));
            int before = moments.Count;
            Assert.True(game.RunUntil(() => moments.Count > before, 0.5));
            var taken = moments[^1];
            Assert.Equal(taken.Ball, Assert.Single(taken.Texts).At);
            // Hidden when taken, the pickup has not moved since.
            Assert.False(pickup.ActiveSelf);
            Assert.Equal(pickup.Transform.Position, Assert.Single(taken.Bursts).At);

            // At 0.9 seconds the text has finished rising but is still out; the 0.7 added below
            // makes 1.6, when text and burst are both back for the next pass.
            game.Seconds(0.9);
            Assert.Equal(taken.Ball.Y + 2, text.Transform.Position.Y, 3);
            game.Seconds(0.7);
            Assert.Empty(game.HandedOut(TextName));
            Assert.Empty(game.HandedOut(BurstName));
        }
        // Still one text after two pickups, so the second pass really used the first one's object
        // again.
        Assert.Equal(1, Pool(PowerupText.Type).CreatedCount);
    }

    [Fact]
    public void The_burst_plays_and_is_back_in_its_pool_one_and_a_half_seconds_after_the_pickup()
    {
        game.ShowPickupsOnlyAt(SecondTile);
        RunUntilPickups(1);
        var taken = moments[0];
        Assert.True(taken.Bursts[0].Playing);
        // Kept as a reference, because a burst back in its pool no longer appears among those
        // handed out.
        var burst = Assert.Single(game.HandedOut(BurstName));

        // Together with the 0.1 seconds below this brackets the return: still out at 1.45 seconds
        // after the pickup, back at about 1.55.
        game.Seconds(1.45 - (game.Scene.Clock.Time - taken.Time));
        Assert.True(burst.ActiveInHierarchy);
        Assert.Equal(5, Pool(PowerupEffect.Type).GetAvailableGameObjectsSize());

        game.Seconds(0.1);
        Assert.False(burst.ActiveSelf);
        Assert.False(burst.GetComponent<ParticleBurst>()!.IsPlaying);
        Assert.Equal(6, Pool(PowerupEffect.Type).GetAvailableGameObjectsSize());
    }

    [Fact]
    public void A_burst_and_a_text_wait_with_the_game_while_the_time_scale_is_zero()
    {
        game.ShowPickupsOnlyAt(SecondTile);
        RunUntilPickups(1);
        GameController.GameExit();
        // Five seconds' worth of frames, far beyond the life of a burst or a text, so either would
        // be gone if its wait ignored the time scale.
        game.Frames(300);
        Assert.Single(game.HandedOut(BurstName));
        Assert.Single(game.HandedOut(TextName));

        GameController.GameResume();
        game.Seconds(1.6);
        Assert.Empty(game.HandedOut(BurstName));
        Assert.Empty(game.HandedOut(TextName));
    }

    private List<SceneObject> Explosions() => game.Scene.Objects.Where(o => o.Name == "Explosion").ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_explosion_stands_where_the_run_ended_sounds_only_with_the_sound_switch_on_and_is_gone_two_seconds_later(bool soundOn)
    {
        GameController.SoundChange(soundOn);
        GameController.GameStart();
        game.Seconds(0.5);
        var at = game.Ball.Transform.Position;
        GameController.GameOver();

        // No frame has run since GameOver, so the explosion and its sound must both be started
        // within the raise.
        var blast = Assert.Single(Explosions());
        Assert.Equal(at, blast.Transform.Position);
        Assert.Equal(soundOn ? 1 : 0, game.Audio.Count(SoundEventKind.Play, game.Bank.Explosion.Name));

        // Still there at 1.9 seconds and gone at 2.1, which brackets the two seconds.
        game.Seconds(1.9);
        Assert.Single(Explosions());
        game.Seconds(0.2);
        Assert.Empty(Explosions());
        // The explosion is destroyed, unlike bursts and texts, which are switched off and kept for
        // reuse.
        Assert.True(blast.IsDestroyed);
        Assert.Equal(soundOn ? 1 : 0, game.Audio.Count(SoundEventKind.Play, game.Bank.Explosion.Name));
    }

    [Fact]
    public void The_explosion_stays_while_the_time_scale_is_zero()
    {
        GameController.GameStart();
        game.Frames(10);
        GameController.GameOver();
        // Uses up one of the two seconds before the pause. The 1.1 after the resume make 2.1 in
        // all, so a wait that began again at the resume would leave the explosion standing and
        // fail.
        game.Seconds(1);
        GameController.GameExit();

        game.Frames(600);
        Assert.Single(Explosions());

        GameController.GameResume();
        game.Seconds(1.1);
        Assert.Empty(Explosions());
    }
}
