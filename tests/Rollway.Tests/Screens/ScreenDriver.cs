using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Physics;
using Rollway.Platform.UI;
using Rollway.Screens;
using Rollway.Services;

namespace Rollway.Tests.Screens;

/// <summary>What the screen tests do to the real game: presses at the controls' places, waits, and a ball held still.</summary>
internal static class ScreenDriver
{
    public const double Frame = 1.0 / 60;

    public static HomePanel Home(this GameFixture game) => game.World.Screens.Home;

    public static GamePanel InGame(this GameFixture game) => game.World.Screens.Game;

    public static LostPanel Lost(this GameFixture game) => game.World.Screens.Lost;

    /// <summary>A click at the control's place on screen: down at the next frame, up at the one after; both run.</summary>
    public static void Press(this GameFixture game, Selectable control)
    {
        game.Backend.ClickCanvas(control.Rect.Bounds.Center);
        game.Frames(2);
    }

    /// <summary>The control a press at its place reaches now (null when it is covered or switched off).</summary>
    public static bool Answers(this GameFixture game, Selectable control)
        => ReferenceEquals(game.Scene.Ui.ControlAt(control.Rect.Bounds.Center), control);

    public static void UntilHomeIdle(this GameFixture game)
        => Assert.True(game.RunUntil(() => game.Home().SceneObject.ActiveSelf && !game.Home().IsTransition, 2), "the home screen came in");

    public static void UntilLostShown(this GameFixture game)
        => Assert.True(game.RunUntil(() => game.Lost().SceneObject.ActiveSelf && !game.Lost().IsTransition, 3), "the game-over screen came up");

    /// <summary>
    /// A run that lasts: the ball stays where it starts, so it neither falls nor takes pickups. From the home
    /// screen it is started with the start button, as a player starts it, so that the home screen leaves.
    /// </summary>
    public static void StartStill(this GameFixture game)
    {
        long started = GameController.Raises[HubEvent.OnGameStart];
        if (game.Home().SceneObject.ActiveSelf)
        {
            game.UntilHomeIdle();
            game.Press(game.Home().startButton);
        }
        else
        {
            GameController.GameStart();
        }
        Assert.Equal(started + 1, GameController.Raises[HubEvent.OnGameStart]);
        game.HoldBall();
    }

    /// <summary>The rolling ball stays where it is.</summary>
    public static void HoldBall(this GameFixture game)
        => game.Ball.SceneObject.GetComponent<RigidBody>()!.Constraints = RigidBodyConstraints.FreezeAll;

    /// <summary>Waits for the house ad's close button and presses it.</summary>
    public static void CloseAd(this GameFixture game)
    {
        var card = game.World.HouseAd;
        Assert.True(game.RunUntil(() => card.CanClose, 3), "the ad can be closed");
        game.Frames(1);
        game.Backend.ClickCanvas(card!.closeButton!.Rect.Bounds.Center);
        Assert.True(game.RunUntil(() => !GoogleAdManager.Instance.IsShowingAd, 2), "the ad closed");
    }

    public static string Text(string key) => Localization.Instance.GetText(key);

    public static Vector2 Position(this UiRect rect) => rect.AnchoredPosition;
}
