using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Rollway.Assets;
using Rollway.Assets.Art;
using Rollway.Platform.Ads;
using Rollway.SceneSetup;
using Rollway.Platform.Core;
using Rollway.Platform.Physics;
using Rollway.Platform.Storage;
using Rollway.Platform.Text;
using Rollway.Platform.Time;

namespace Rollway;

/// <summary>Starts the game on a backend and runs its frames until a limit, the window or the game ends it.</summary>
public sealed class GameHost : IDisposable
{
    private readonly LaunchOptions options;
    private readonly long building;

    /// <summary>The longest a headless frame waits for the ad network's thread to do what is due.</summary>
    private static readonly TimeSpan AdSettleLimit = TimeSpan.FromSeconds(2);

    private GameHost(LaunchOptions options, IPlatformBackend backend, EngineLog log, IKeyValueStore store, SoundBank? sounds, UiArt? art = null)
    {
        building = Stopwatch.GetTimestamp();
        // The sounds render and the physics code compiles on other threads while this one builds the scene.
        var rendering = sounds is null ? SoundBank.Start() : null;
        PhysicsWorld.WarmUpCode();
        this.options = options;
        Backend = backend;
        Log = log;
        Store = store;
        // A missing font is the player's to hear about as much as ours: a warning in the game's log.
        TextEngine.Log = log.Warning;
        Scene = new Scene(backend, new SceneSettings
        {
            Store = store,
            Log = log,
            Seed = options.Seed,
            Platform = options.Platform,
            Language = options.Language is { } code && Services.Localization.TryGetLanguage(code, out var language) ? language : null,
        });
        Sounds = sounds ?? rendering!.Wait();
        AdNetwork.Fill = options.Ads;
        // Headless frames run far faster than real time: a load that took real seconds would miss every
        // game over, so there loads finish at once.
        if (options.Headless) AdNetwork.LoadDelay = static () => TimeSpan.Zero;
        World = GameSceneBuilder.Build(Scene, Sounds, new SceneOptions
        {
            DebugMarker = options.DebugMarker,
            Autoplay = options.Autoplay,
            SteerOnly = options.SteerOnly,
            Start = options.Start,
            Fps = options.Fps,
            Art = art,
        });
        Prepare();
        if (rendering is not null)
        {
            // The sounds' working buffers, tens of megabytes, go now rather than in the middle of a run.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect();
        }
    }

    /// <summary>What the first uses would make mid-run, made now: no frame of a run pays for a first time.</summary>
    private void Prepare()
    {
        foreach (var clip in Sounds.All) Scene.Audio.Prepare(clip);
        Scene.Physics.Prepare();
    }

    public IPlatformBackend Backend { get; }
    public EngineLog Log { get; }
    public IKeyValueStore Store { get; }
    public Scene Scene { get; }
    public SoundBank Sounds { get; }
    public RollwayScene World { get; }
    public FrameStats Stats { get; } = new();
    public MotionStats Motion { get; } = new();
    public ViewStats View { get; } = new();
    public RunStats Runs { get; } = new();

    /// <summary>Builds the game with its progress in the data folder of the options (or the default one).</summary>
    public static GameHost Start(LaunchOptions options, IPlatformBackend backend, EngineLog? log = null)
    {
        log ??= new EngineLog();
        var store = FileKeyValueStore.Open(options.DataDir ?? DataFolder.Default(), log);
        return new GameHost(options, backend, log, store, sounds: null) { ownsStore = true };
    }

    /// <summary>Builds the game on a store the caller provides (tests and benchmarks), with sounds and pictures it may have made already.</summary>
    public static GameHost Start(LaunchOptions options, IPlatformBackend backend, IKeyValueStore store, SoundBank? sounds = null, EngineLog? log = null, UiArt? art = null)
        => new(options, backend, log ?? new EngineLog(), store, sounds, art);

    public bool Finished =>
        (options.Frames is { } frames && Stats.Frames >= frames)
        || (options.Seconds is { } seconds && Scene.Clock.Time >= seconds)
        || Scene.App.QuitRequested
        || Backend.CloseRequested;

    /// <summary>One frame, with the measuring window opened when the second half of the run begins.</summary>
    public void Frame()
    {
        if (Stats.WindowStartFrame < 0 && InSecondHalf()) Stats.StartWindow();
        // Headless frames come far faster than real time: what the ad network does at once is seen in the next
        // frame, the same on every run of a seed.
        if (options.Headless) AdNetwork.Settle(AdSettleLimit);
        Runs.BeforeFrame(World.Screens.Game);
        Scene.RunFrame();
        Runs.AfterFrame(World.Screens.Game, Scene);
        Stats.FrameDone(Scene.Clock.Paused);
        Motion.Sample(World.Ball, Scene.Clock.FrameDelta);
        var window = Backend.Window;
        View.Sample(Scene, World.Ball, Scene.Clock.FrameDelta, window.Width / (float)Math.Max(window.Height, 1));
        if (Stats.Frames == 1) LogFirstFrame();
    }


    private void LogFirstFrame()
    {
        var sinceStart = Clock.SinceProcessStart();
        Log.Info(sinceStart is { } t
            ? "First frame shown " + Milliseconds(t) + " ms after the process started"
            : "First frame shown " + Milliseconds(Stopwatch.GetElapsedTime(building)) + " ms after the game began to build");
    }

    private static string Milliseconds(TimeSpan t) => ((long)t.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);

    public void RunToEnd()
    {
        while (!Finished) Frame();
    }

    private bool InSecondHalf()
    {
        if (options.Frames is { } frames) return Stats.Frames >= frames / 2;
        if (options.Seconds is { } seconds) return Scene.Clock.Time >= seconds / 2;
        // Without a limit, count from the end of the first second.
        return Stats.Frames >= 60;
    }

    /// <summary>
    /// Builds the game on a backend that the caller keeps and closes itself, so that several games can be
    /// played one after another in the same window (benchmarks).
    /// </summary>
    public static GameHost StartScene(LaunchOptions options, IPlatformBackend backend, IKeyValueStore store, EngineLog log)
        => new(options, backend, log, store, sounds: null) { ownsBackend = false };

    private bool ownsBackend = true;
    private bool ownsStore;

    /// <summary>The last changes reach the disk (the store waits for its writer) before the window closes.</summary>
    public void Dispose()
    {
        Scene.Dispose();
        if (ownsStore && Store is IDisposable store) store.Dispose();
        if (ownsBackend) Backend.Dispose();
    }
}
