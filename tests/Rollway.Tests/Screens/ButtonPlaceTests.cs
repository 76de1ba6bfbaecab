/*
 * Walks one game from the idle home screen through a lost run to the house ad, and checks that
 * each fixed click point lies at the centre of its live button. A screen is measured only after it
 * has settled, since a button still moving in would be off its place.
 */
using Rollway.Flow;
using Rollway.Platform.UI;
using Rollway.Services;
using Rollway.Tests.EndToEnd;

namespace Rollway.Tests.Screens;

/// <summary>The places the window tests click are where the screens put those buttons, once they have come in.</summary>
[Collection(SceneCollection.Name)]
public sealed class ButtonPlaceTests
{
    private static void AssertAt((int X, int Y) place, Selectable control, GameFixture game)
    {
        // The places are whole numbers and the mapped centre need not be, so each axis may differ
        // by up to 1.
        var at = game.Scene.Ui.Fit.ToWindow(control.Rect.Bounds.Center);
        Assert.True(MathF.Abs(at.X - place.X) <= 1 && MathF.Abs(at.Y - place.Y) <= 1, $"{control.SceneObject.Name} is at {at}, not at {place}");
    }

    [Fact]
    public void The_window_tests_press_the_home_screen_s_the_game_over_card_s_and_the_house_ad_s_buttons_where_they_stand()
    {
        using var game = new GameFixture();
        // The places hold for one window size only, so the sizes must agree before a button is
        // compared.
        Assert.Equal((ButtonPlaces.Width, ButtonPlaces.Height), (game.Backend.Width, game.Backend.Height));
        game.UntilHomeIdle();
        AssertAt(ButtonPlaces.Start, game.Home().startButton, game);
        AssertAt(ButtonPlaces.HomeShare, game.Home().shareButton, game);
        AssertAt(ButtonPlaces.SoundToggle, game.Home().soundToggle, game);

        game.StartStill();
        GameController.GameOver();
        game.UntilLostShown();
        AssertAt(ButtonPlaces.Retry, game.Lost().retryButton, game);
        AssertAt(ButtonPlaces.LostHome, game.Lost().homeButton, game);

        HouseAdCard? card = null;
        foreach (var obj in game.Scene.Objects) card ??= obj.GetComponent<HouseAdCard>();
        card!.Present(() => { });
        Assert.True(game.RunUntil(() => card.CanClose, 2));
        game.Frames(1);
        AssertAt(ButtonPlaces.AdClose, card.closeButton!, game);
    }
}
