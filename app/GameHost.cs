using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Rollway.Audio;
using Rollway.Screens;
using Rollway.Art;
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
        Scene.Ads.Fill = options.Ads;
        // Headless frames run far faster than real time: a load that took real seconds would miss every
        // game over, so there loads finish at once.
        if (options.Headless) Scene.Ads.LoadDelay = static () => TimeSpan.Zero;
        if (options.Probes) Probes = new ReportProbes();
        World = GameSceneBuilder.Build(Scene, Sounds, new SceneOptions
        {
            DebugMarker = options.DebugMarker,
            Fps = options.Fps,
            Art = art,
            Tools = AddTools,
        });
        Prepare();
        if (rendering is not null)
        {
            // The sounds' working buffers, tens of megabytes, go now rather than in the middle of a run.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect();
        }
    }

    /// <summary>The program's own objects in the scene: the start press and the built-in player, as the command line asks.</summary>
    private void AddTools(Scene scene, ScreenSet screens, Services.HouseAdCard houseAd)
    {
        if (options.Start) scene.CreateObject("Start press").AddComponent<Autoplay.StartPress>().button = screens.Home.startButton;
        if (!options.Autoplay && !options.SteerOnly) return;
        var obj = scene.CreateObject("Autoplay");
        AutoPlayer = obj.AddComponent<Autoplay.AutoPlayer>();
        if (!options.Autoplay) return;
        var player = obj.AddComponent<Autoplay.SessionPlayer>();
        player.home = screens.Home;
        player.lost = screens.Lost;
        player.game = screens.Game;
        player.ad = houseAd;
        player.hand = AutoPlayer;
        player.onShow = screens.OnShow;
        SessionPlayer = player;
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

    /// <summary>The built-in player's hand, with --autoplay (and for benchmarks and tests).</summary>
    public Autoplay.AutoPlayer? AutoPlayer { get; private set; }

    /// <summary>The built-in player of whole sessions, with --autoplay.</summary>
    public Autoplay.SessionPlayer? SessionPlayer { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The report's measurements, when the options asked for them.</summary>
    public ReportProbes? Probes { get; }

    public FrameStats Stats => Need(Probes).Stats;
    public MotionStats Motion => Need(Probes).Motion;
    public ViewStats View => Need(Probes).View;
    public RunStats Runs => Need(Probes).Runs;

    private static ReportProbes Need(ReportProbes? probes)
        => probes ?? throw new InvalidOperationException("The report's probes were not asked for (LaunchOptions.Probes)");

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
        (options.Frames is { } frames && Frames >= frames)
        || (options.Seconds is { } seconds && Scene.Clock.Time >= seconds)
        || Scene.App.QuitRequested
        || Backend.CloseRequested;

    /// <summary>One frame, measured around by the probes when they were asked for.</summary>
    public void Frame()
    {
        Probes?.StartOfFrame(this);
        // Headless frames come far faster than real time: what the ad network does at once is seen in the next
        // frame, the same on every run of a seed.
        if (options.Headless) Scene.Ads.Settle(AdSettleLimit);
        Probes?.BeforeFrame(this);
        Scene.RunFrame();
        Probes?.AfterFrame(this);
        Frames++;
        if (options.DebugStallMs > 0 && Frames % 60 == 0) Thread.Sleep(options.DebugStallMs);
        if (Frames == 1) LogFirstFrame();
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

    /// <summary>The second half of the run has begun, where the probes measure allocations.</summary>
    internal bool InSecondHalf()
    {
        if (options.Frames is { } frames) return Frames >= frames / 2;
        if (options.Seconds is { } seconds) return Scene.Clock.Time >= seconds / 2;
        // Without a limit, count from the end of the first second.
        return Frames >= 60;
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
