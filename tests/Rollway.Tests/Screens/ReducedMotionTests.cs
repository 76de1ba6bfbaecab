using System.Numerics;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.Storage;
using Rollway.Platform.UI;

namespace Rollway.Tests.Screens;

/// <summary>
/// The reduced-motion switch on the home screen: kept with the progress, reached with the keys, and with it on
/// nothing sways, shakes, pulses or bobs, while the game plays as ever.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class ReducedMotionTests
{
    private static Selectable? Focused(GameFixture game) => game.Scene.Ui.Focus.Focused;

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_switch_starts_as_the_progress_left_it_and_a_press_turns_it_over_and_the_pulse_with_it(int? stored, bool on)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("best_score", 12);
        if (stored is int value) store.SetInt("reduced_motion", value);
        using var game = new GameFixture(store: store);
        var home = game.Home();
        game.UntilHomeIdle();

        Assert.Equal(on, home.motionToggle.IsOn);
        Assert.Equal(on ? "motion_on" : "motion_off", home.motionToggle.TargetImage!.Sprite!.Name);
        Assert.Equal(!on, home.Pulse.IsActive);
        Assert.Equal(ScreenDriver.Text("reduced_motion"), home.motionText.Text);
        Assert.Equal(12, GameData.Instance.GetBestScore());

        game.Press(home.motionToggle);
        Assert.Equal(!on, home.motionToggle.IsOn);
        Assert.Equal(on ? 0 : 1, store.GetInt("reduced_motion", -1));
        Assert.Equal(on, home.Pulse.IsActive);
        game.Seconds(1);
        Assert.Equal(1, GameController.Raises[HubEvent.OnMotionChange]);
        if (!on) Assert.Equal(1f, home.startButton.TargetImage!.Color.A);
        Assert.Empty(game.Scene.Exceptions);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("pad")]
    public void The_keys_and_the_pad_reach_the_switch_and_press_it(string hand)
    {
        using var game = new GameFixture();
        var home = game.Home();
        game.UntilHomeIdle();
        Assert.True(game.RunUntil(() => ReferenceEquals(Focused(game), home.startButton), 5), "the focus starts on start");

        for (int i = 0; i < 3 && !ReferenceEquals(Focused(game), home.motionToggle); i++)
        {
            if (hand == "pad") game.Backend.PressPad(PadButton.Down);
            else game.Backend.PressKey(InputKey.Down);
            game.Frames(2);
        }
        Assert.Same(home.motionToggle, Focused(game));
        if (hand == "pad") game.Backend.PressPad(PadButton.A);
        else game.Backend.PressKey(InputKey.Confirm);
        game.Frames(2);
        Assert.True(GameData.Instance.GetReducedMotion());
        Assert.True(home.motionToggle.IsOn);
    }

    /// <summary>
    /// Everything that moves on its own in a run, measured over one: the camera's turn off its starting pitch,
    /// the pickups' travel off their rest, the countdown's scale in its last seconds, and the camera's turn
    /// at the end. With the switch off each moves; with it on none does.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_switch_on_a_run_has_no_sway_bob_pulse_or_shake(bool reduced)
    {
        var store = new MemoryKeyValueStore();
        if (reduced) store.SetInt("reduced_motion", 1);
        using var game = new GameFixture(store: store);
        game.StartStill();
        var cam = game.World.CameraObject.Transform;
        // The camera first turns from the home pose to the run's, over a second: a transition, not a sway.
        game.Frames(75);
        var start = cam.Rotation;
        var tiles = new List<SceneObject>();
        game.Scene.FindAllWithTag("LevelItem", tiles);
        var pickups = tiles
            .Select(t => t.GetComponent<LevelItem>()!.powerup)
            .Where(p => p is not null && p.ActiveInHierarchy)
            .Select(p => (Item: p!, At: p!.Transform.Position))
            .ToList();
        Assert.NotEmpty(pickups);

        float sway = 0, bob = 0, pulse = 0;
        var timer = game.InGame().timerText.Transform;
        // To the countdown's last seconds and a little into them.
        Assert.True(game.RunUntil(() =>
        {
            sway = MathF.Max(sway, Angle(start, cam.Rotation));
            foreach (var (pickup, rest) in pickups) bob = MathF.Max(bob, MathF.Abs(pickup.Transform.Position.Y - rest.Y));
            pulse = MathF.Max(pulse, MathF.Abs(timer.LocalScale.X - 1));
            return game.InGame().Countdown <= 3;
        }, 25), "the countdown reached its last seconds");

        var before = cam.Rotation;
        GameController.GameOver();
        float shake = 0;
        for (int i = 0; i < 30; i++)
        {
            game.Frames(1);
            shake = MathF.Max(shake, Angle(before, cam.Rotation));
        }

        var moved = (Sway: sway > 1f, Bob: bob > 0.05f, Pulse: pulse > 0.05f, Shake: shake > 0.2f);
        Assert.Equal((!reduced, !reduced, !reduced, !reduced), moved);
        if (reduced) Assert.Equal((0f, 0f, 0f, 0f), (sway, bob, pulse, shake));
        Assert.Empty(game.Scene.Exceptions);
    }

    private static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2 * MathF.Acos(dot) * 180 / MathF.PI;
    }
}
