using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Input;
using Rollway.Platform.Storage;
using Rollway.Platform.UI;
using Rollway.SceneSetup;
using Rollway.Services;
using Rollway.Tests.Ads;

namespace Rollway.Tests.Screens;

/// <summary>
/// The real game played with a keyboard alone and with a pad alone: every screen's controls reached and pressed
/// through the focus, the run steered as ever, and the back key where it was.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class KeysAndPadTests
{
    private enum Act
    {
        Press,
        Steer,
        Back,
        Up,
        Down,
        Left,
        Right,
        Next,
        Previous,
    }

    /// <summary>What each act is on each way of playing: Enter or Space pressing on the keyboard, or the pad.</summary>
    private static void Send(GameFixture game, string hand, Act act)
    {
        if (hand == "pad")
        {
            game.Backend.PressPad(act switch
            {
                Act.Press or Act.Steer => PadButton.A,
                Act.Back => PadButton.B,
                Act.Up => PadButton.Up,
                Act.Down => PadButton.Down,
                Act.Left => PadButton.Left,
                Act.Right => PadButton.Right,
                Act.Next => PadButton.RightShoulder,
                _ => PadButton.LeftShoulder,
            });
        }
        else
        {
            game.Backend.PressKey(act switch
            {
                Act.Press => hand == "enter" ? InputKey.Confirm : InputKey.Tap,
                Act.Steer => InputKey.Tap,
                Act.Back => InputKey.Back,
                Act.Up => InputKey.Up,
                Act.Down => InputKey.Down,
                Act.Left => InputKey.Left,
                Act.Right => InputKey.Right,
                Act.Next => InputKey.Next,
                _ => InputKey.Previous,
            });
        }
        game.Frames(1);
    }

    private static void Do(GameFixture game, string hand, params Act[] acts)
    {
        foreach (var act in acts) Send(game, hand, act);
    }

    private static Selectable? Focused(GameFixture game) => game.Scene.Ui.Focus.Focused;

    /// <summary>Runs until the card on top answers the keys with its focus on <paramref name="control"/>.</summary>
    private static void UntilFocusOn(GameFixture game, Selectable control, string what, double seconds = 5)
        => Assert.True(game.RunUntil(() => ReferenceEquals(Focused(game), control), seconds),
            $"the focus on {what}; it is on {Focused(game)?.SceneObject.Name ?? "nothing"}");

    private static long Raised(HubEvent e) => GameController.Raises[e];

    [Theory]
    [InlineData("enter")]
    [InlineData("space")]
    [InlineData("pad")]
    public void A_whole_session_plays_without_the_pointer(string hand)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("powerup", 40);
        using var game = new GameFixture(store: store, start: false);
        using var ads = new AdGame(game.Host, game.Backend);
        var screens = game.World.Screens;
        var home = screens.Home;
        var lost = screens.Lost;

        // Home: start has the focus, and pressing it starts a run, which is no touch for the ball.
        UntilFocusOn(game, home.startButton, "start");
        Do(game, hand, Act.Press);
        Assert.Equal((1, 0), (Raised(HubEvent.OnGameStart), Raised(HubEvent.OnSimpleTap)));

        // In the run the same key steers, and nothing has the focus.
        game.Frames(30);
        Assert.Null(Focused(game));
        Do(game, hand, Act.Steer);
        Assert.Equal((1, 1), (Raised(HubEvent.OnGameStart), Raised(HubEvent.OnSimpleTap)));

        // The card after the run comes up with retry in the focus; retry.
        UntilFocusOn(game, lost.retryButton, "retry", seconds: 40);
        Assert.True(game.Scene.Ui.Focus.Shown);
        ads.LoadAd();
        Do(game, hand, Act.Press);
        Assert.Equal(2, Raised(HubEvent.OnGameStart));

        // The second game over brings the house ad; its close button takes the focus once it shows.
        UntilFocusOn(game, game.World.HouseAd.closeButton!, "the ad's close button", seconds: 40);
        Do(game, hand, Act.Press);
        ads.FramesUntil(() => !GoogleAdManager.Instance.IsShowingAd, "the ad to close");
        Assert.Equal(1, GoogleAdManager.Instance.Closed);

        // Home from the card: retry's left-hand neighbour, and back the way round through reading order.
        UntilFocusOn(game, lost.retryButton, "retry after the ad");
        Do(game, hand, Act.Previous);
        Assert.Same(lost.homeButton, Focused(game));
        Do(game, hand, Act.Next, Act.Left);
        Assert.Same(lost.homeButton, Focused(game));
        Do(game, hand, Act.Press);
        Assert.Equal(2, Raised(HubEvent.OnGameHome));

        // The shop: down to the row, right to the shop, and the third colour bought.
        UntilFocusOn(game, home.startButton, "start again");
        Do(game, hand, Act.Down);
        Assert.Same(home.helpButton, Focused(game));
        Do(game, hand, Act.Right, Act.Press);
        var shop = screens.Shop;
        UntilFocusOn(game, shop.powerups[0], "the first colour");
        // Its colours answer as it slides in, its back key once it is in.
        Assert.True(game.RunUntil(() => !shop.IsTransition, 2), "the shop came in");
        Do(game, hand, Act.Right, Act.Right);
        Assert.Same(shop.powerups[2], Focused(game));
        int coins = GameData.Instance.GetPowerup();
        Do(game, hand, Act.Press);
        Assert.Equal((3, coins - MenuScreenBuilder.Prices[2]), (GameData.Instance.GetBallColorSelect(), GameData.Instance.GetPowerup()));
        Do(game, hand, Act.Back);
        Assert.Equal(3, Raised(HubEvent.OnGameHome));

        // Help, and back.
        UntilFocusOn(game, home.startButton, "start after the shop");
        Do(game, hand, Act.Down, Act.Press);
        UntilFocusOn(game, screens.Help.closeButton, "help's close button");
        Do(game, hand, Act.Back);
        Assert.Equal(4, Raised(HubEvent.OnGameHome));

        // The quit question starts on no; yes quits.
        UntilFocusOn(game, home.startButton, "start after help");
        Do(game, hand, Act.Back);
        Assert.Same(screens.Exit.noButton, Focused(game));
        Do(game, hand, Act.Left);
        Assert.Same(screens.Exit.yesButton, Focused(game));
        Assert.False(game.Scene.App.QuitRequested);
        Do(game, hand, Act.Press);
        Assert.True(game.Scene.App.QuitRequested);

        Assert.Equal((2, 1), (Raised(HubEvent.OnGameOver), Raised(HubEvent.OnSimpleTap)));
        Assert.Empty(game.Scene.Exceptions);
    }

    [Fact]
    public void Every_control_of_the_game_rings_its_face_with_the_ring_of_its_shape_drawn_at_its_own_size()
    {
        using var game = new GameFixture();
        var rings = game.World.Screens.Art.FocusRings;
        var controls = game.Scene.Objects.Select(o => o.GetComponent<Selectable>()).OfType<Selectable>().ToList();
        Assert.True(controls.Count >= 20, $"{controls.Count} controls");
        foreach (var control in controls)
        {
            var ring = rings.For(control)!.Value;
            var name = control.SceneObject.Name;
            Assert.True(ring.Sprite.Name != "focus_plain", name + " rings with the plain ring");
            // A ring that is not sliced is drawn at the size it was painted: its edges make the picture's size that.
            if (ring.Sprite.Border.IsSliced) continue;
            var size = control.Rect.Size + new Vector2(ring.Left + ring.Right, ring.Top + ring.Bottom);
            Assert.True(Vector2Near(size, ring.Sprite.Size), $"{name}: ring {size} for a sprite of {ring.Sprite.Size}");
        }
    }

    private static bool Vector2Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f;

    [Fact]
    public void The_ring_shows_round_the_focused_control_once_a_key_is_used_and_a_click_takes_it_away_and_still_clicks()
    {
        using var game = new GameFixture();
        game.UntilHomeIdle();
        bool Ringed() => game.Backend.Screen.Records.Any(d => d.SpriteName?.StartsWith("focus_", StringComparison.Ordinal) == true);
        Assert.False(Ringed());
        game.Backend.PressKey(InputKey.Down);
        game.Frames(1);
        Assert.True(Ringed());
        Assert.Same(game.Home().startButton, Focused(game));

        game.Press(game.Home().helpButton);
        Assert.False(Ringed());
        Assert.Equal(1, Raised(HubEvent.OnGameHelp));
    }

    /// <summary>The ring the last frame drew, as its rectangle's centre and size in window pixels.</summary>
    private static (float X, float Y, float Width, float Height) Ring(GameFixture game)
    {
        var ring = Assert.Single(game.Backend.Screen.Records, d => d.SpriteName?.StartsWith("focus_", StringComparison.Ordinal) == true);
        var r = ring.Rect;
        return (r.X + (r.Width / 2), r.Y + (r.Height / 2), r.Width, r.Height);
    }

    private static void AssertRingAt((float X, float Y, float Width, float Height) place, GameFixture game, string what)
    {
        var at = Ring(game);
        Assert.True(MathF.Abs(at.X - place.X) <= 0.5f && MathF.Abs(at.Y - place.Y) <= 0.5f && MathF.Abs(at.Width - place.Width) <= 0.5f
            && MathF.Abs(at.Height - place.Height) <= 0.5f, $"the ring round {what} is at {at}, not at {place}");
    }

    [Fact]
    public void The_keys_window_test_looks_for_each_ring_where_the_game_draws_it()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("powerup", 40);
        using var game = new GameFixture(store: store);
        Assert.Equal((EndToEnd.ButtonPlaces.Width, EndToEnd.ButtonPlaces.Height), (game.Backend.Width, game.Backend.Height));
        var screens = game.World.Screens;
        void Key(InputKey key, int frames = 1)
        {
            game.Backend.PressKey(key);
            game.Frames(frames);
        }

        game.UntilHomeIdle();
        Key(InputKey.Down);
        AssertRingAt(EndToEnd.RingPlaces.Start, game, "start");
        Key(InputKey.Down);
        AssertRingAt(EndToEnd.RingPlaces.Help, game, "help");
        Key(InputKey.Right);
        AssertRingAt(EndToEnd.RingPlaces.Shop, game, "the shop button");
        Key(InputKey.Confirm);
        Assert.True(game.RunUntil(() => !screens.Shop.IsTransition, 2), "the shop came in");
        game.Frames(1);
        AssertRingAt(EndToEnd.RingPlaces.Colour1, game, "the first colour");
        Key(InputKey.Right);
        Key(InputKey.Right);
        AssertRingAt(EndToEnd.RingPlaces.Colour3, game, "the third colour");
        Key(InputKey.Back);

        game.UntilHomeIdle();
        Key(InputKey.Back);
        AssertRingAt(EndToEnd.RingPlaces.QuitNo, game, "no");
        Key(InputKey.Left);
        AssertRingAt(EndToEnd.RingPlaces.QuitYes, game, "yes");
        game.Press(screens.Exit.noButton);

        game.StartStill();
        GameController.GameOver();
        UntilFocusOn(game, screens.Lost.retryButton, "retry");
        // Retry answers while the card still rises; the window test looks for its ring once the card stands.
        Assert.True(game.RunUntil(() => !screens.Lost.IsTransition, 3), "the card came in");
        Key(InputKey.Down);
        AssertRingAt(EndToEnd.RingPlaces.Retry, game, "retry");
        Key(InputKey.Previous);
        AssertRingAt(EndToEnd.RingPlaces.LostHome, game, "home");

        var card = game.World.HouseAd;
        card.Present(() => { });
        UntilFocusOn(game, card.closeButton!, "the ad's close button");
        game.Frames(1);
        AssertRingAt(EndToEnd.RingPlaces.AdClose, game, "the ad's close button");
    }
}
