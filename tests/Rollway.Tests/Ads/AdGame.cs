using System.Diagnostics;
using Rollway.Platform.Ads;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Playfield;
using Rollway.Services;

namespace Rollway.Tests.Ads;

/// <summary>
/// The real game with the ad manager started as the home screen starts it, loads that finish at once (or
/// never), and waits for the network's thread bounded in real time.
/// </summary>
internal sealed class AdGame : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly GameFixture? fixture;
    private readonly GameHost host;

    public AdGame()
    {
        fixture = new GameFixture();
        host = fixture.Host;
        Backend = fixture.Backend;
        Init();
    }

    /// <summary>On a game the caller started, after a process state reset, with its first frame still to run.</summary>
    public AdGame(GameHost host, HeadlessBackend backend)
    {
        this.host = host;
        Backend = backend;
        Frames(1);
        Init();
    }

    private void Init()
    {
        Scene.Ads.LoadDelay = () => TimeSpan.Zero;
        Manager.Init();
        Card = host.World.HouseAd;
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public HeadlessBackend Backend { get; }
    public Scene Scene => host.Scene;
    public Ball Ball => host.World.Ball;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) host.Frame();
    }

    public void Tap() => Backend.Tap();

    public void Back() => Backend.PressBack();
    public GoogleAdManager Manager => GoogleAdManager.Instance;
    public HouseAdCard Card { get; private set; } = null!;
    public int MainThreadId { get; private set; }

    /// <summary>A fresh interstitial, waited for until it has loaded.</summary>
    public void LoadAd()
    {
        Scene.Ads.LoadDelay = () => TimeSpan.Zero;
        Manager.RequestInterstitial();
        WaitFor(() => Manager.Interstitial!.IsLoaded(), "the ad to load");
    }

    /// <summary>A fresh interstitial that is still loading when the game asks for it.</summary>
    public void LoadAdTooSlowly()
    {
        Scene.Ads.LoadDelay = () => TimeSpan.FromHours(1);
        Manager.RequestInterstitial();
    }

    /// <summary>Waits on the network's thread alone, no frames.</summary>
    public static void WaitFor(Func<bool> condition, string what)
        => Assert.True(SpinWait.SpinUntil(condition, Patience), "Waited " + Patience.TotalSeconds + " s for " + what);

    /// <summary>Runs frames until the condition holds, for what the network's thread posts to the main thread.</summary>
    public void FramesUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, "Waited " + Patience.TotalSeconds + " s for " + what);
            Frames(1);
        }
    }

    /// <summary>Runs frames for this much real time as the game counts it.</summary>
    public void UnscaledSeconds(double seconds)
    {
        double end = Scene.Clock.UnscaledTime + seconds - 1e-9;
        while (Scene.Clock.UnscaledTime < end) Frames(1);
    }

    /// <summary>Where the close button is, in canvas units, once it has been laid out.</summary>
    public System.Numerics.Vector2 ClosePlace => Card.closeButton!.Rect.Bounds.Center;

    /// <summary>Waits for the close button, presses it, and runs until the game goes on.</summary>
    public void CloseByButton()
    {
        FramesUntil(() => Card.CanClose, "the close button");
        Frames(1);
        Backend.ClickCanvas(ClosePlace);
        FramesUntil(() => !Manager.IsShowingAd, "the game to go on after the close");
    }

    public void Dispose()
    {
        if (fixture is not null)
        {
            fixture.Dispose();
            return;
        }
        host.Dispose();
    }
}
