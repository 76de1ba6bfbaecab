/*
 * Checks that the game never waits for an ad that failed to load, whether the network gives no
 * fill or the command line turned ads off. Both ways end in AssertNoAdEver, which plays through
 * several game overs and expects each to go on at once without a new request. The remaining tests
 * cover how the --ads option is parsed and which message a wrong value gives.
 */
using Rollway.Audio;
using Rollway.Platform.Ads;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Storage;

namespace Rollway.Tests.Ads;

/// <summary>A load that fails, and --ads off, which fails them all: no ad, and the game always goes on.</summary>
[Collection(SceneCollection.Name)]
public sealed class AdFailureTests
{
    /// <summary>
    /// Built on first use and then kept, because only the test that starts its own host needs the
    /// sounds.
    /// </summary>
    private static readonly Lazy<SoundBank> Sounds = new(SoundBank.Create);

    /// <summary>Every game over after a failed load goes on at once, and nothing asks for an ad again.</summary>
    private static void AssertNoAdEver(AdGame ads)
    {
        // Counted after the load has failed, so any later request, a retry included, shows as a
        // difference.
        int requests = ads.Scene.Ads.Requests.Count;
        int finished = 0;
        ads.Manager.OnAdFinished += () => finished++;
        // An ad would come at every second opportunity, so six calls give it three chances to
        // appear.
        for (int i = 1; i <= 6; i++)
        {
            ads.Manager.ShowInterstitial();
            // Checked before any frame runs: the listener must be called within ShowInterstitial
            // itself, not on a later frame.
            Assert.Equal(i, finished);
            // Gives anything posted late to the main thread time to bring up the card.
            ads.Frames(30);
            Assert.False(ads.Card.IsUp || ads.Manager.IsShowingAd);
        }
        Assert.Equal(requests, ads.Scene.Ads.Requests.Count);
        Assert.Equal(0, ads.Scene.Ads.PendingJobs);
        Assert.Equal((0, 0), (ads.Manager.Shown, ads.Manager.Closed));
    }

    [Fact]
    public void A_failed_load_is_never_retried_and_no_ad_is_shown_after_it()
    {
        using var ads = new AdGame();
        ads.Scene.Ads.Fill = false;
        ads.Manager.RequestInterstitial();
        AdGame.WaitFor(() => ads.Manager.Interstitial!.HasFailed, "the load to fail");
        AssertNoAdEver(ads);
    }

    [Fact]
    public void With_ads_off_every_load_fails_so_no_ad_is_ever_shown()
    {
        Assert.True(CommandLine.TryParse(["--ads", "off"], out var options, out _));
        var backend = new HeadlessBackend();
        var host = GameHost.Start(options with { Headless = true, Probes = true, Seed = 1 }, backend, new MemoryKeyValueStore(), Sounds.Value);
        using var ads = new AdGame(host, backend);
        // The test never sets Fill itself, so the value must have come from the parsed option.
        Assert.False(ads.Scene.Ads.Fill);
        ads.Manager.RequestInterstitial();
        AdGame.WaitFor(() => ads.Manager.Interstitial!.HasFailed, "the load to fail");
        AssertNoAdEver(ads);
    }

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--ads", "on" }, true)]
    [InlineData(new[] { "--ads", "off" }, false)]
    [InlineData(new[] { "--ads", "OFF" }, false)]
    public void Ads_are_on_unless_the_command_line_turns_them_off(string[] args, bool on)
    {
        Assert.True(CommandLine.TryParse(args, out var options, out _));
        Assert.Equal(on, options.Ads);
    }

    [Theory]
    [InlineData("--ads", "--ads needs a value")]
    [InlineData("--ads maybe", "--ads takes on or off (got 'maybe')")]
    public void A_wrong_ads_value_is_one_clear_message(string line, string message)
    {
        // "--ads" alone splits into a single argument, which is the case of the missing value.
        // Only the start of the message is compared, so more text may follow it.
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out var error));
        Assert.StartsWith(message, error, StringComparison.Ordinal);
    }
}
