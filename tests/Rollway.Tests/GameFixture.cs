using Rollway.Audio;
using Rollway.Art;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.App;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;
using Rollway.SceneSetup;
using Rollway.Services;

namespace Rollway.Tests;

/// <summary>
/// The real game on the headless backend: the scene as the game builds it, a virtual clock at 60 frames per
/// second, scripted taps and back presses, a store in memory. Every fixture starts from a fresh process's
/// state.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    private static readonly Lazy<SoundBank> Sounds = new(SoundBank.Create);

    /// <summary>The interface's pictures, drawn once per test process: they are pixels that no scene changes.</summary>
    private static readonly Lazy<UiArt> Art = new(() => UiArt.Create(GameData.BallColors));

    /// <param name="autoplay">The built-in player's hand keeps the ball on the track (its whole sessions are <paramref name="sessions"/>).</param>
    /// <param name="sessions">The built-in player plays whole sessions, as --autoplay does.</param>
    /// <param name="language">A string file's code, as --lang takes it; null for the process's own language.</param>
    /// <param name="width">The pretended window's width in pixels, as --window gives it.</param>
    /// <param name="height">Its height.</param>
    public GameFixture(ulong seed = 1, IKeyValueStore? store = null, bool start = true, bool autoplay = false, bool sessions = false, bool fps = false, string? language = null,
        RuntimePlatform platform = RuntimePlatform.Other, bool ads = true, int width = 540, int height = 960)
    {
        Backend = new HeadlessBackend { Width = width, Height = height };
        Store = store ?? new MemoryKeyValueStore();
        Host = GameHost.Start(new LaunchOptions { Headless = true, Probes = true, Seed = seed, SteerOnly = autoplay, Autoplay = sessions, Fps = fps, Language = language, Platform = platform, Ads = ads }, Backend, Store, Sounds.Value, art: Art.Value);
        if (start) Frames(1);
    }

    public HeadlessBackend Backend { get; }
    public IKeyValueStore Store { get; }
    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public RollwayScene World => Host.World;
    public Ball Ball => World.Ball;
    public SoundBank Bank => Sounds.Value;
    public RecordingAudioDevice Audio => Backend.Recorder;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Host.Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> more of game time have passed.</summary>
    public void Seconds(double seconds)
    {
        double end = Scene.Clock.Time + seconds - 1e-9;
        for (int guard = 0; Scene.Clock.Time < end && guard < 10_000_000; guard++) Host.Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> done, double maxSeconds = 30)
    {
        double end = Scene.Clock.Time + maxSeconds;
        while (!done())
        {
            if (Scene.Clock.Time >= end) return false;
            Host.Frame();
        }
        return true;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of real (unscaled) time.</summary>
    public bool RunUntilReal(Func<bool> done, double maxSeconds)
    {
        double end = Scene.Clock.UnscaledTime + maxSeconds;
        while (!done())
        {
            if (Scene.Clock.UnscaledTime >= end) return false;
            Host.Frame();
        }
        return true;
    }

    /// <summary>A touch start, dispatched at the next frame.</summary>
    public void Tap() => Backend.Tap();

    public void Back() => Backend.PressBack();

    public void Dispose()
    {
        Host.Dispose();
    }
}
