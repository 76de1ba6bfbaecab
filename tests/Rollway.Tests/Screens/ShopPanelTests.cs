/*
 * Seeds a key-value store with coins and colours, opens the shop in a running game, presses its
 * buttons and compares the outcome with expected values. A button's look is a tuple of text, frame
 * name, tint and whether it can be pressed, built for the expected side by Unlocked and Locked.
 * Colours are numbered from 1 while the button and price lists start at 0, so colour 3 is
 * shop.powerups[2]. Amounts are derived from the price list, so the tests follow a change of
 * prices as long as the colours keep their relative order of cost. Results are read from the
 * buttons, GameData, the store, the event counters, the audio record and the log.
 */
using Rollway.Flow;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;
using Rollway.SceneSetup;
using Rollway.Screens;

namespace Rollway.Tests.Screens;

/// <summary>The shop in the real game: what its buttons show for the player's coins and colours, buying and choosing, and its slides.</summary>
[Collection(SceneCollection.Name)]
public sealed class ShopPanelTests
{
    private static readonly Color Full = Color.FromBytes(255, 255, 255, 255);
    private static readonly Color Dimmed = Color.FromBytes(140, 140, 140, 255);

    /// <summary>
    /// Turns a colour number, counted from 1, into an index: colour 3 reads Prices[2].
    /// </summary>
    private static int Price(int colour) => MenuScreenBuilder.Prices[colour - 1];

    /// <summary>A game whose store holds these coins, these colours unlocked (colour 1 always is) and this one chosen.</summary>
    private static GameFixture Game(int coins, int chosen = 1, int[]? unlocked = null, bool soundOn = true)
    {
        // The store is filled before the fixture is built with it, so the game starts from these
        // values. Only the listed colours get an entry, and a null list adds none.
        var store = new MemoryKeyValueStore();
        store.SetInt("powerup", coins);
        store.SetInt("ball_select", chosen);
        store.SetInt("sound_on", soundOn ? 1 : 0);
        foreach (int colour in unlocked ?? []) store.SetInt("ball_color" + colour, 1);
        return new GameFixture(store: store);
    }

    /// <summary>An unlocked colour says so where the coin and the price of a locked one stand.</summary>
    private static (string, string, Color, bool) Unlocked(bool chosen) => (ScreenDriver.Text("owned"), chosen ? "shop_frame_chosen" : "shop_frame", Full, true);

    /// <summary>
    /// A locked colour shows "x " and its price; the tint and the last flag go together, so a
    /// button that is too dear is dimmed and cannot be pressed.
    /// </summary>
    private static (string, string, Color, bool) Locked(int colour, bool affordable)
        => ("x " + Price(colour), "shop_frame", affordable ? Full : Dimmed, affordable);

    private static int Purchases(GameFixture game) => game.Audio.Count(SoundEventKind.Play, "purchase");

    /// <summary>
    /// Counts lines equal to the whole text, not lines that merely contain it.
    /// </summary>
    private static int LogCount(GameFixture game, string line) => game.Scene.Log.Lines.Count(l => l == line);

    /// <summary>
    /// With offset 0 the coins equal the price of colour 3, which must then be open to buying; with
    /// -1 they are one short and it must be dimmed. Colours 4 to 6 are expected to be out of reach
    /// in both cases, which holds only while each costs more than colour 3.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Each_colour_shows_its_frame_price_tint_and_state_a_price_equal_to_the_coins_being_affordable(int offset)
    {
        // Colour 2 bought and chosen; colour 3 costs exactly the coins, or one more than them.
        int coins = Price(3) + offset;
        using var game = Game(coins, chosen: 2, unlocked: [2]);
        game.OpenShop();
        var shop = game.Shop();

        Assert.Equal("x " + coins, shop.powerupText.Text);
        bool affordable = offset == 0;
        var expected = new[]
        {
            Unlocked(chosen: false), Unlocked(chosen: true), Locked(3, affordable),
            Locked(4, affordable: false), Locked(5, affordable: false), Locked(6, affordable: false),
        };
        Assert.Equal(expected, shop.powerups.Select(b => b.Look()).ToArray());
        // What the flags say is what a press finds.
        Assert.Equal(expected.Select(e => e.Item4), shop.powerups.Select(game.Answers));
        // Colour 1 counts as unlocked although the store was given an entry for colour 2 alone.
        Assert.Equal([1, 1, 0, 0, 0, 0], shop.powerups.Select(b => b.SceneObject.GetComponent<ColorLevel>()!.upgraded));
    }

