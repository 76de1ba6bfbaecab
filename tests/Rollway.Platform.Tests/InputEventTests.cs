/*
 * Checks what one frame hands the scene as input. Presses, keys and clicks queued on the test
 * backend show up in Scene.Input only once t.Frames has run, and the frame after that no longer
 * holds them. Each test has its own TestScene, which Dispose closes, and the collection keeps
 * these tests from running beside others that use the current scene.
 */
using System.Numerics;
using Rollway.Platform.Input;

namespace Rollway.Platform.Tests;

[Collection(SceneCollection.Name)]
public sealed class InputEventTests : IDisposable
{
    private readonly TestScene t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_frame_keeps_each_pointer_down_and_up_and_key_down_in_order_with_its_position()
    {
        t.Backend.PointerDown(new Vector2(10, 20));
        t.Backend.PressBack();
        t.Backend.PointerDown(new Vector2(30, 40), pointerId: 2);
        t.Backend.PointerUp(new Vector2(50, 60));
        t.Frames(1);

        var events = t.Scene.Input.Events.ToArray();
        // Back has no place of its own: it is expected with pointer id 0 and the (10, 20) of the
        // press before it, not the (30, 40) after it.
        Assert.Equal(
            [(InputEventKind.PointerDown, 0, new Vector2(10, 20)), (InputEventKind.KeyDown, 0, new Vector2(10, 20)),
             (InputEventKind.PointerDown, 2, new Vector2(30, 40)), (InputEventKind.PointerUp, 0, new Vector2(50, 60))],
            events.Select(e => (e.Kind, e.PointerId, e.Position)));
        Assert.Equal(InputKey.Back, events[1].Key);
        Assert.Equal(TouchSource.Touch, events[2].Source);
        Assert.True(t.Scene.Input.KeyWentDown(InputKey.Back));
        Assert.False(t.Scene.Input.KeyWentDown(InputKey.Tap));

        t.Frames(1);
        Assert.Equal(0, t.Scene.Input.Events.Length);
    }

    [Fact]
    public void A_click_goes_down_in_one_frame_and_up_in_the_next_and_its_press_is_the_touch()
    {
        var touches = new List<Gesture>();
        t.Scene.Input.TouchStarted += touches.Add;
        t.Backend.Click(new Vector2(5, 6));
        t.Frames(1);
        Assert.Equal([InputEventKind.PointerDown], t.Scene.Input.Events.ToArray().Select(e => e.Kind));
        Assert.Equal([new Vector2(5, 6)], touches.Select(g => g.Position));
        // The release arrives without a further call on the backend.
        t.Frames(1);
        Assert.Equal([InputEventKind.PointerUp], t.Scene.Input.Events.ToArray().Select(e => e.Kind));
        Assert.Single(touches);
    }
}
