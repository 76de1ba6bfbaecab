/*
 * Switches the headless window's focus and minimised state between frames and checks what the
 * clock, tweens, delayed calls, sound and input do. A frame that finds the player gone is already
 * paused, and so is the first frame after the return; time moves again with the one after that.
 * Probe writes its calls to a static journal, so the class belongs to the scene collection and
 * clears the journal before each test.
 */
using System.Numerics;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Input;

namespace Rollway.Platform.Tests;

/// <summary>While the player is away from the window, frames go on but the game's time does not.</summary>
[Collection(SceneCollection.Name)]
public sealed class FocusPauseTests : IDisposable
{
    private readonly TestScene t = new();

    public FocusPauseTests() => Probe.Journal.Clear();

    public void Dispose() => t.Dispose();

    [Fact]
    public void Away_from_the_window_nothing_timed_moves_the_sound_is_held_and_all_goes_on_from_there_after_the_frame_of_the_return()
    {
        var obj = t.Scene.CreateObject("p");
        var probe = obj.AddComponent<Probe>();
        probe.label = "p";
        t.Frames(1);
        probe.Invoke("Ping", 0.5f);
        t.Scene.Tweens.Move(obj, new Vector3(10, 0, 0), 1f);
        // Six frames are 0.1 s, so the call due after 0.5 s and the tween of 1 s are both under
        // way when the focus goes.
        t.Frames(6);
        var clock = t.Scene.Clock;
        double time = clock.Time;
        long steps = clock.FixedStepCount;
        var at = obj.Transform.Position;
        long drawn = t.Backend.FramesRendered;

        t.Backend.HasFocus = false;
        t.Frames(120);

        Assert.Equal(time, clock.Time);
        Assert.Equal(0, clock.UnscaledDeltaTime);
        Assert.Equal(steps, clock.FixedStepCount);
        Assert.Equal(at, obj.Transform.Position);
        Assert.DoesNotContain("p:ping", Probe.Journal);
        Assert.Equal(drawn + 120, t.Backend.FramesRendered);
        Assert.True(t.Backend.Recorder.Held);
        Assert.Equal(1, clock.Pauses);
        // 120 frames of 1/60 s.
        Assert.Equal(2.0, clock.PausedSeconds, 3);

        // The frame that sees the window back measured time spent away.
        t.Backend.HasFocus = true;
        t.Frames(1);
        Assert.True(clock.Paused);
        Assert.Equal(time, clock.Time);

        t.Frames(1);
        Assert.False(clock.Paused);
        Assert.False(t.Backend.Recorder.Held);
        // Just one ordinary frame is added: the time away is not made up.
        Assert.Equal(time + (1 / 60.0), clock.Time, 6);
        Assert.True(obj.Transform.Position.X > at.X);
        // Less than 0.4 s of the delay was left, so half a second is enough for the call to come.
        t.Seconds(0.5);
        Assert.Contains("p:ping", Probe.Journal);
        // The 120 frames away and the frame of the return.
        Assert.Equal(121 / 60.0, clock.PausedSeconds, 6);
        Assert.Equal(1, clock.Pauses);
    }

    /// <summary>Per frame: F focused, u unfocused, m minimised; the paused frames expected as P.</summary>
    [Theory]
    [InlineData("never focused", "uuuuu", ".....")]
    [InlineData("minimised without ever having the focus", "uummuu", "..PPP.")]
    [InlineData("away for one frame", "FFuFF", "..PP.")]
    [InlineData("away twice", "FuuFFuF", ".PPP.PP")]
    [InlineData("minimised while focused, then back", "FmmFF", ".PPP.")]
    public void Which_frames_are_paused_follows_the_window_through_its_focus_and_minimising(string history, string window, string paused)
    {
        var seen = new char[window.Length];
        for (int i = 0; i < window.Length; i++)
        {
            // Both 'u' and 'm' mean no focus, and 'm' is minimised as well. In "uummuu" the window
            // never had the focus, so the first two frames run. The two minimised frames pause,
            // the fifth is the paused frame of the return, and the sixth runs although still
            // unfocused.
            t.Backend.HasFocus = window[i] == 'F';
            t.Backend.IsMinimised = window[i] == 'm';
            t.Frames(1);
            seen[i] = t.Scene.Clock.Paused ? 'P' : '.';
        }
        Assert.True(paused == new string(seen), history + ": " + new string(seen));
    }

    [Fact]
    public void Presses_that_come_while_away_or_with_the_return_are_dropped_while_the_built_in_players_touches_pass()
    {
        var input = t.Scene.Input;
        long touches = input.TouchesDispatched;
        t.Frames(1);
        t.Backend.HasFocus = false;
        t.Backend.PressBack();
        t.Backend.PointerDown(new Vector2(100, 100));
        t.Frames(1);
        Assert.False(input.BackKeyDown);
        Assert.False(input.KeyWentDown(InputKey.Back));
        Assert.Equal(touches, input.TouchesDispatched);

        t.Backend.HasFocus = true;
        t.Backend.PointerDown(new Vector2(100, 100));
        // Goes straight to the input and not through the window, so it is dispatched even in a
        // paused frame. The pointer press above is dropped, which makes the count rise by exactly
        // one.
        input.QueueTouch(new Gesture(Vector2.Zero, TouchSource.Touch, 0));
        t.Frames(1);
        Assert.True(t.Scene.Clock.Paused);
        Assert.Equal(touches + 1, input.TouchesDispatched);

        // The pause ends with the next frame, so this press counts again.
        t.Backend.PressBack();
        t.Frames(1);
        Assert.True(input.BackKeyDown);
    }
}
