using System.Numerics;
using System.Reflection;
using Rollway.Flow;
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
    private static readonly Vector2 Parked = new(0, -1000);

    private GameFixture? fixture;

    private GameFixture game => fixture ??= new GameFixture();

    public void Dispose() => fixture?.Dispose();

    private LostPanel Lost => game.Lost();

    private UiRect Card => Lost.SceneObject.GetComponent<UiRect>()!;

    private Button[] Buttons => [Lost.homeButton, Lost.retryButton, Lost.moreButton, Lost.shareButton, Lost.closeButton];

    private static GoogleAdManager Ads => GoogleAdManager.Instance;

    /// <summary>A run that ends now, as a fall ends it, on the ball still at its start.</summary>
    private double EndRun()
    {
        game.StartStill();
        game.Seconds(1.2);
        GameController.GameOver();
        return game.Scene.Clock.Time;
    }

    [Fact]
    public void The_card_waits_out_of_sight_asks_for_an_ad_0_5_s_after_the_end_and_is_in_0_4_s_after_the_ad_step()
    {
        double end = EndRun();
        Assert.True(Lost.SceneObject.ActiveSelf);
        Assert.Equal(Parked, Card.Position());
        Assert.True(Lost.IsTransition && Lost.IsWaitingForAdStep);
        Assert.All(Buttons, b => Assert.False(b.Interactable));

        game.Seconds(0.5 - Frame - 1e-6);
        Assert.Equal(0, Ads.Count);
        Assert.Equal(Parked, Card.Position());

        // The first game over after launch is not due: the ad step is over as soon as it is asked.
        Assert.True(game.RunUntil(() => Ads.Count == 1, 0.1));
        Assert.InRange(game.Scene.Clock.Time - end, 0.5, 0.5 + Frame + 1e-6);
        Assert.False(Lost.IsWaitingForAdStep);
        Assert.True(Card.Position().Y > Parked.Y, "the card rises");
        Assert.False(Ads.IsShowingAd);

        // The slide takes the time step of the frame that asked for the ad as its first.
        game.UntilLostShown();
        Assert.InRange(game.Scene.Clock.Time - end, 0.9 - Frame - 1e-6, 0.9 + Frame + 1e-6);
        Assert.Equal(Vector2.Zero, Card.Position());
        Assert.All(Buttons, b => Assert.True(b.Interactable));
        Assert.Equal(ScreenOnShow.Lost, game.World.Screens.OnShow.Name);
    }

    [Fact]
    public void An_ad_on_screen_keeps_the_card_waiting_with_the_back_key_ignored_however_long_until_the_player_closes_it()
    {
        EndRun();
        game.UntilLostShown();
        game.Press(Lost.retryButton);
        AdGame.WaitFor(() => Ads.Interstitial?.IsLoaded() ?? false, "the first ad to load");

        // The second game over is due, and an ad is loaded.
        game.Seconds(1);
        GameController.GameOver();
        game.Back();
        game.Seconds(0.4);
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
        listeners.SetValue(Ads, null);

        game.Seconds(0.5 + LostPanel.AdStepTimeout - 0.1);
        Assert.True(Lost.IsWaitingForAdStep);
        Assert.Equal(Parked, Card.Position());
        game.Seconds(0.2);
        Assert.False(Lost.IsWaitingForAdStep);
        game.UntilLostShown();
        Assert.Contains(game.Host.Log.Lines, l => l.Contains("the game-over screen comes up", StringComparison.Ordinal));
        Assert.True(game.Scene.Clock.Time - end < 11.5);
    }

    [Fact]
    public void The_back_key_is_ignored_from_the_end_of_the_run_until_the_card_is_in()
    {
        EndRun();
        long homes = GameController.Raises[HubEvent.OnGameHome];
        for (int i = 0; i < 50 && !(Lost.SceneObject.ActiveSelf && !Lost.IsTransition); i++)
        {
            game.Back();
            game.Frames(2);
        }
        Assert.Equal(homes, GameController.Raises[HubEvent.OnGameHome]);
        game.UntilLostShown();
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
        double left = game.Scene.Clock.Time - Frame;

        Assert.Equal(before + 1, GameController.Raises[next]);
        Assert.True(Lost.IsTransition);
        Assert.All(Buttons, b => Assert.False(b.Interactable));
        game.Seconds(0.2);
        Assert.True(Lost.SceneObject.ActiveSelf);
        Assert.InRange(Card.Position().Y, Parked.Y + 1, -1);
        if (next == HubEvent.OnGameStart) Assert.Equal(GamePanel.State.ROLL, game.InGame().CurrentState);
        else Assert.True(game.Home().SceneObject.ActiveSelf && game.Home().IsTransition, "home comes in meanwhile");

        Assert.True(game.RunUntil(() => !Lost.SceneObject.ActiveSelf, 1));
        Assert.InRange(game.Scene.Clock.Time - left, 0.4, 0.4 + Frame + 1e-6);
        Assert.Equal(Parked, Card.Position());
        Assert.False(Lost.IsTransition);
    }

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
        fixture = new GameFixture(store: store);
        game.StartStill();
        Assert.True(game.RunUntil(() => game.InGame().Score == score, 5));
        GameController.GameOver();

        Assert.Equal((Text("score") + ": " + score, Text("best_score") + ": " + bestShown, Text("more")),
            (Lost.scoreText.Text, Lost.bestscoreText.Text, Lost.moreText.Text));
    }

    [Fact]
    public void Share_and_more_answer_only_while_the_card_is_in()
    {
        EndRun();
        game.Frames(1);
        Assert.False(game.Answers(Lost.shareButton) || game.Answers(Lost.moreButton), "waiting");
        Assert.True(game.RunUntil(() => !Lost.IsWaitingForAdStep, 1));
        game.Frames(2);
        Assert.False(game.Answers(Lost.shareButton) || game.Answers(Lost.moreButton), "entering");

        game.UntilLostShown();
        var sheet = ShareSheet.For(game.Scene);
        game.Press(Lost.shareButton);
        var message = Assert.Single(sheet.Opened);
        Assert.Equal(Text("share"), message.Subject);
        Assert.Equal(Text("share2") + " ", message.Text);
        // There is no store to open on this platform.
        game.Press(Lost.moreButton);
        Assert.Empty(game.Backend.OpenedLinks);

        game.Press(Lost.homeButton);
        Assert.False(game.Answers(Lost.shareButton) || game.Answers(Lost.moreButton), "leaving");
    }
}
