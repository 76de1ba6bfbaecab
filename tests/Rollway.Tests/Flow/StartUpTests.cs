/*
 * Checks what the event hub sees at load, on taps and after a component is destroyed. Raise and
 * handler counts are static, so each test relies on GameFixture resetting the process state when
 * it is built and disposed. Tests raise events or tap, step the frames by hand, then read the
 * counters.
 */
using Rollway.Flow;
using Rollway.Playfield;

namespace Rollway.Tests.Flow;

[Collection(SceneCollection.Name)]
public sealed class StartUpTests
{
    [Fact]
    public void Home_is_announced_exactly_once_after_every_component_has_subscribed()
    {
        using var game = new GameFixture(start: false);
        // With start: false the fixture runs no frame, so this count covers loading alone.
        Assert.Equal(0, GameController.Raises[HubEvent.OnGameHome]);
        // Everything present at load has subscribed before the first frame.
        Assert.True(GameController.HandlerCount(HubEvent.OnGameHome) >= 1);
        Assert.Equal(1, GameController.HandlerCount(HubEvent.OnSimpleTap));

        // Ten seconds at 60 frames a second, so a repeated announcement would show as a count
        // above 1.
        game.Frames(600);

        Assert.Equal(1, GameController.Raises[HubEvent.OnGameHome]);
        Assert.Equal(60, game.Backend.TargetFrameRate);
        Assert.Equal(0, game.Backend.VSyncCount);
        Assert.Equal(Ball.State.IDLE, game.Ball.CurrentState);
        Assert.Equal(new System.Numerics.Vector3(0, 1, 0), game.Ball.Transform.Position);
        Assert.Empty(game.Scene.Exceptions);
    }

    [Fact]
    public void Every_touch_becomes_one_tap_on_the_hub_whatever_the_state()
    {
        using var game = new GameFixture();
        game.Tap();
        game.Tap();
        game.Frames(2);
        Assert.Equal(2, GameController.Raises[HubEvent.OnSimpleTap]);
        Assert.Equal(Ball.State.IDLE, game.Ball.CurrentState);
        Assert.Empty(game.Audio.Events);
    }

    [Fact]
    public void A_destroyed_component_is_reached_by_no_later_raise()
    {
        using var game = new GameFixture();
        // Taken before the destruction, so the check needs only the difference and not the number
        // of subscribers.
        int before = GameController.HandlerCount(HubEvent.OnGameStart);
        game.Scene.DestroyImmediate(game.Ball.SceneObject);

        Assert.Equal(before - 1, GameController.HandlerCount(HubEvent.OnGameStart));
        Assert.Equal(0, GameController.HandlerCount(HubEvent.OnSimpleTap));
        GameController.GameStart();
        game.Frames(10);
        Assert.Equal(Ball.State.IDLE, game.Ball.CurrentState);
        Assert.Empty(game.Scene.Exceptions);
    }
}
