/*
 * Puts the shop and the help card through the same tests, since both slide in from x = -900 to 0
 * and out to 900. Card turns a name into the panel, its rectangle, its two buttons and a check for
 * movement, so the test bodies hardly need to know which card they have. The constructor-made game
 * is new for each case and is disposed after it. Closing is measured by how far the OnGameHome
 * count has risen, and timing by the scene's clock.
 */
using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.UI;
using static Rollway.Tests.Screens.ScreenDriver;

namespace Rollway.Tests.Screens;

/// <summary>The shop and the help card, which come and go alike: in from the left, out to the right, their close button and the back key.</summary>
[Collection(SceneCollection.Name)]
public sealed class SlidingCardTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string> Cards => ["shop", "help"];

    /// <summary>
    /// Moving is a function and not a value, so each call reads IsTransition afresh; a plain bool
    /// would keep the state from when the tuple was made. Any name but "shop" gives the help card.
    /// </summary>
    private (Component Panel, UiRect Rect, Button Close, Button Opener, Func<bool> Moving) Card(string name) => name == "shop"
        ? (game.Shop(), game.Shop().SceneObject.GetComponent<UiRect>()!, game.Shop().closeButton, game.Home().shopButton, () => game.Shop().IsTransition)
        : (game.Help(), game.Help().SceneObject.GetComponent<UiRect>()!, game.Help().closeButton, game.Home().helpButton, () => game.Help().IsTransition);

    /// <summary>
    /// The count also includes homes raised before the step under test, so the tests save it first
    /// and compare the difference.
    /// </summary>
    private long Homes => GameController.Raises[HubEvent.OnGameHome];

    [Theory]
    [MemberData(nameof(Cards))]
    public void It_slides_in_from_the_left_in_0_4_s_with_its_close_button_dead_until_then_and_the_back_key_ignored(string name)
    {
        var card = Card(name);
        Assert.False(card.Panel.SceneObject.ActiveSelf);
        game.UntilHomeIdle();
        // Stays null unless one of the two events is raised. The handler notes where the card is
        // at that very moment, before later frames can move it.
        Vector2? atRaise = null;
        GameController.GameState seen = () => atRaise = card.Rect.AnchoredPosition;
        GameController.OnGameShop += seen;
        GameController.OnGameHelp += seen;
        try
        {
            game.Press(card.Opener);
        }
        finally
        {
            GameController.OnGameShop -= seen;
            GameController.OnGameHelp -= seen;
        }
        // The press came in at the start of the frame before last.
        double opened = game.Scene.Clock.Time - Frame;
        // The card already stands at its starting point on the left when the event is raised, so
        // it cannot flash up in its resting place first.
        Assert.Equal(new Vector2(-900, 0), atRaise);
        Assert.True(card.Moving());

        // Halfway through the 0.4 s slide, a press on the close button and the back key are both
        // tried, and neither may raise a home.
        game.Seconds(0.2);
        long homes = Homes;
        Assert.False(game.Answers(card.Close));
        game.Press(card.Close);
        game.Back();
        game.Frames(1);
        Assert.Equal(homes, Homes);
        Assert.True(card.Panel.SceneObject.ActiveSelf);

        Assert.True(game.RunUntil(() => !card.Moving(), 1));
        // The end can be noticed only on a frame, hence up to one frame more than 0.4 s; the 1e-6
        // absorbs floating-point rounding.
        Assert.InRange(game.Scene.Clock.Time - opened, 0.4, 0.4 + Frame + 1e-6);
        Assert.Equal(Vector2.Zero, card.Rect.AnchoredPosition);
        Assert.True(game.Answers(card.Close));
        // Checked again once the card is idle: the early press and key were dropped, not kept for
        // later.
        Assert.Equal(homes, Homes);
    }

    public static TheoryData<string, string> Closings => new()
    {
        { "shop", "close button" }, { "shop", "back key" }, { "help", "close button" }, { "help", "back key" },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void When_idle_the_close_button_or_the_back_key_brings_home_at_once_and_the_card_slides_out_right_and_is_gone_0_4_s_later(string name, string how)
    {
        var card = Card(name);
        if (name == "shop") game.OpenShop();
        else game.OpenHelp();
        long homes = Homes;

        if (how == "back key")
        {
            game.Back();
            game.Frames(1);
        }
        else
        {
            game.Press(card.Close);
        }
        // Home is announced as the slide out begins, not when it ends, and exactly once.
        Assert.Equal(homes + 1, Homes);
        Assert.True(card.Moving());
        Assert.True(card.Panel.SceneObject.ActiveSelf, "its own exit keeps it up");
        Assert.True(card.Rect.AnchoredPosition.X > 0);

        // The back key while it leaves is nobody's: the home screen is entering.
        game.Back();
        game.Frames(1);
        Assert.Equal(homes + 1, Homes);
        Assert.True(game.RunUntil(() => !card.Panel.SceneObject.ActiveSelf, 0.5));
        Assert.Equal(new Vector2(900, 0), card.Rect.AnchoredPosition);
        Assert.False(card.Moving());
        // The second back key has raised neither another home nor an exit, so the entering home
        // screen did not act on it.
        Assert.Equal(0, GameController.Raises[HubEvent.OnGameExit]);
    }

    [Theory]
    [MemberData(nameof(Cards))]
    public void Idle_it_goes_at_once_when_home_is_announced_elsewhere(string name)
    {
        var card = Card(name);
        if (name == "shop") game.OpenShop();
        else game.OpenHelp();

        // Raised from outside the card. No frame runs before the check, so the card must hide
        // inside the event itself, without the slide that its own closing gives it.
        GameController.GameHome();
        Assert.False(card.Panel.SceneObject.ActiveSelf);
    }
}
