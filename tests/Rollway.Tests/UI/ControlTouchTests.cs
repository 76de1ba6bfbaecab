/*
 * Puts a panel with one button over the running game and compares two counters: the hub's
 * OnSimpleTap raises and the button's own clicks. xUnit builds a new instance for each test, so
 * the constructor sets up a fresh game, canvas and click count, and Dispose ends the game. Input
 * is queued on the backend and takes effect when frames run, so a frame has to pass between an
 * input and its check.
 */
using System.Numerics;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.UI;

namespace Rollway.Tests.UI;

/// <summary>The interface in the real game: a press on a control is a touch for the hub too; a modal layer holds them.</summary>
[Collection(SceneCollection.Name)]
public sealed class ControlTouchTests : IDisposable
{
    private readonly GameFixture game = new();
    private readonly Canvas canvas;
    private readonly Button button;
    private int clicks;

    public ControlTouchTests()
    {
        // Above the game's own screens, whose start button stands in the middle too.
        canvas = Canvas.Create(game.Scene, "panel", sortOrder: 100);
        var rect = game.Scene.CreateObject("start", canvas.SafeArea.SceneObject).AddComponent<UiRect>();
        rect.Size = new Vector2(220, 220);
        rect.SceneObject.AddComponent<Image>();
        button = rect.SceneObject.AddComponent<Button>();
        button.Clicked += () => clicks++;
        game.Frames(1);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_press_that_starts_a_click_reaches_the_hub_as_a_tap_and_steers_a_rolling_ball()
    {
        // The tests compare against a starting value, so taps raised earlier do not matter.
        long taps = GameController.Raises[HubEvent.OnSimpleTap];
        game.Backend.PointerDown(game.Backend.Fit.ToWindow(button.Rect.Bounds.Center));
        game.Frames(1);
        // After the press alone the tap is already counted and the click is not; the click follows
        // on release.
        Assert.Equal((taps + 1, 0), (GameController.Raises[HubEvent.OnSimpleTap], clicks));
        game.Backend.PointerUp(game.Backend.Fit.ToWindow(button.Rect.Bounds.Center));
        game.Frames(1);
        Assert.Equal((taps + 1, 1), (GameController.Raises[HubEvent.OnSimpleTap], clicks));

        GameController.GameStart();
        game.Frames(30);
        // Now the ball is rolling, so the same kind of tap has an effect to see: it flips the
        // direction.
        bool forward = game.Ball.IsForward;
        game.Backend.ClickCanvas(new Vector2(600, 1200));
        game.Frames(2);
        Assert.NotEqual(forward, game.Ball.IsForward);
        Assert.Equal(Ball.State.ROLL, game.Ball.CurrentState);
    }

    [Fact]
    public void While_a_modal_canvas_is_up_presses_and_the_back_key_are_not_the_game_s()
    {
        canvas.Modal = true;
        long taps = GameController.Raises[HubEvent.OnSimpleTap];
        game.Backend.ClickCanvas(button.Rect.Bounds.Center);
        game.Tap();
        game.Back();
        game.Frames(1);
        Assert.False(game.Scene.Input.BackKeyDown);
        // The key did arrive: the raw key state shows it, while BackKeyDown, checked above, keeps
        // it from the game. Both are read in the frame right after the press.
        Assert.True(game.Scene.Input.KeyWentDown(Platform.Input.InputKey.Back));
        game.Frames(1);
        // The button sits on the modal canvas itself, so its click still counts while the hub's
        // taps stay where they were.
        Assert.Equal((taps, 1), (GameController.Raises[HubEvent.OnSimpleTap], clicks));

        // Modal is left true; switching the canvas object off is enough to let taps through again.
        canvas.SceneObject.SetActive(false);
        game.Tap();
        game.Frames(1);
        Assert.Equal(taps + 1, GameController.Raises[HubEvent.OnSimpleTap]);
    }
}
