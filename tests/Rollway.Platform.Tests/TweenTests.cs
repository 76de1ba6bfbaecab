/*
 * Checks the tweens of a scene: their easing, end values, loops, delays, completions, handles and
 * allocation. A test starts a tween through Scene.Tweens, chains its settings on the returned
 * handle, moves scene time on with Seconds or Frames and then reads the animated property. Nothing
 * advances between those calls, so the order of stepping and checking is part of each test.
 * Numbers of frames are chosen against the durations at the default step of a sixtieth of a
 * second, unless a test sets FrameSeconds itself.
 */
using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using Rollway.Platform.Tweens;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tests;

/// <summary>
/// xUnit makes a new instance per test, so each has its own scene, clock and tweens and disposes of
/// them afterwards. Classes in the same collection do not run in parallel with each other.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class TweenTests : IDisposable
{
    private readonly TestScene t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// OutQuad at 0.5 gives 1 - (1 - 0.5)² = 0.75. Shake swings to 1 at a quarter and to -1 at
    /// three quarters and is 0 at both ends, which is why a shake leaves its object where it was.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    [InlineData(Ease.OutElastic, 1f, 1f)]
    [InlineData(Ease.Shake, 0f, 0f)]
    [InlineData(Ease.Shake, 0.25f, 1f)]
    [InlineData(Ease.Shake, 0.75f, -1f)]
    [InlineData(Ease.Shake, 1f, 0f)]
    public void Easing_curves_pass_through_their_points(Ease ease, float t0, float expected)
        => Assert.Equal(expected, Easing.Apply(ease, t0), 4);

    [Fact]
    public void Elastic_ease_out_overshoots_and_settles()
    {
        float peak = 0;
        for (float x = 0; x <= 1; x += 0.01f) peak = MathF.Max(peak, Easing.Apply(Ease.OutElastic, x));
        Assert.InRange(peak, 1.05f, 1.5f);
    }

    [Fact]
    public void Every_kind_of_tween_reaches_its_target_and_then_runs_its_completion_once()
    {
        var obj = t.Scene.CreateObject("o");
        var renderer = obj.AddComponent<MeshRenderer>();
        var rect = obj.AddComponent<UiRect>();
        int done = 0;
        var tweens = t.Scene.Tweens;
        // The move has an object of its own, apart from the one whose anchored position is being
        // tweened at the same time.
        var mover = t.Scene.CreateObject("mover");
        tweens.Move(mover, new Vector3(1, 2, 3), 0.3f).OnComplete(() => done++);
        tweens.Scale(obj, new Vector3(2, 3, 4), 0.3f).SetEase(Ease.OutElastic).OnComplete(() => done++);
        tweens.AnchoredPosition(rect, new Vector2(0, 360), 0.4f).SetEase(Ease.OutQuad).OnComplete(() => done++);
        tweens.Color(renderer, new Color(0, 1, 0, 1), 0.1f).OnComplete(() => done++);

        // Longer than the longest duration, 0.4, so all four tweens are over. Several frames
        // follow the shorter ones, and a completion that ran again would push done above 4.
        t.Seconds(0.5);

        Assert.Equal(4, done);
        Assert.Equal(new Vector3(1, 2, 3), mover.Transform.Position);
        // Compared exactly: the elastic curve passes beyond the target on its way, but the last
        // step must land on it.
        Assert.Equal(new Vector3(2, 3, 4), obj.Transform.LocalScale);
        Assert.Equal(new Vector2(0, 360), rect.AnchoredPosition);
        Assert.Equal(new Color(0, 1, 0, 1), renderer.Color);
        Assert.Equal(0, tweens.RunningCount);
    }

    [Fact]
    public void A_height_tween_moves_only_y_and_leaves_x_and_z_to_others()
    {
        var obj = t.Scene.CreateObject("text");
        obj.Transform.Position = new Vector3(0, 1, 0);
        t.Scene.Tweens.MoveHeight(obj, 3, 0.8f).SetEase(Ease.OutElastic);
        for (int i = 0; i < 60; i++)
        {
            // Written before each frame, as other code moving the object would do. A tween that
            // stored the whole position would put back its own x and z; instead the last values,
            // 59 and 118, survive.
            obj.Transform.Position = new Vector3(i, obj.Transform.Position.Y, 2 * i);
            t.Frames(1);
        }
        Assert.Equal(new Vector3(59, 3, 118), obj.Transform.Position);
    }

    [Fact]
    public void A_ping_pong_alpha_loop_runs_back_and_forth_without_end_until_stopped()
    {
        var obj = t.Scene.CreateObject("button");
        var renderer = obj.AddComponent<MeshRenderer>();
        int done = 0;
        // Without a number of plays the loop is endless, so the completion never runs.
        var handle = t.Scene.Tweens.Alpha(renderer, 0.6f, 0.8f).SetEase(Ease.OutQuad).SetLoops(LoopMode.PingPong).OnComplete(() => done++);

        t.Seconds(0.8);
        // Two decimals, because a frame need not fall exactly on the turning point. One play of
        // 0.8 seconds leads to 0.6, the next one back to the starting alpha of 1.
        Assert.Equal(0.6f, renderer.Color.A, 2);
        t.Seconds(0.8);
        Assert.Equal(1f, renderer.Color.A, 2);
        t.Seconds(0.8 * 10);
        Assert.True(handle.IsActive);

        handle.Stop();
        Assert.False(handle.IsActive);
        t.Seconds(0.4);
        Assert.Equal(0, done);
    }

    /// <summary>
    /// A play that takes no time would divide zero by zero if progress were elapsed time over
    /// duration. The end depends on the last play: two ping-pong plays finish at the start, three
    /// at the target. A count of -1 is endless: the object stands at the target and the handle
    /// stays active.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.None, 1, true)]
    [InlineData(LoopMode.Restart, 3, true)]
    [InlineData(LoopMode.PingPong, 2, false)]
    [InlineData(LoopMode.PingPong, 3, true)]
    [InlineData(LoopMode.Restart, -1, true)]
    [InlineData(LoopMode.PingPong, -1, true)]
    public void A_tween_without_duration_stands_where_its_last_play_ends_and_never_at_nan(LoopMode mode, int plays, bool atTarget)
    {
        var obj = t.Scene.CreateObject("o");
        var to = new Vector3(1, 2, 3);
        int done = 0;
        var handle = t.Scene.Tweens.Move(obj, to, 0).SetLoops(mode, plays).OnComplete(() => done++);

        // Checked after each of five frames, so a position that flips between start and target, or
        // moves after the end, is noticed too.
        for (int frame = 0; frame < 5; frame++)
        {
            t.Frames(1);
            Assert.Equal(atTarget ? to : Vector3.Zero, obj.Transform.Position);
        }
        Assert.Equal(plays < 0 ? 0 : 1, done);
        Assert.Equal(plays < 0, handle.IsActive);
    }

    [Fact]
    public void An_endless_loop_far_shorter_than_a_frame_still_takes_one_step_per_frame()
    {
        var obj = t.Scene.CreateObject("o");
        t.Scene.Tweens.Move(obj, new Vector3(0, 1, 0), 1e-10f).SetLoops(LoopMode.PingPong);

        // Looping through every play of such a tween would never end within a frame.
        var frames = new Thread(() => t.Frames(3)) { IsBackground = true };
        frames.Start();
        // Join gives up after 30 seconds, so a frame that never ends fails the test instead of
        // blocking the run. As a background thread, it cannot keep the process alive either.
        Assert.True(frames.Join(TimeSpan.FromSeconds(30)));
        Assert.InRange(obj.Transform.Position.Y, 0f, 1f);
    }

    [Fact]
    public void A_restarted_shake_about_a_local_axis_ends_exactly_where_it_began()
    {
        var obj = t.Scene.CreateObject("camera");
        var start = Euler.ToQuaternion(30, 0, 0.01f);
        obj.Transform.LocalRotation = start;
        bool finished = false;
        t.Scene.Tweens.RotateAroundLocalAxis(obj, Vector3.UnitX, 0.5f, 0.12f).SetEase(Ease.Shake)
            .SetLoops(LoopMode.Restart, 4).OnComplete(() => finished = true);

        float largest = 0;
        // Four plays of 0.12 seconds take 0.48. After 27 frames, 0.45 seconds, the last play is
        // still running; four more frames bring it to about 0.52, past the end.
        for (int i = 0; i < 27; i++)
        {
            t.Frames(1);
            // The angle between two rotations is twice the arc cosine of their dot product. Abs is
            // needed because a quaternion and its negative are the same rotation, and Clamp
            // because rounding can push the product above 1, where Acos gives NaN.
            float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, obj.Transform.LocalRotation)), 0, 1)) * Euler.RadToDeg;
            largest = MathF.Max(largest, angle);
        }
        Assert.False(finished);
        t.Frames(4);

        Assert.True(finished);
        Assert.InRange(largest, 0.3f, 0.51f);
        Assert.Equal(start, obj.Transform.LocalRotation);
    }

    /// <summary>Poses (Euler degrees), axes, sizes and loops of shakes, each run at several patterns of frame steps.</summary>
    public static TheoryData<string, float[], float[], float, LoopMode, int> Shakes => new()
    {
        { "the camera's nod from its home pose", [30, 0, 0.01f], [1, 0, 0], 0.5f, LoopMode.Restart, 4 },
        { "the camera's nod in the middle of its sway", [27.4f, 0, -1.3f], [1, 0, 0], 0.5f, LoopMode.Restart, 4 },
        { "a wide shake of a turned object about a slanted axis", [-50, 120, 75], [0.3f, 1, 0.2f], 8, LoopMode.Restart, 3 },
        { "a ping-pong shake ending on a backward play", [12, -33, 4], [0, 0, 1], 3, LoopMode.PingPong, 2 },
        { "a single shake about the vertical", [80, 10, -170], [0, 1, 0], 10.5f, LoopMode.None, 1 },
    };

    /// <summary>
    /// Frame lengths in seconds, repeated in turn until the shake ends. Some are longer than a play
    /// of 0.12 seconds: a step of a third of a second passes over more than two plays at once, so
    /// the end is also reached from the middle of an earlier play.
    /// </summary>
    private static readonly float[][] StepPatterns = [[1 / 60f], [1 / 144f], [0.004f, 0.031f, 0.017f, 0.009f, 0.052f], [0.013f, 0.2f], [0.1f, 1 / 3f]];

    [Theory]
    [MemberData(nameof(Shakes))]
    public void A_shake_ends_exactly_at_the_rotation_it_began_from_at_any_frame_steps(string what, float[] pose, float[] axis, float degrees, LoopMode loop, int plays)
    {
        foreach (var steps in StepPatterns)
        {
            var obj = t.Scene.CreateObject("shaken");
            var start = Euler.ToQuaternion(pose[0], pose[1], pose[2]);
            obj.Transform.LocalRotation = start;
            var shake = t.Scene.Tweens.RotateAroundLocalAxis(obj, new Vector3(axis[0], axis[1], axis[2]), degrees, 0.12f)
                .SetEase(Ease.Shake).SetLoops(loop, plays);

            bool moved = false;
            // Five seconds of scene time, while the longest shake lasts 0.48. Without this limit,
            // a shake that never ended would keep the loop below running for ever.
            double deadline = t.Scene.Clock.Time + 5;
            for (int frame = 0; shake.IsActive; frame++)
            {
                Assert.True(t.Scene.Clock.Time < deadline, what + ": the shake ends");
                t.Backend.FrameSeconds = steps[frame % steps.Length];
                t.Frames(1);
                // Remembers whether any frame showed a changed rotation; otherwise a shake that
                // did nothing would pass the comparison with the start.
                moved |= obj.Transform.LocalRotation != start;
            }

            Assert.True(moved, what + ": it shook");
            // Bit for bit: the curve is exactly nought at the end, and a turn by nought leaves the rotation as it was.
            Assert.True(start == obj.Transform.LocalRotation, $"{what}, steps {string.Join(' ', steps)}: {start} became {obj.Transform.LocalRotation}");
            t.Scene.DestroyImmediate(obj);
        }
    }

    [Fact]
    public void Stopping_all_tweens_of_an_object_includes_those_of_its_renderer_and_skips_completions()
    {
        var obj = t.Scene.CreateObject("ball");
        var renderer = obj.AddComponent<MeshRenderer>();
        var other = t.Scene.CreateObject("other");
        int done = 0;
        // This tween is started on the renderer, not on the object, yet StopAll(obj) must find it
        // as well.
        t.Scene.Tweens.Color(renderer, Color.Black, 1).OnComplete(() => done++);
        t.Scene.Tweens.Scale(obj, Vector3.Zero, 1).OnComplete(() => done++);
        var kept = t.Scene.Tweens.Scale(other, Vector3.Zero, 1);

        t.Scene.Tweens.StopAll(obj);
        t.Seconds(1.2);

        Assert.Equal(0, done);
        // No frame has run between starting and stopping, so the scale is still the initial one.
        // The other object's tween shows that the rest went on: it reaches zero and its handle
        // turns inactive by itself.
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, other.Transform.LocalScale);
        Assert.False(kept.IsActive);
    }

    [Fact]
    public void Tweens_stand_still_at_time_scale_zero()
    {
        var obj = t.Scene.CreateObject("o");
        t.Scene.Tweens.Move(obj, new Vector3(0, 10, 0), 1);
        t.Seconds(0.5);
        float y = obj.Transform.Position.Y;
        t.Scene.Clock.TimeScale = 0;
        // A hundred frames would be more than enough to finish the remaining half second if the
        // tween did not follow the scaled time.
        t.Frames(100);
        Assert.Equal(y, obj.Transform.Position.Y);
    }

    [Fact]
    public void A_stale_handle_never_touches_the_tween_that_reuses_its_slot()
    {
        var obj = t.Scene.CreateObject("o");
        // Over well before the 0.2 seconds are up, which frees its slot for the next tween. The
        // old handle must then recognise that the slot has a new owner, and its Stop must do
        // nothing.
        var old = t.Scene.Tweens.Move(obj, Vector3.One, 0.05f);
        t.Seconds(0.2);
        var fresh = t.Scene.Tweens.Move(obj, new Vector3(5, 5, 5), 1);
        old.Stop();
        Assert.True(fresh.IsActive);
    }

    [Fact]
    public void Starting_and_running_tweens_allocates_nothing_once_the_pool_has_grown()
    {
        var obj = t.Scene.CreateObject("o");
        var renderer = obj.AddComponent<MeshRenderer>();
        void Round()
        {
            t.Scene.Tweens.MoveHeight(obj, 2, 0.1f).SetEase(Ease.OutElastic);
            t.Scene.Tweens.Color(renderer, Color.White, 0.1f);
            // Ten frames outlast both tweens of 0.1 seconds, so their slots are free again before
            // the next round and the pool has no need to grow.
            t.Frames(10);
        }
        Round();
        Round();
        // Twenty rounds, up to three times: a tween that allocates does so in every round of every try, while
        // the runtime's own one-off work on this thread (a method's later compilation) lands in one try at most.
        var tries = new List<long>(3);
        // Stops at the first try without allocation. The test for an empty list comes first
        // because tries[^1] would throw before anything has been added.
        for (int attempt = 0; attempt < 3 && (tries.Count == 0 || tries[^1] != 0); attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Round();
            tries.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(tries[^1] == 0, "bytes allocated by twenty rounds, try by try: " + string.Join(", ", tries));
    }

    [Fact]
    public void A_delayed_tween_stands_at_its_start_through_its_delay_then_plays_in_full_and_completes_once()
    {
        var obj = t.Scene.CreateObject("o");
        var rect = obj.AddComponent<UiRect>();
        int done = 0;
        double began = t.Scene.Clock.Time, ended = 0;
        t.Scene.Tweens.AnchoredPosition(rect, new Vector2(0, 100), 0.2f).SetDelay(0.3f).OnComplete(() =>
        {
            done++;
            ended = t.Scene.Clock.Time;
        });

        t.Seconds(0.25);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        // Now 0.4 seconds in: 0.3 of delay and half of the 0.2 second play. The wide range asks
        // only that the tween is under way, whatever its easing.
        t.Seconds(0.15);
        Assert.InRange(rect.AnchoredPosition.Y, 1, 99);
        t.Seconds(0.5);
        Assert.Equal(new Vector2(0, 100), rect.AnchoredPosition);
        Assert.Equal(1, done);
        // Delay and play add up to 0.5 seconds on the scene clock. The end may come up to two
        // frames later, as time moves in steps, but never earlier, which would mean that the delay
        // had eaten into the play.
        Assert.InRange(ended - began, 0.5, 0.5 + (1.0 / 30));
    }
}
