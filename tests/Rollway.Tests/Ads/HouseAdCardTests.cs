/*
 * Checks the house ad card on a running scene: it holds back input, gets its close button after a
 * delay and is drawn on top. ShowCard brings the card up through the ad manager, whatever the
 * count was before, and returns the time the delay is measured from. Input is queued on the
 * headless backend and takes effect only when frames run, so each check comes after at least one
 * frame. The finished counter also includes game overs that showed no ad.
 */
using Rollway.Flow;
using Rollway.Platform.Input;
using Rollway.SceneSetup;

namespace Rollway.Tests.Ads;

/// <summary>The house card: over everything, holding the game's input, closable after a second.</summary>
[Collection(SceneCollection.Name)]
public sealed class HouseAdCardTests : IDisposable
{
    private readonly AdGame ads = new();
    private int finished;

    public HouseAdCardTests() => ads.Manager.OnAdFinished += () => finished++;

    public void Dispose() => ads.Dispose();

    /// <summary>Brings the card up on a due game over and returns the real time it came up at.</summary>
    private double ShowCard()
    {
        // An ad is due when the count is odd. From 0 or 2 one game over is spent first, which
        // raises OnAdFinished once; the next call then shows the ad.
        if (ads.Manager.Count % 2 == 0) ads.Manager.ShowInterstitial();
        ads.LoadAd();
        ads.Manager.ShowInterstitial();
        ads.Frames(1);
        Assert.True(ads.Card.IsUp);
        return ads.Scene.Clock.UnscaledTime;
    }

    [Fact]
    public void While_the_card_is_up_no_touch_click_or_back_key_reaches_the_game()
    {
        GameController.GameStart();
        ads.Frames(10);
        ShowCard();
        // Taken once the card is up, so only taps raised behind it can change the number.
        long taps = GameController.Raises[HubEvent.OnSimpleTap];
        bool forward = ads.Ball.IsForward;

        ads.Tap();
        ads.Back();
        ads.Backend.ClickCanvas(new System.Numerics.Vector2(360, 900));
        for (int i = 0; i < 3; i++)
        {
            // Checked after each frame, so a back press that shows for a single frame is still
            // caught.
            ads.Frames(1);
            Assert.False(ads.Scene.Input.BackKeyDown);
        }

        Assert.Equal(taps, GameController.Raises[HubEvent.OnSimpleTap]);
        Assert.Equal(forward, ads.Ball.IsForward);
        Assert.True(ads.Card.IsUp);
    }

    [Fact]
    public void The_close_button_is_absent_for_a_second_then_closes_the_card_and_the_back_key_closes_it_too()
    {
        // The first card shows where its close button sits.
        ShowCard();
        ads.CloseByButton();
        var place = ads.ClosePlace;
        // One from the game over that ShowCard spent, one from the close.
        Assert.Equal(2, finished);

        double shownAt = ShowCard();
        // Half the delay: the button must not be there yet.
        ads.UnscaledSeconds(0.5);
        Assert.False(ads.Card.CanClose);
        Assert.Null(ads.Scene.Ui.ControlAt(place));
        ads.Backend.ClickCanvas(place);
        ads.Back();
        ads.Frames(3);
        Assert.True(ads.Card.IsUp, "neither a click where the button will be nor the back key closes it yet");

        ads.FramesUntil(() => ads.Card.CanClose, "the close button");
        // The card closes no earlier than one second after it came up; the extra tenth allows for
        // time moving in whole frames.
        Assert.InRange(ads.Scene.Clock.UnscaledTime - shownAt, 1.0, 1.1);
        Assert.Same(ads.Card.closeButton, ads.Scene.Ui.ControlAt(place));

        int before = finished;
        ads.Back();
        ads.Frames(1);
        Assert.False(ads.Card.IsUp);
        // The card is down after one frame, but the close event passes through the network's
        // thread, so more frames may be needed before the game goes on.
        ads.FramesUntil(() => finished == before + 1, "the game to go on");
        Assert.Equal(2, ads.Manager.Closed);
    }

    [Fact]
    public void The_card_shows_the_badge_the_game_s_name_and_the_shop_s_colours_over_every_other_canvas()
    {
        ShowCard();
        ads.Frames(1);
        var canvases = ads.Scene.Ui.Canvases;
        // The last canvas in the list counts as the topmost one.
        Assert.Same(ads.Card.canvas, canvases[^1]);
        Assert.True(ads.Card.canvas!.Modal);
        Assert.Equal(HouseAdCardBuilder.SortOrder, ads.Card.canvas.SortOrder);

        var drawn = ads.Backend.Screen.Records;
        var texts = drawn.Where(r => r.Kind == Platform.Backends.Headless.DrawKind.Text).Select(r => r.Text).ToList();
        var sprites = drawn.Where(r => r.SpriteName is not null).Select(r => r.SpriteName!).ToList();
        Assert.Contains("AD", texts);
        Assert.Contains("house_ad", sprites);
        Assert.Contains("wordmark", sprites);
        Assert.Equal(GameData.ColorCount, sprites.Count(s => s.StartsWith("ball_swatch_", StringComparison.Ordinal)));
    }
}
