/*
 * Drives the game-over card through its life: parked below its place, waiting for the ad step,
 * sliding up, answering its buttons, and sliding away as the next screen comes. Tests mostly end a
 * run with EndRun, move the game's clock on, and then compare the card's position, its waiting and
 * transition flags, and the event counts in GameController.Raises. The fixture is built on first
 * use of the game property, so a test that needs its own store or platform must assign the field
 * before it touches that property or anything that reads it.
 */
using System.Numerics;
using System.Reflection;
using Rollway.Flow;
using Rollway.Platform.App;
using Rollway.Platform.Share;
using Rollway.Platform.Storage;
using Rollway.Platform.UI;
using Rollway.Screens;
using Rollway.Services;
using Rollway.Tests.Ads;
using static Rollway.Tests.Screens.ScreenDriver;

namespace Rollway.Tests.Screens;

/// <summary>The game-over card in the real game, with the real ad manager and its house card.</summary>
[Collection(SceneCollection.Name)]
public sealed class LostPanelTests : IDisposable
{
    /// <summary>
    /// The card's place when out of sight, 1000 units below Vector2.Zero, where it rests when
    /// shown; Y grows as the card rises.
    /// </summary>
    private static readonly Vector2 Parked = new(0, -1000);

    private GameFixture? fixture;

    /// <summary>
    /// Builds a default fixture only if the test has not assigned one. Assigning the field after
    /// this has been read would leave the earlier fixture undisposed.
    /// </summary>
    private GameFixture game => fixture ??= new GameFixture();

    public void Dispose() => fixture?.Dispose();

    private LostPanel Lost => game.Lost();

    private UiRect Card => Lost.SceneObject.GetComponent<UiRect>()!;

    /// <summary>
    /// Includes the more button even where it is not on the card, so checks over this list cover
    /// its Interactable flag too.
    /// </summary>
    private Button[] Buttons => [Lost.homeButton, Lost.retryButton, Lost.moreButton, Lost.shareButton, Lost.closeButton];

    private static GoogleAdManager Ads => GoogleAdManager.Instance;

    /// <summary>A run that ends now, as a fall ends it, on the ball still at its start.</summary>
    private double EndRun()
    {
        game.StartStill();
        game.Seconds(1.2);
        // No frame runs between this call and the reading of the clock, so times measured from the
        // returned value count from the very end of the run.
        GameController.GameOver();
        return game.Scene.Clock.Time;
    }

    [Fact]
    public void The_card_waits_out_of_sight_asks_for_an_ad_soon_after_the_end_and_answers_from_its_first_frame_up()
    {
        double end = EndRun();
        Assert.True(Lost.SceneObject.ActiveSelf);
        Assert.Equal(Parked, Card.Position());
        Assert.True(Lost.IsTransition && Lost.IsWaitingForAdStep);
        Assert.All(Buttons, b => Assert.False(b.Interactable));

        // Stops a frame and a sliver short of the delay, so the ad manager must not have been
        // asked yet; the 1e-6 absorbs rounding in the clock.
        game.Seconds(LostPanel.AdDelay - Frame - 1e-6);
        Assert.Equal(0, Ads.Count);
        Assert.Equal(Parked, Card.Position());

        // The first game over after launch is not due: the ad step is over as soon as it is asked.
        Assert.True(game.RunUntil(() => Ads.Count == 1, 0.1));
        // The ask can only fall on a frame, so it may come up to one frame after the delay but
        // never before it.
        Assert.InRange(game.Scene.Clock.Time - end, LostPanel.AdDelay, LostPanel.AdDelay + Frame + 1e-6);
        Assert.False(Lost.IsWaitingForAdStep);
        Assert.True(Card.Position().Y > Parked.Y, "the card rises");
        Assert.False(Ads.IsShowingAd);
        Assert.All(Buttons, b => Assert.True(b.Interactable));

        // The slide takes the time step of the frame that asked for the ad as its first.
        game.UntilLostShown();
        Assert.InRange(game.Scene.Clock.Time - end, LostPanel.AdDelay + 0.4 - Frame - 1e-6, LostPanel.AdDelay + 0.4 + Frame + 1e-6);
        Assert.Equal(Vector2.Zero, Card.Position());
        Assert.All(Buttons, b => Assert.True(b.Interactable));
        Assert.Equal(ScreenOnShow.Lost, game.World.Screens.OnShow.Name);
    }

    /// <summary>
    /// All three moments lie inside the slide of 0.4 s, so the card is still moving when retry is
    /// clicked.
    /// </summary>
    public static TheoryData<double> SlideMoments => new() { 0.1, 0.2, 0.3 };

