/*
 * Plays runs through a headless game fixture and checks the banner shown when the score passes the
 * stored best, the banner shown when the countdown runs out, and what the lost card says
 * afterwards. The fixture is built on the first read of game and kept in one field, which the
 * banner properties and Dispose also go through. A test that needs a stored best therefore calls
 * WithBest before anything reads game.
 */
using Rollway.Flow;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Storage;
using Rollway.Screens;

namespace Rollway.Tests.Screens;

/// <summary>The moments of a run in the real game: the score passing the best, and the countdown running out.</summary>
[Collection(SceneCollection.Name)]
public sealed class MomentTests : IDisposable
{
    private GameFixture? fixture;

    private GameFixture game => fixture ??= new GameFixture();

    public void Dispose() => fixture?.Dispose();

    /// <summary>
    /// Writes the best score into the store before the game is built on it. It must come before the
    /// first read of game, because it overwrites the shared field and Dispose reaches only the
    /// fixture held there last.
    /// </summary>
    private GameFixture WithBest(int best)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("best_score", best);
        return fixture = new GameFixture(store: store);
    }

    private Banner NewBestBanner => game.InGame().newBestBanner!;

    private Banner TimesUpBanner => game.InGame().timesUpBanner!;

    /// <summary>
    /// A best of 5 is passed by 8 points but not by 5, which only equal it. A best of 0 counts as
    /// none to pass, so 6 points bring no banner.
    /// </summary>
    public static TheoryData<int, int, bool> Bests => new()
    {
        // best before the run, points when it falls, the run passed it
        { 0, 6, false },
        { 5, 8, true },
        { 5, 5, false },
        { 40, 8, false },
    };

    [Theory]
    [MemberData(nameof(Bests))]
    public void Passing_a_best_shows_the_banner_once_with_its_sound_and_the_card_says_so(int best, int points, bool passes)
    {
        var g = WithBest(best);
        var panel = g.InGame();
        g.StartStill();
        int shown = 0;
        bool wasShowing = false;
        double bannerSince = -1;
        Assert.True(g.RunUntil(() =>
        {
            // Only the change from hidden to shown is counted, so a banner that stands for many
            // frames adds one. With a best of 5 it must first be seen at a score of 6, before the
            // run goes on to 8.
            if (NewBestBanner.Showing && !wasShowing)
            {
                shown++;
                bannerSince = g.Scene.Clock.Time;
                Assert.Equal(best + 1, panel.Score);
            }
            wasShowing = NewBestBanner.Showing;
            return panel.Score == points;
        }, 10), $"the score reached {points}");
        Assert.Equal(passes ? 1 : 0, shown);
        Assert.Equal(passes ? 1 : 0, g.Audio.Count(SoundEventKind.OneShot, g.Bank.NewBest.Name));
        Assert.Equal(passes, panel.PassedBest);
        if (passes)
        {
            // For a moment: it leaves by itself within a couple of seconds.
            Assert.True(g.RunUntil(() => !NewBestBanner.Showing, 3), "the banner went");
            Assert.InRange(g.Scene.Clock.Time - bannerSince, 1, 2.5);
            Assert.Equal(ScreenDriver.Text("new_best"), NewBestBanner.word!.Text);
        }

        GameController.GameOver();
        g.UntilLostShown();
        var lost = g.Lost();
        Assert.Equal(passes, lost.newBestText.SceneObject.ActiveInHierarchy);
        Assert.Equal(!passes, lost.bestscoreText.SceneObject.ActiveInHierarchy);
        if (passes) Assert.Equal(ScreenDriver.Text("new_best"), lost.newBestText.Text);
        Assert.False(TimesUpBanner.Showing, "a fall is no time-out");
    }

    [Fact]
    public void A_run_the_countdown_ends_says_the_time_is_up_over_the_track_before_the_card_comes()
    {
        var panel = game.InGame();
        game.StartStill();
        Assert.True(game.RunUntil(() => panel.CurrentState != GamePanel.State.ROLL, 25), "the countdown ran out");
        // Taken on the first frame seen outside ROLL, as the start of the wait that is measured
        // against TimesUpDelay below.
        double end = game.Scene.Clock.Time;
        Assert.True(TimesUpBanner.Showing);
        Assert.Equal(ScreenDriver.Text("times_up"), TimesUpBanner.word!.Text);

        // The card waits long enough for the word to be read, and the word stands until the card covers it.
        Assert.True(game.RunUntil(() => !game.Lost().IsWaitingForAdStep, 5), "the card came");
        Assert.InRange(game.Scene.Clock.Time - end, LostPanel.TimesUpDelay - 0.05, LostPanel.TimesUpDelay + 0.1);
        Assert.True(TimesUpBanner.Showing);

        // A retry starts clean.
        game.UntilLostShown();
        game.Press(game.Lost().retryButton);
        Assert.False(TimesUpBanner.Showing);
        Assert.False(NewBestBanner.Showing);
    }
}
