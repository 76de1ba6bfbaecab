/*
 * Follows an interstitial from its showing through the player's close to the point where the game
 * goes on. Most tests show an ad with ShowSecondAd, close it through the card's button and then
 * read the manager's counters, its current ad and the requests the network recorded. Frames run on
 * the test's thread, which is the main thread here, while loading and the close event belong to
 * the network's thread. The manager is reached through a static instance, and the shared
 * collection keeps these tests from running in parallel with others in it. The last test only
 * checks the form of the identifiers.
 */
using System.Text.RegularExpressions;
using Rollway.Platform.Ads;
using Rollway.Services;

namespace Rollway.Tests.Ads;

/// <summary>What follows the player's close: a new ad is requested, then the game goes on, on the main thread.</summary>
[Collection(SceneCollection.Name)]
public sealed partial class AdCloseTests : IDisposable
{
    private readonly AdGame ads = new();

    public void Dispose() => ads.Dispose();

    /// <summary>Shows the ad of the second game over.</summary>
    private InterstitialAd ShowSecondAd()
    {
        ads.LoadAd();
        // The first opportunity is counted but shows nothing; the second one shows the ad. The
        // reference is taken in between, because a close puts another ad in the manager's
        // Interstitial.
        ads.Manager.ShowInterstitial();
        var shown = ads.Manager.Interstitial!;
        ads.Manager.ShowInterstitial();
        Assert.True(ads.Manager.IsShowingAd);
        return shown;
    }

    [Fact]
    public void The_game_goes_on_after_a_close_only_once_the_next_ad_is_requested()
    {
        // Must come before the long delay is set: loading this ad sets the delay back to zero and
        // waits for the load to finish.
        var shown = ShowSecondAd();
        // The replacement stays loading, so the listener can tell it from an ad that was already there.
        ads.Scene.Ads.LoadDelay = () => TimeSpan.FromHours(1);
        int requested = ads.Manager.Requested;
        var seen = new List<(int Requested, InterstitialAd? Current, bool Loaded, bool ShowingAd)>();
        // Copies the state at the moment of the call. Checked only after the close, the manager
        // could have moved on, and the order of request and callback would no longer show.
        ads.Manager.OnAdFinished += () => seen.Add((ads.Manager.Requested, ads.Manager.Interstitial, ads.Manager.Interstitial?.IsLoaded() ?? false, ads.Manager.IsShowingAd));

        ads.CloseByButton();

        var (requestedThen, current, loaded, showing) = Assert.Single(seen);
        Assert.Equal(requested + 1, requestedThen);
        Assert.NotNull(current);
        Assert.NotSame(shown, current);
        Assert.False(loaded, "the new ad is still loading");
        Assert.False(showing);
        Assert.False(shown.IsLoaded(), "the closed ad is released");
    }

    [Fact]
    public void The_close_comes_on_the_network_s_thread_and_reaches_the_listener_on_the_main_thread()
    {
        var shown = ShowSecondAd();
        // Written on the network's thread and read on this one, hence the Volatile calls; 0 means
        // not called yet. The other variable is written while frames run on the main thread and
        // needs none.
        int closedOn = 0;
        int finishedOn = 0;
        shown.Closed += (_, _) => Volatile.Write(ref closedOn, Environment.CurrentManagedThreadId);
        ads.Manager.OnAdFinished += () => finishedOn = Environment.CurrentManagedThreadId;

        ads.CloseByButton();
        // This handler comes after the manager's, so the game may already have gone on.
        AdGame.WaitFor(() => Volatile.Read(ref closedOn) != 0, "the closed event");

        Assert.Equal(ads.Scene.Ads.WorkerThreadId, closedOn);
        Assert.NotEqual(ads.MainThreadId, closedOn);
        Assert.Equal(ads.MainThreadId, finishedOn);
    }

    [Fact]
    public void Every_request_carries_exactly_the_one_test_device_also_after_a_close()
    {
        ShowSecondAd();
        ads.CloseByButton();
        ads.Manager.ShowInterstitial();
        ads.LoadAd();
        ads.Manager.ShowInterstitial();
        ads.CloseByButton();

        var requests = ads.Scene.Ads.Requests;
        // Two explicit loads and one request after each of the two closes make at least four.
        Assert.True(requests.Count >= 4, requests.Count + " requests");
        foreach (var (unit, request) in requests)
        {
            Assert.Equal(GoogleAdManager.adUnitId_android, unit);
            Assert.Equal([AdSettings.TestDeviceId], request.TestDevices);
        }
    }

    [Fact]
    public void With_no_listener_an_ad_opportunity_raises_nothing_and_fails_nothing()
    {
        ShowSecondAd();
        ads.Frames(1);
        Assert.True(ads.Card.IsUp);
        ads.CloseByButton();
        ads.Manager.ShowInterstitial();
        // The close has already requested an ad, but this asks for a fresh one and waits until it
        // is loaded, so the next showing does not hang on timing.
        ads.LoadAd();
        ads.Manager.ShowInterstitial();
        ads.CloseByButton();
        // Four opportunities with an ad on every second one: two shown, two closed.
        Assert.Equal((4, 2, 2), (ads.Manager.Count, ads.Manager.Shown, ads.Manager.Closed));
        Assert.Empty(ads.Scene.Exceptions);
    }

    /// <summary>
    /// An app's identifier has "~" before its last part and an ad unit's has "/", so constants
    /// swapped between the two kinds fail here.
    /// </summary>
    [GeneratedRegex("^ca-app-pub-[0-9]{16}~[0-9]{10}$")]
    private static partial Regex AppId();

    [GeneratedRegex("^ca-app-pub-[0-9]{16}/[0-9]{10}$")]
    private static partial Regex AdUnit();

    [GeneratedRegex("^[0-9A-F]{32}$")]
    private static partial Regex DeviceHash();

    [Fact]
    public void The_identifiers_have_the_ad_network_s_forms()
    {
        Assert.Matches(AppId(), GoogleAdManager.appId_android);
        Assert.Matches(AppId(), GoogleAdManager.appId_iOS);
        Assert.Matches(AdUnit(), GoogleAdManager.adUnitId_android);
        Assert.Matches(AdUnit(), GoogleAdManager.adUnitId_iOS);
        Assert.Matches(DeviceHash(), AdSettings.TestDeviceId);
    }
}
