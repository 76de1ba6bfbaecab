/*
 * Plays rows of game overs against the ad manager and checks after each one its count, whether an
 * ad came up and how often the game went on. Each row of GameOvers runs as its own test with a
 * fresh AdGame, so the counts start from nothing. Before each step the loop puts the interstitial
 * into the state the row asks for, then calls ShowInterstitial. The finished counter, raised by
 * OnAdFinished, tells a game that went on during the call from one that waits for the close.
 */
namespace Rollway.Tests.Ads;

/// <summary>Which game overs show an ad: every second one, and the next one again when the ad was not ready.</summary>
[Collection(SceneCollection.Name)]
public sealed class AdCountTests : IDisposable
{
    public enum Ready
    {
        Loaded,
        Loading,
    }

    public enum Outcome
    {
        /// <summary>The game goes on during the call.</summary>
        GoesOn,

        /// <summary>The card comes up; the game goes on once it is closed.</summary>
        Ad,
    }

    private readonly AdGame ads = new();
    private int finished;

    public AdCountTests() => ads.Manager.OnAdFinished += () => finished++;

    public void Dispose() => ads.Dispose();

    private const Ready L = Ready.Loaded;
    private const Ready N = Ready.Loading;
    private const Outcome Go = Outcome.GoesOn;
    private const Outcome Ad = Outcome.Ad;

    /// <summary>
    /// Each row holds a name, the ad's state before each game over, the expected outcome and the
    /// manager's count after it. The three arrays need equal lengths. With L, N, L the counts are
    /// 1, 1, 2: the second game over finds no ad, so the count stays at 1 and the third is due
    /// again.
    /// </summary>
    public static TheoryData<string, Ready[], Outcome[], int[]> GameOvers => new()
    {
        { "the first game over shows no ad", [L], [Go], [1] },
        { "the second shows the loaded ad", [L, L], [Go, Ad], [1, 2] },
        { "the second without an ad: the third is due again", [L, N, L], [Go, Go, Ad], [1, 1, 2] },
        { "after a shown ad the next is not due", [L, L, L, L], [Go, Ad, Go, Ad], [1, 2, 3, 4] },
        { "a late ad: third shows it, fourth not due, fifth due", [L, N, L, L, L], [Go, Go, Ad, Go, Ad], [1, 1, 2, 3, 4] },
        { "an ad never ready: every game over goes on at once", [N, N, N, N, N], [Go, Go, Go, Go, Go], [1, 1, 1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(GameOvers))]
    public void Each_game_over_shows_an_ad_or_lets_the_game_go_on_at_once(string story, Ready[] ready, Outcome[] outcome, int[] count)
    {
        for (int i = 0; i < ready.Length; i++)
        {
            string step = story + ", game over " + (i + 1);
            // An ad that a game over left unused is still loaded and is kept; LoadAd would replace
            // it with a new request.
            if (ready[i] == Ready.Loaded && ads.Manager.Interstitial?.IsLoaded() != true) ads.LoadAd();
            if (ready[i] == Ready.Loading) ads.LoadAdTooSlowly();

            int before = finished;
            ads.Manager.ShowInterstitial();
            Assert.True(count[i] == ads.Manager.Count, step + ": count " + ads.Manager.Count);
            if (outcome[i] == Outcome.GoesOn)
            {
                Assert.True(finished == before + 1, step + ": the game should go on during the call");
                // Two frames give a card that was wrongly started the time to show itself.
                ads.Frames(2);
                Assert.False(ads.Card.IsUp || ads.Manager.IsShowingAd, step + ": no ad should be up");
                continue;
            }

            Assert.True(finished == before && ads.Manager.IsShowingAd, step + ": the ad should be up and the game waiting");
            ads.Frames(1);
            Assert.True(ads.Card.IsUp, step + ": the card should be on screen");
            ads.CloseByButton();
            // Exactly one more: a second OnAdFinished for the same close would fail here.
            Assert.True(finished == before + 1 && !ads.Card.IsUp, step + ": the game should go on once after the close");
        }
        Assert.Empty(ads.Scene.Exceptions);
    }
}