    /// <summary>
    /// The coins are Price(3) + Price(2) - 1, so buying colour 3 leaves Price(2) - 1, one too few
    /// for colour 2. Its button therefore has to change from open to dimmed through the purchase of
    /// another colour, which shows that the whole row is refreshed and not just the pressed button.
    /// </summary>
    [Fact]
    public void A_purchase_takes_the_price_unlocks_and_chooses_the_colour_chimes_and_refreshes_every_button_at_once()
    {
        // Enough for colour 3 and, until it is bought, colour 2 as well.
        int coins = Price(3) + Price(2) - 1;
        using var game = Game(coins);
        game.OpenShop();
        var shop = game.Shop();
        Assert.True(shop.powerups[1].Interactable);

        game.Press(shop.powerups[2]);

        Assert.Equal("x " + (Price(2) - 1), shop.powerupText.Text);
        Assert.Equal(
            [Unlocked(chosen: false), Locked(2, affordable: false), Unlocked(chosen: true), Locked(4, false), Locked(5, false), Locked(6, false)],
            shop.powerups.Select(b => b.Look()).ToArray());
        Assert.Equal((Price(2) - 1, 1, 3), (GameData.Instance.GetPowerup(), GameData.Instance.GetBallColorUpgrade(3), GameData.Instance.GetBallColorSelect()));
        // The same three values are read straight from the store, so a purchase kept only in
        // memory would fail here.
        Assert.Equal((Price(2) - 1, 1, 3), (game.Store.GetInt("powerup"), game.Store.GetInt("ball_color3"), game.Store.GetInt("ball_select")));
        Assert.Equal(1, Purchases(game));
        var report = System.Text.Json.JsonDocument.Parse(RunReport.ToJson(game.Host)).RootElement.GetProperty("shop");
        Assert.Equal([1, 3], report.GetProperty("unlocked").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(3, report.GetProperty("chosen").GetInt32());
        // The second line gives the state before the purchase, hence 0 for a colour that has just
        // been bought. The third carries the colour's price, not the coins the player has left.
        string[] lines = ["Ball level: 3", "Ball upgraded: 0", "Ball powerup: " + Price(3)];
        var log = game.Scene.Log.Lines;
        int first = log.ToList().IndexOf(lines[0]);
        // Taking three lines from the first match also checks that they stand together and in this
        // order.
        Assert.Equal(lines, log.Skip(first).Take(3));

        // Closing the shop brings the home screen back, where the ball wears its new colour.
        game.Press(shop.closeButton);
        game.UntilHomeIdle();
        Assert.Equal(GameData.BallColors[2], game.Ball.BallColor);
    }

    [Fact]
    public void Choosing_an_unlocked_colour_costs_nothing_and_plays_nothing_but_writes_its_three_log_lines()
    {
        using var game = Game(coins: 5, unlocked: [4]);
        game.OpenShop();
        var shop = game.Shop();
        // The counters are noted before the press and compared afterwards, so whatever was raised
        // earlier does not matter.
        long spent = GameController.Raises[HubEvent.OnPowerupScore];
        long unlocks = GameController.Raises[HubEvent.OnBallColorUpgrade];

        game.Press(shop.powerups[3]);

        Assert.Equal((5, 4), (GameData.Instance.GetPowerup(), GameData.Instance.GetBallColorSelect()));
        Assert.Equal((spent, unlocks), (GameController.Raises[HubEvent.OnPowerupScore], GameController.Raises[HubEvent.OnBallColorUpgrade]));
        Assert.Equal(0, Purchases(game));
        Assert.Equal(1, LogCount(game, "Ball level: 4"));
        // The colour was unlocked before the press, so the line says 1 here, where a purchase
        // writes 0.
        Assert.Equal(1, LogCount(game, "Ball upgraded: 1"));
        Assert.Equal(1, LogCount(game, "Ball powerup: " + Price(4)));
        Assert.Equal(Unlocked(chosen: true), shop.powerups[3].Look());
        Assert.Equal(Unlocked(chosen: false), shop.powerups[0].Look());
    }

    [Fact]
    public void Choosing_the_chosen_colour_again_announces_it_again_and_changes_nothing_on_screen()
    {
        using var game = Game(coins: 30, chosen: 2, unlocked: [2]);
        game.OpenShop();
        var shop = game.Shop();
        var before = shop.powerups.Select(b => b.Look()).ToArray();
        var chosen = new List<int>();
        // The event is static and outlives this game, so the handler is kept in a variable and
        // taken off in the finally block even when the press fails.
        GameController.BallColorAction seen = chosen.Add;
        GameController.OnBallColorSelect += seen;
        try
        {
            game.Press(shop.powerups[1]);
        }
        finally
        {
            GameController.OnBallColorSelect -= seen;
        }

        // One entry means that the press raised the event once, with the colour's number and not
        // its index.
        Assert.Equal([2], chosen);
        Assert.Equal(before, shop.powerups.Select(b => b.Look()).ToArray());
        Assert.Equal("x 30", shop.powerupText.Text);
        Assert.Equal(0, Purchases(game));
    }

    [Fact]
    public void With_the_sound_switch_off_a_purchase_is_made_in_silence()
    {
        // The coins are exactly the price, so the purchase must go through and leave 0; only the
        // sound is missing.
        using var game = Game(coins: Price(2), soundOn: false);
        game.OpenShop();
        game.Press(game.Shop().powerups[1]);

        Assert.Equal((0, 1, 2), (GameData.Instance.GetPowerup(), GameData.Instance.GetBallColorUpgrade(2), GameData.Instance.GetBallColorSelect()));
        Assert.Equal(0, Purchases(game));
    }

    /// <summary>
    /// The coins cover colours 2 and 3 exactly: Price(3) is left after the first tap and 0 after
    /// the second. Each tap is checked to fall within a slide by looking at IsTransition again
    /// after it.
    /// </summary>
    [Fact]
    public void The_colour_buttons_answer_while_the_shop_slides_in_and_out_and_a_colour_bought_on_the_way_out_is_bought_and_chosen()
    {
        using var game = Game(coins: Price(2) + Price(3));
        game.UntilHomeIdle();
        game.Press(game.Home().shopButton);
        var shop = game.Shop();
        Assert.True(shop.IsTransition);
        // The close button does not answer during the slide in, unlike the colour buttons, so the
        // test waits for the slide to end before pressing it.
        Assert.False(game.Answers(shop.closeButton));
        // A quick tap: the buttons slide a long way in a frame.
        Assert.True(game.Answers(shop.powerups[1]), "entering");
        game.QuickTap(shop.powerups[1]);
        Assert.True(shop.IsTransition);
        Assert.Equal((Price(3), 2), (GameData.Instance.GetPowerup(), GameData.Instance.GetBallColorSelect()));

        Assert.True(game.RunUntil(() => !shop.IsTransition, 1));
        game.Press(shop.closeButton);
        Assert.True(shop.IsTransition);
        Assert.True(game.Answers(shop.powerups[0]), "leaving");
        game.QuickTap(shop.powerups[2]);
        Assert.True(shop.IsTransition);
        Assert.Equal((0, 1, 3), (GameData.Instance.GetPowerup(), GameData.Instance.GetBallColorUpgrade(3), GameData.Instance.GetBallColorSelect()));
        Assert.Equal(2, Purchases(game));
        // Buying on the way out must not call the shop back: it still becomes inactive within a
        // second.
        Assert.True(game.RunUntil(() => !shop.SceneObject.ActiveSelf, 1), "the shop still leaves");
    }
}
