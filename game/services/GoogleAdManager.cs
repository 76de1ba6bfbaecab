using Rollway.Flow;
using Rollway.Platform.Ads;
using Rollway.Platform.App;
using Rollway.Platform.Core;

namespace Rollway.Services;

/// <summary>
/// Starts the ad network, keeps one interstitial loading and decides, game over by game over, whether an ad
/// is shown before the game goes on. Lives until the process ends; nothing of it is kept between launches.
/// </summary>
public sealed class GoogleAdManager
{
    public delegate void AdListener();

    public const bool debugging = false;
    public const string appId_iOS = AdSettings.AppIdIos;
    public const string appId_android = AdSettings.AppIdAndroid;
    public const string adUnitId_iOS = AdSettings.InterstitialUnitIos;
    public const string adUnitId_android = AdSettings.InterstitialUnitAndroid;

    private InterstitialAd? interstitialAd;

    /// <summary>Called, on the main thread, when an ad opportunity is over and the game may go on.</summary>
    public event AdListener? OnAdFinished;

    private readonly int adToShow;
    private int currAdToShow = 0;
    private readonly AdNetwork network;
    private readonly MainThreadQueue mainThread;

    private Action<AdInitStatus>? initComplete;
    private readonly Action closedOnMainThread;
    private bool isShowingAd;

    private GoogleAdManager(AdNetwork network, MainThreadQueue mainThread)
    {
        this.network = network;
        this.mainThread = mainThread;
        adToShow = 2;
        closedOnMainThread = AfterAdClosed;
    }

    /// <summary>The game scene's manager, on that scene's ad network.</summary>
    public static GoogleAdManager Instance => GameScope.Scene.Service(static s => new GoogleAdManager(s.Ads, s.App.MainThread));

    /// <summary>True from the moment an ad is shown until the player has closed it and the game goes on.</summary>
    public bool IsShowingAd => isShowingAd;

    /// <summary>Interstitials requested since launch.</summary>
    public int Requested { get; private set; }

    /// <summary>Interstitials shown since launch.</summary>
    public int Shown { get; private set; }

    /// <summary>Shown interstitials the player has closed since launch.</summary>
    public int Closed { get; private set; }

    public void Init()
    {
        initComplete ??= OnInitComplete;
        network.Initialize(initComplete);
    }

    public void RequestInterstitial()
    {
        Destroy();
        interstitialAd = new InterstitialAd(network, adUnitId_android);
        interstitialAd.Closed += OnAdClosed;
        interstitialAd.FailedToLoad += OnAdFailedToLoad;
        var request = new AdRequestBuilder().AddTestDevice(AdSettings.TestDeviceId).Build();
        Requested++;
        interstitialAd.LoadAd(request);
    }

    public void ShowInterstitial()
    {
        currAdToShow++;
        if (currAdToShow % adToShow != 0)
        {
            OnAdFinished?.Invoke();
            return;
        }
        if (interstitialAd is not null && interstitialAd.IsLoaded())
        {
            isShowingAd = true;
            Shown++;
            interstitialAd.Show();
            return;
        }
        // Due but nothing to show: the next game over is due again.
        currAdToShow--;
        OnAdFinished?.Invoke();
    }

    public void Destroy()
    {
        if (interstitialAd is null) return;
        // Detached first, so that late events of the old ad never reach the manager.
        interstitialAd.Closed -= OnAdClosed;
        interstitialAd.FailedToLoad -= OnAdFailedToLoad;
        interstitialAd.Destroy();
        interstitialAd = null;
    }

    /// <summary>Raised on the ad network's thread; the game goes on from the main thread.</summary>
    public void OnAdClosed(object? sender, EventArgs args) => mainThread.Post(closedOnMainThread);

    public void OnAdFailedToLoad(object? sender, AdLoadFailedEventArgs args)
    {
    }

    public void OnAdLoaded(object? sender, EventArgs args)
    {
    }

    private void AfterAdClosed()
    {
        isShowingAd = false;
        Closed++;
        RequestInterstitial();
        OnAdFinished?.Invoke();
    }

    private void OnInitComplete(AdInitStatus status)
    {
    }

    /// <summary>The current interstitial, for tests.</summary>
    internal InterstitialAd? Interstitial => interstitialAd;

    /// <summary>The count of ad opportunities, for tests.</summary>
    internal int Count => currAdToShow;
}