    [Theory]
    [MemberData(nameof(SlideMoments))]
    public void Retry_pressed_while_the_card_slides_up_starts_the_next_run(double intoSlide)
    {
        EndRun();
        // The end of the ad step is when the card starts to rise, so the seconds that follow are
        // counted from the start of the slide.
        Assert.True(game.RunUntil(() => !Lost.IsWaitingForAdStep, 1));
        game.Seconds(intoSlide);
        Assert.True(Lost.IsTransition, "still sliding up");
        long starts = GameController.Raises[HubEvent.OnGameStart];
        // Clicks where the button stands at this moment of the slide, not where it will come to
        // rest.
        game.Backend.ClickCanvas(Lost.retryButton.Rect.Bounds.Center);
        game.Frames(2);
        Assert.Equal(starts + 1, GameController.Raises[HubEvent.OnGameStart]);
        Assert.Equal(GamePanel.State.ROLL, game.InGame().CurrentState);
        Assert.True(game.RunUntil(() => !Lost.SceneObject.ActiveSelf, 1), "the card goes");
    }

    [Fact]
    public void Retry_is_the_biggest_button_on_the_card()
    {
        EndRun();
        game.UntilLostShown();
        float retry = Lost.retryButton.Rect.Bounds.Width * Lost.retryButton.Rect.Bounds.Height;
        foreach (var other in new[] { Lost.homeButton, Lost.shareButton, Lost.closeButton, Lost.moreButton })
        {
            // A button that is not on the card is no rival for size, as the more button is where
            // there is no store.
            if (!other.SceneObject.ActiveInHierarchy) continue;
            Assert.True(retry > other.Rect.Bounds.Width * other.Rect.Bounds.Height, other.SceneObject.Name + " is as big as retry");
        }
    }

    [Fact]
    public void An_ad_on_screen_keeps_the_card_waiting_with_the_back_key_ignored_however_long_until_the_player_closes_it()
    {
        EndRun();
        game.UntilLostShown();
        // The first game over shows no ad, so a second run is needed to reach one that does.
        game.Press(Lost.retryButton);
        AdGame.WaitFor(() => Ads.Interstitial?.IsLoaded() ?? false, "the first ad to load");

        // The second game over is due, and an ad is loaded.
        game.Seconds(1);
        GameController.GameOver();
        game.Back();
        game.Seconds(0.4);
        // The one raise is from the game's start; had the back key been heard while the card
        // waited, the count would be 2.
        Assert.Equal(1, GameController.Raises[HubEvent.OnGameHome]);
        Assert.True(game.RunUntil(() => Ads.IsShowingAd, 0.2));
        Assert.Equal(ScreenOnShow.Ad, game.World.Screens.OnShow.Name);

        // Long past the bound on a silent ad step: an ad is up, so the card waits for its close.
        game.Seconds(LostPanel.AdStepTimeout + 2);
        Assert.True(Lost.IsWaitingForAdStep);
        Assert.Equal(Parked, Card.Position());

        game.CloseAd();
        Assert.False(Lost.IsWaitingForAdStep);
        game.UntilLostShown();
        Assert.Equal(1, Ads.Closed);
        Assert.Equal(1, GameController.Raises[HubEvent.OnGameHome]);
    }

    [Fact]
    public void Without_word_from_the_ad_step_the_card_comes_up_after_10_s_of_real_time_anyway()
    {
        double end = EndRun();
        // The ad manager's notification goes nowhere, as it would if it were never raised.
        var listeners = typeof(GoogleAdManager).GetField(nameof(GoogleAdManager.OnAdFinished), BindingFlags.Instance | BindingFlags.NonPublic)!;
        // A field-like event keeps its subscribers in a private field of the same name, so setting
        // that to null drops them all, which the event itself does not allow from outside its
        // class.
        listeners.SetValue(Ads, null);

        // This wait ends 0.1 s before the bound and the next one 0.1 s after it, so the two checks
        // close in on the moment the card gives up waiting.
        game.Seconds(LostPanel.AdDelay + LostPanel.AdStepTimeout - 0.1);
        Assert.True(Lost.IsWaitingForAdStep);
        Assert.Equal(Parked, Card.Position());
        game.Seconds(0.2);
        Assert.False(Lost.IsWaitingForAdStep);
        game.UntilLostShown();
        Assert.Contains(game.Host.Log.Lines, l => l.Contains("the game-over screen comes up", StringComparison.Ordinal));
        Assert.True(game.Scene.Clock.Time - end < 11.5);
    }

    [Fact]
    public void The_back_key_is_ignored_from_the_end_of_the_run_until_the_card_begins_to_come_up()
    {
        EndRun();
        long homes = GameController.Raises[HubEvent.OnGameHome];
        while (Lost.IsWaitingForAdStep)
        {
            game.Back();
            game.Frames(1);
            // Asked again because the frame just run may have ended the wait, and from then on a
            // back press is allowed to count.
            if (Lost.IsWaitingForAdStep) Assert.Equal(homes, GameController.Raises[HubEvent.OnGameHome]);
            // Keeps the loop from running for ever if the ad step should never end.
            Assert.True(game.Scene.Clock.Time < 5, "the card comes up");
        }
        game.Back();
        game.Frames(1);
        // More than before, not exactly one more, since the press in the loop's last pass may
        // already have been answered.
        Assert.True(GameController.Raises[HubEvent.OnGameHome] > homes, "back answers on the way up");
    }

