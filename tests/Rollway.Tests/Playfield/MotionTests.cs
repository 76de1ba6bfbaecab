/*
 * Plays headless games frame by frame and checks what a player would notice: even motion of the
 * ball's light and shadow, audio clips prepared before the first sound, and a first-frame time
 * counted from process start. The motion test compares positions across each frame, guided by the
 * host's motion counters, and then reads the JSON report. The audio test gives the host a
 * PreparingBackend, which hands its work to a headless backend but puts a PreparingDevice in front
 * of the sound recorder. The shared collection keeps these tests from running beside others in it,
 * which matters because GameController is static.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Audio;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.Text;
using Rollway.Platform.Storage;
using Rollway.Presentation;

namespace Rollway.Tests.Playfield;

/// <summary>
/// The ball as it is drawn: physics steps at 50 a second, frames come at any rate, and motion stays even; and
/// what a first use would make mid-run is made at load.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class MotionTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(45)]
    public void The_drawn_ball_and_its_light_and_shadow_move_by_the_ball_speed_on_every_rolling_frame(int framesPerSecond)
    {
        using var game = new GameFixture(seed: 3, autoplay: true);
        game.Backend.Recorder.KeepEvents = false;
        // No rate here matches the 20 ms physics step. At 60 a second a frame lasts 16.7 ms, so
        // now and then one passes without a step; at 45 it lasts 22.2 ms, so now and then one
        // holds two. Drawing raw physics positions would show up as a still frame or a double
        // move.
        game.Backend.FrameSeconds = 1f / framesPerSecond;
        var light = game.Scene.Objects.Single(o => o.GetComponent<LightFollower>() is not null).Transform;
        var shadow = game.Scene.Objects.Single(o => o.GetComponent<BallShadowFollower>() is not null).Transform;
        GameController.GameStart();

        long rolling = 0;
        Vector3 lastLight = light.Position, lastShadow = shadow.Position;
        double end = game.Scene.Clock.Time + 20;
        while (game.Scene.Clock.Time < end)
        {
            // The host's counter, read on both sides of the frame, tells whether that frame was a
            // rolling one, so the test needs no rule of its own for it.
            long before = game.Host.Motion.RollingFrames;
            game.Frames(1);
            // The right side runs only on rolling frames. The first of them sees 0 and skips the
            // checks, because the frame before it was not rolling; from the second on, two rolling
            // frames can be compared.
            if (game.Host.Motion.RollingFrames > before && rolling++ > 0)
            {
                Assert.True(light.Position != lastLight, $"the light stood still on frame {game.Host.Stats.Frames}");
                Assert.True(shadow.Position != lastShadow, $"the shadow stood still on frame {game.Host.Stats.Frames}");
            }
            // Updated on frames that don't roll as well, so a comparison never spans more than one
            // frame.
            lastLight = light.Position;
            lastShadow = shadow.Position;
        }

        // A run that had ended early would have left the loop with few frames to check.
        Assert.Equal(Ball.State.ROLL, game.Ball.CurrentState);
        using var report = JsonDocument.Parse(RunReport.ToJson(game.Host));
        var motion = report.RootElement.GetProperty("motion");
        Assert.Equal(game.Host.Motion.RollingFrames, motion.GetProperty("rollingFrames").GetInt64());
        Assert.True(game.Host.Motion.StraightFrameCount > game.Host.Motion.RollingFrames / 2, "most rolling frames are on straights");
        Assert.Equal(0, motion.GetProperty("stillFrames").GetInt64());
        // The ratio is a fraction of the expected step, so 0.01 allows one percent.
        double worst = motion.GetProperty("worstStepRatio").GetDouble();
        Assert.True(worst < 0.01, $"a drawn step was off the speed by {worst:P1}");
    }

    [Fact]
    public void At_load_every_clip_of_the_bank_is_prepared_on_the_device_before_anything_plays()
    {
        var backend = new PreparingBackend();
        // No bank handed in: the game renders its own, on other threads, as a real start does.
        using (var host = GameHost.Start(new LaunchOptions { Headless = true, Probes = true, Seed = 1, Start = true }, backend, new MemoryKeyValueStore()))
        {
            // Compares order and count too: a clip prepared twice, or left out, fails.
            Assert.Equal(host.Sounds.All, backend.Device.Prepared);
            Assert.Equal(0, backend.Device.SoundsStarted);
            // --start presses the start button once it answers, after the home screen's entrance.
            for (int i = 0; i < 120 && GameController.Raises[HubEvent.OnGameStart] == 0; i++) host.Frame();
            // The loop gives up after 120 frames, so a start that never comes cannot hang the
            // test. One more frame then runs before the sound count is read.
            host.Frame();
            Assert.True(backend.Device.SoundsStarted > 0, "the music started");
            // The list notes every call, so a clip prepared again at its first play would make it
            // longer.
            Assert.Equal(host.Sounds.All, backend.Device.Prepared);
        }
    }

    [Fact]
    public void The_first_frame_line_counts_from_the_start_of_the_process()
    {
        // Started before the fixture, yet after the process, so a time counted from process start
        // cannot be shorter. One counted from the creation of the host would leave out the set-up
        // and could fall below it.
        var sinceTestBegan = Stopwatch.StartNew();
        using var game = new GameFixture(start: false);
        game.Frames(1);
        long elapsed = sinceTestBegan.ElapsedMilliseconds;

        const string prefix = "First frame shown ";
        const string suffix = " ms after the process started";
        var line = Assert.Single(game.Host.Log.Lines, l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.EndsWith(suffix, line, StringComparison.Ordinal);
        // Cuts the number out from between the two texts: "First frame shown 812 ms after the
        // process started" gives 812.
        long shown = long.Parse(line[prefix.Length..^suffix.Length], CultureInfo.InvariantCulture);
        Assert.True(shown >= elapsed, $"{shown} ms counted, but this test alone took {elapsed} ms");
    }

    /// <summary>The headless backend with a device that notes which clips it was asked to prepare.</summary>
    private sealed class PreparingBackend : IPlatformBackend
    {
        private readonly HeadlessBackend inner = new();

        /// <summary>
        /// The device wraps the inner backend's own recorder, so sounds are still counted there.
        /// Field initialisers run before this body, so the inner backend already exists.
        /// </summary>
        public PreparingBackend() => Device = new PreparingDevice(inner.Recorder);

        public PreparingDevice Device { get; }
        public string Name => inner.Name;
        /// <summary>
        /// Must be the wrapper and not the inner backend's device, or Prepare calls would go past
        /// the list.
        /// </summary>
        public IAudioDevice Audio => Device;
        public bool CloseRequested => inner.CloseRequested;
        public IWindowSurface Window => inner.Window;
        public IClipboard Clipboard => inner.Clipboard;
        public ILinkOpener Links => inner.Links;
        public IScreen2D Screen2D => inner.Screen2D;
        public ITextMeasure Text => inner.Text;

        public float BeginFrame(InputState input) => inner.BeginFrame(input);

        public void Render(Scene scene) => inner.Render(scene);

        public void ApplyFrameSettings(int targetFrameRate, int vSyncCount) => inner.ApplyFrameSettings(targetFrameRate, vSyncCount);

        public void Dispose() => inner.Dispose();
    }

    /// <summary>
    /// Passes playback on to the recorder unchanged; Prepare is the exception, as it only adds to
    /// the list.
    /// </summary>
    private sealed class PreparingDevice(RecordingAudioDevice inner) : IAudioDevice
    {
        public List<AudioClip> Prepared { get; } = [];
        public bool IsOpen => inner.IsOpen;
        public long SoundsStarted => inner.SoundsStarted;

        public void Prepare(AudioClip clip) => Prepared.Add(clip);

        public void PlayOneShot(AudioClip clip, float volume) => inner.PlayOneShot(clip, volume);

        public int CreateVoice() => inner.CreateVoice();

        public void ReleaseVoice(int voice) => inner.ReleaseVoice(voice);

        public void Play(int voice, AudioClip clip, bool loop, float volume, float fadeIn = 0) => inner.Play(voice, clip, loop, volume, fadeIn);

        public void Pause(int voice, float fadeOut = 0) => inner.Pause(voice, fadeOut);

        public void Stop(int voice, float fadeOut = 0) => inner.Stop(voice, fadeOut);

        public bool IsPlaying(int voice) => inner.IsPlaying(voice);

        public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);

        public void Update() => inner.Update();
    }
}
