namespace Rollway.Platform.Ads;

/// <summary>
/// One full-screen ad for one ad unit: loaded once, shown once. Its events are raised on the ad network's
/// thread; a destroyed ad raises none.
/// </summary>
public sealed class InterstitialAd
{
    private const int Idle = 0;
    private const int Loading = 1;
    private const int Ready = 2;
    private const int LoadFailed = 3;
    private const int Showing = 4;
    private const int Done = 5;
    private const int Gone = 6;

    private readonly AdNetwork network;
    private int state;

    /// <summary>An ad of <paramref name="adUnitId"/> that <paramref name="adNetwork"/> (the scene's) loads and shows.</summary>
    public InterstitialAd(AdNetwork adNetwork, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adNetwork);
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        network = adNetwork;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    /// <summary>The ad has loaded and can be shown.</summary>
    public event EventHandler<EventArgs>? Loaded;

    /// <summary>The load failed; the ad stays unloaded.</summary>
    public event EventHandler<AdLoadFailedEventArgs>? FailedToLoad;

    /// <summary>The player closed the shown ad.</summary>
    public event EventHandler<EventArgs>? Closed;

    /// <summary>Starts loading; the result comes as <see cref="Loaded"/> or <see cref="FailedToLoad"/>. An ad loads once.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (Interlocked.CompareExchange(ref state, Loading, Idle) != Idle) return;
        network.RecordRequest(AdUnitId, request);
        bool fills = network.Fill;
        network.Run(network.NextLoadDelay(), () =>
        {
            if (Interlocked.CompareExchange(ref state, fills ? Ready : LoadFailed, Loading) != Loading) return;
            if (fills) Loaded?.Invoke(this, EventArgs.Empty);
            else FailedToLoad?.Invoke(this, new AdLoadFailedEventArgs("No ad to fill the request"));
        });
    }

    public bool IsLoaded() => Volatile.Read(ref state) == Ready;

    /// <summary>The load has failed; for tests.</summary>
    internal bool HasFailed => Volatile.Read(ref state) == LoadFailed;

    /// <summary>Shows a loaded ad in front of everything; an ad that is not loaded is not shown.</summary>
    public void Show()
    {
        if (Interlocked.CompareExchange(ref state, Showing, Ready) != Ready) return;
        network.Present(() =>
        {
            if (Interlocked.CompareExchange(ref state, Done, Showing) == Showing) Closed?.Invoke(this, EventArgs.Empty);
        });
    }

    /// <summary>Releases the ad; nothing of it is raised afterwards.</summary>
    public void Destroy() => Volatile.Write(ref state, Gone);
}