    public static TheoryData<string, HubEvent> Ways => new()
    {
        { "retry", HubEvent.OnGameStart },
        { "home", HubEvent.OnGameHome },
        { "close", HubEvent.OnGameHome },
        { "back", HubEvent.OnGameHome },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_way_on_raises_the_next_screen_at_once_while_the_card_slides_down_for_0_4_s(string way, HubEvent next)
    {
        EndRun();
        game.UntilLostShown();
        long before = GameController.Raises[next];
        switch (way)
        {
            case "retry":
                game.Press(Lost.retryButton);
                break;
            case "home":
                game.Press(Lost.homeButton);
                break;
            case "close":
                game.Press(Lost.closeButton);
                break;
            case "back":
                game.Back();
                game.Frames(1);
                break;
        }
        // The slide down takes the frame that handled the press as its first step, so its start
        // lies one frame before the clock's present time.
        double left = game.Scene.Clock.Time - Frame;

        Assert.Equal(before + 1, GameController.Raises[next]);
        Assert.True(Lost.IsTransition);
        Assert.All(Buttons, b => Assert.False(b.Interactable));
        game.Seconds(0.2);
        Assert.True(Lost.SceneObject.ActiveSelf);
        // Halfway through, the card must be strictly between its two places: above -999 and below
        // -1, so neither parked nor still at rest.
        Assert.InRange(Card.Position().Y, Parked.Y + 1, -1);
        if (next == HubEvent.OnGameStart) Assert.Equal(GamePanel.State.ROLL, game.InGame().CurrentState);
        else Assert.True(game.Home().SceneObject.ActiveSelf && game.Home().IsTransition, "home comes in meanwhile");

        Assert.True(game.RunUntil(() => !Lost.SceneObject.ActiveSelf, 1));
        Assert.InRange(game.Scene.Clock.Time - left, 0.4, 0.4 + Frame + 1e-6);
        Assert.Equal(Parked, Card.Position());
        Assert.False(Lost.IsTransition);
    }

    /// <summary>
    /// A best that stands, one that is beaten and one that is equalled; in each row the larger of
    /// the two numbers is shown.
    /// </summary>
    public static TheoryData<int, int, int> Bests => new()
    {
        // stored best, the run's score -> best shown
        { 10, 3, 10 },
        { 2, 3, 3 },
        { 3, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Bests))]
    public void The_card_shows_the_run_just_ended_and_a_new_best_at_once(int stored, int score, int bestShown)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("best_score", stored);
        // Assigned before the game property is first read, or the default fixture would be built
        // without this store.
        fixture = new GameFixture(store: store);
        game.StartStill();
        Assert.True(game.RunUntil(() => game.InGame().Score == score, 5));
        // The labels are read with no frame run after this call, so they have to be filled in as
        // the run ends.
        GameController.GameOver();

        Assert.Equal((Text("score") + ": " + score, Text("best_score") + ": " + bestShown, Text("more")),
            (Lost.scoreText.Text, Lost.bestscoreText.Text, Lost.moreText.Text));
    }

    [Fact]
    public void Share_answers_only_once_the_card_comes_up_and_more_is_not_there_without_a_store()
    {
        EndRun();
        game.Frames(1);
        Assert.False(game.Answers(Lost.shareButton), "waiting");
        Assert.False(Lost.moreButton.SceneObject.ActiveInHierarchy, "no store on this platform");
        game.UntilLostShown();
        // Taken before the press, so that the sheet's list of opened messages can show that one
        // press opened exactly one.
        var sheet = ShareSheet.For(game.Scene);
        game.Press(Lost.shareButton);
        var message = Assert.Single(sheet.Opened);
        Assert.Equal(Text("share"), message.Subject);
        Assert.Equal(Text("share2") + " ", message.Text);

        game.Press(Lost.homeButton);
        // Checked straight after home is pressed, while the card is still on its way down.
        Assert.False(game.Answers(Lost.shareButton), "leaving");
    }

    public static TheoryData<RuntimePlatform, bool> Stores => new()
    {
        { RuntimePlatform.Android, true },
        { RuntimePlatform.IOS, true },
        { RuntimePlatform.Other, false },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void More_games_is_on_the_card_only_where_it_opens_a_store(RuntimePlatform platform, bool shown)
    {
        fixture = new GameFixture(platform: platform);
        EndRun();
        game.UntilLostShown();
        Assert.Equal(shown, game.Answers(Lost.moreButton));
        // Without a store there is no button to press, so that row ends with the check that it
        // does not answer.
        if (!shown) return;
        game.Press(Lost.moreButton);
        Assert.Single(game.Backend.OpenedLinks);
    }
}
