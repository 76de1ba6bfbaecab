/*
 * Drives whole frames of a scene and checks their order, timing, fault handling and input, mostly
 * through an ordered list of strings, Probe.Journal. A test sets up objects, queued work or clock
 * settings, runs frames, and then compares the journal, the clock or the recorded exceptions. The
 * journal is static and shared by the tests, so it is cleared before each test and again just
 * before the frames under test. Time comes from the backend's FrameSeconds, not from a real clock,
 * so step counts can be worked out exactly.
 */
using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.Time;
using Rollway.Platform.Tweens;

namespace Rollway.Platform.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which the static journal
/// depends on.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class FrameLoopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own scene and
    /// clock.
    /// </summary>
    private readonly TestScene t = new();

    public FrameLoopTests() => Probe.Journal.Clear();

    public void Dispose() => t.Dispose();

    [Fact]
    public void One_frame_runs_fixed_steps_then_updates_then_delayed_calls_then_tweens_then_post_updates()
    {
        var obj = t.Scene.CreateObject("p");
        var probe = obj.AddComponent<Probe>();
        probe.label = "p";
        t.Frames(1);
        // A delay of 0 does not run the call here: it waits for the next frame, so its entry
        // survives the clearing below.
        probe.Invoke("Ping", 0);
        t.Scene.Tweens.Move(obj, Vector3.One, 0.001f).OnComplete(() => Probe.Journal.Add("p:tween"));
        Probe.Journal.Clear();
        // The first frame left about 0.0167 s of fixed time; 0.02 s more makes 0.0367 s, enough
        // for one step of 0.02 s but not two, so p:fixed appears once.
        t.Backend.FrameSeconds = 0.02f;

        t.Frames(1);

        Assert.Equal(["p:fixed", "p:frame", "p:ping", "p:tween", "p:post"], Probe.Journal);
    }

    [Fact]
    public void Posted_work_comes_first_and_sound_picture_and_destruction_come_after_every_step()
    {
        using var scene = new Scene(new JournalBackend());
        var probe = scene.CreateObject("p").AddComponent<Probe>();
        probe.label = "p";
        scene.RunFrame();
        scene.App.MainThread.Post(static () => Probe.Journal.Add("posted"));
        // Destroy only marks the object: it still takes all its steps in the coming frame and is
        // deactivated and destroyed after drawing.
        scene.Destroy(probe.SceneObject);
        Probe.Journal.Clear();

        scene.RunFrame();

        Assert.Equal(["posted", "p:fixed", "p:frame", "p:post", "audio", "draw", "p:deactivated", "p:destroyed"], Probe.Journal);
    }

    [Theory]
    [InlineData("tween")]
    [InlineData("delayed call")]
    [InlineData("posted work")]
    public void A_throwing_item_stops_neither_the_next_item_of_its_phase_nor_the_rest_of_the_frame(string phase)
    {
        var obj = t.Scene.CreateObject("p");
        var probe = obj.AddComponent<Probe>();
        probe.label = "p";
        var doomed = t.Scene.CreateObject("doomed");
        t.Frames(1);
        // Each case queues the throwing item first, so the entry of the second item shows that the
        // phase went on. The tweens last 0.001 s, less than a frame, so both complete in the same
        // one.
        switch (phase)
        {
            case "tween":
                t.Scene.Tweens.Move(obj, Vector3.One, 0.001f).OnComplete(static () => throw new InvalidOperationException("first"));
                t.Scene.Tweens.Scale(obj, Vector3.One, 0.001f).OnComplete(static () => Probe.Journal.Add("second"));
                break;
            case "delayed call":
                probe.Invoke("Fail", 0);
                probe.Invoke("Ping", 0);
                break;
            default:
                t.Scene.App.MainThread.Post(static () => throw new InvalidOperationException("first"));
                t.Scene.App.MainThread.Post(static () => Probe.Journal.Add("second"));
                break;
        }
        // The doomed object carries no probe and so adds nothing to the journal; its destruction
        // proves that the end of the frame was reached.
        t.Scene.Destroy(doomed);
        Probe.Journal.Clear();

        t.Frames(1);

        Assert.Contains(phase == "delayed call" ? "p:ping" : "second", Probe.Journal);
        Assert.Equal("p:post", Probe.Journal[^1]);
        Assert.True(doomed.IsDestroyed);
        var fault = Assert.Single(t.Scene.Exceptions);
        Assert.Equal("first", fault.Message);
        // The phase text does double duty: it selects the case above and must also occur in the
        // place recorded with the fault.
        Assert.Contains(phase, fault.Where, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, false, "audio update")]
    [InlineData(false, true, "drawing")]
    public void A_failing_audio_update_or_drawing_stops_neither_this_frame_nor_the_next(bool audio, bool draw, string where)
    {
        var backend = new JournalBackend { ThrowInAudio = audio, ThrowInDraw = draw };
        using var scene = new Scene(backend);
        var doomed = scene.CreateObject("doomed").AddComponent<Probe>();
        doomed.label = "doomed";
        scene.RunFrame();
        scene.Destroy(doomed.SceneObject);
        Probe.Journal.Clear();

        scene.RunFrame();
        scene.RunFrame();

        // The journal holds the last two frames only. Destruction still follows the failure in the
        // first of them, and audio and draw both come round again in the second.
        Assert.Equal(["doomed:fixed", "doomed:frame", "doomed:post", "audio", "draw", "doomed:deactivated", "doomed:destroyed", "audio", "draw"], Probe.Journal);
        var fault = Assert.Single(scene.Exceptions);
        Assert.Equal(where, fault.Where);
        // The same fault in three frames, one before the clearing and two after, is kept as one
        // entry with a count of 3.
        Assert.Equal(3, fault.Count);
    }

    [Fact]
    public void A_frame_in_which_nothing_fails_allocates_nothing()
    {
        var obj = t.Scene.CreateObject("busy");
        var busy = obj.AddComponent<Busy>();
        // The ping-pong loop keeps the tween running; a single pass of 0.3 s would be over before
        // measuring starts.
        t.Scene.Tweens.Scale(obj, new Vector3(2, 2, 2), 0.3f).SetLoops(LoopMode.PingPong);
        // Warm-up: two seconds of frames let one-time allocations happen before the counter is
        // read.
        t.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: 720 frames are 12 s, and a call about every 0.1 s gives
        // far more than 50.
        Assert.True(busy.Calls > 50);
    }

    [Theory]
    [InlineData(1f / 60, 1f / 60)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 1f / 3)]
    [InlineData(5f, 1f / 3)]
    public void A_frame_step_is_clamped_to_a_third_of_a_second(float real, float expected)
    {
        t.Backend.FrameSeconds = real;
        t.Frames(1);
        Assert.Equal(expected, t.Scene.Clock.FrameDelta, 5);
    }

    [Fact]
    public void Fixed_steps_of_two_hundredths_come_from_scaled_time_and_stop_at_time_scale_zero()
    {
        // 60 frames of 1/60 s make 1 s, which is 50 steps of 0.02 s.
        t.Frames(60);
        Assert.Equal(50, t.Scene.Clock.FixedStepCount);

        t.Scene.Clock.TimeScale = 0;
        t.Frames(60);
        Assert.Equal(50, t.Scene.Clock.FixedStepCount);
        Assert.Equal(1.0, t.Scene.Clock.Time, 4);

        t.Scene.Clock.TimeScale = 0.5f;
        // At half speed 120 frames add 1 s of scaled time, so 50 more steps bring the count to
        // 100.
        t.Frames(120);
        Assert.Equal(100, t.Scene.Clock.FixedStepCount);
    }

    [Fact]
    public void A_slow_frame_takes_at_most_the_capped_number_of_fixed_steps()
    {
        // A third of a second holds 16 whole steps of 0.02 s, more than the cap lets through.
        t.Backend.FrameSeconds = 1f / 3;
        t.Frames(1);
        Assert.Equal(Clock.MaxFixedStepsPerFrame, t.Scene.Clock.FixedStepCount);
        t.Backend.FrameSeconds = 1f / 60;
        t.Frames(1);
        // The dropped time is not made up afterwards.
        Assert.True(t.Scene.Clock.FixedStepCount <= Clock.MaxFixedStepsPerFrame + 1);
    }

    [Fact]
    public void Work_posted_from_another_thread_wakes_the_loop_and_runs_on_the_main_thread_at_the_next_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = new Thread(() => t.Scene.App.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Join makes sure the post has happened before the checks, so ranOn still being -1 means
        // the work is waiting for a frame.
        worker.Join();
        Assert.Equal(-1, ranOn);
        Assert.Equal(1, t.Backend.WakeUps);
        t.Frames(1);
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void Work_posted_while_a_frame_handles_its_input_waits_for_the_next_frame()
    {
        // As another thread answering the input would post it, at once: the same frame on every run, however fast.
        int frame = 0, ranAt = -1;
        // The posted action reads frame when it runs, not when it is posted, so ranAt names the
        // frame that ran it.
        t.Scene.Input.TouchStarted += _ => t.Scene.App.MainThread.Post(() => ranAt = frame);
        t.Backend.Tap();
        frame = 1;
        t.Frames(1);
        Assert.Equal(-1, ranAt);
        frame = 2;
        t.Frames(1);
        Assert.Equal(2, ranAt);
    }

    [Fact]
    public void Touch_starts_and_the_back_key_are_dispatched_at_the_start_of_the_next_frame()
    {
        int touches = 0;
        t.Scene.Input.TouchStarted += _ => touches++;
        t.Backend.Tap();
        t.Backend.Tap();
        t.Backend.PressBack();
        Assert.Equal(0, touches);
        t.Frames(1);
        Assert.Equal(2, touches);
        Assert.True(t.Scene.Input.BackKeyDown);
        // BackKeyDown lasts for one frame: a frame without a new press clears it.
        t.Frames(1);
        Assert.False(t.Scene.Input.BackKeyDown);
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org/page", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("; rm -rf /", false)]
    public void Only_https_links_are_opened(string url, bool opened)
    {
        Assert.Equal(opened, t.Scene.App.OpenUrl(url));
        // Counts what reached the backend, so a refused link must not only return false but also
        // never be passed on.
        Assert.Equal(opened ? 1 : 0, t.Backend.OpenedLinks.Count);
    }

    [Fact]
    public void Seeded_random_numbers_repeat_and_stay_in_their_ranges()
    {
        var a = new GameRandom(99);
        var b = new GameRandom(99);
        var seen = new bool[8];
        for (int i = 0; i < 10_000; i++)
        {
            float v = a.Value();
            Assert.Equal(v, b.Value());
            // The upper bound is the largest float below 1, so 1 itself is excluded.
            Assert.InRange(v, 0f, 0.99999994f);
            int n = a.Range(0, 8);
            // The result is dropped, but the draw keeps b in step with a; without it the next
            // Value comparison would fail.
            b.Range(0, 8);
            Assert.InRange(n, 0, 7);
            seen[n] = true;
        }
        // Over 10,000 draws each of the eight values must turn up, so both ends of the range, 0
        // and 7, are reachable.
        Assert.All(seen, Assert.True);
        Assert.NotEqual(new GameRandom(1).Value(), new GameRandom(2).Value());
    }

    /// <summary>Takes every kind of step and calls itself later, again and again, without allocating.</summary>
    internal sealed class Busy : Component
    {
        public int Calls { get; private set; }
        public int Steps { get; private set; }

        protected override void OnStarted() => Invoke(nameof(Again), 0.1f);

        protected override void OnFixedStep() => Steps++;

        protected override void OnFrame() => Steps++;

        protected override void OnPostFrame() => Steps++;

        private void Again()
        {
            Calls++;
            // Each call books the next one, so a single delayed call is pending at a time and the
            // chain never ends by itself.
            Invoke(nameof(Again), 0.1f);
        }
    }
}
