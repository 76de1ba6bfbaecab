/*
 * Sends simulated pointer, tap and back input to buttons and toggles and checks which control
 * answers, in what order, and what the game still receives as a touch. Tests lay controls out with
 * one frame, then either click canvas points through the fixture, which runs two frames, or send
 * raw presses and releases in window coordinates and step the frames themselves. Handlers append
 * to one shared list, so its order shows the order of events. Controls are placed by offsets from
 * the safe area's middle, which is canvas point (360, 640).
 */
using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so these tests do not
/// overlap the other scene tests that name it.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class UiPointerTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly List<string> clicks = [];
    private int touches;

    /// <summary>
    /// Counts touches as the game would hear them, apart from clicks, so a test can tell whether a
    /// press reached the game, a control or both.
    /// </summary>
    public UiPointerTests() => ui.Scene.Input.TouchStarted += _ => touches++;

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Only_the_top_most_control_answers_where_controls_overlap()
    {
        var under = ui.Button("under", ui.Safe, new Vector2(0, 0), new Vector2(200, 200), clicks);
        var over = ui.Button("over", ui.Safe, new Vector2(100, 0), new Vector2(200, 200), clicks);
        var inner = ui.Button("inner", under.Rect, new Vector2(-50, 0), new Vector2(60, 60), clicks);
        ui.Frames(1);

        // Across X, "under" spans 260 to 460, "over" 360 to 560 and "inner" 280 to 340. So 400
        // lies in the first two, 350 in "under" alone, 310 in "inner" and its parent, and 600 in
        // none.
        ui.ClickAt(new Vector2(400, 640));   // under and over: the later sibling is on top
        ui.ClickAt(new Vector2(350, 640));   // only under
        ui.ClickAt(new Vector2(310, 640));   // the child over its parent
        ui.ClickAt(new Vector2(600, 640));   // nothing there
        Assert.Equal(["over", "under", "inner"], clicks);
        Assert.Same(over, ui.Scene.Ui.ControlAt(new Vector2(400, 640)));
        Assert.Same(inner, ui.Scene.Ui.ControlAt(new Vector2(310, 640)));
    }

    [Fact]
    public void A_canvas_of_higher_sort_order_is_on_top_whatever_the_order_of_creation()
    {
        var top = Canvas.Create(ui.Scene, "top", sortOrder: 5);
        ui.Button("high", top.SafeArea, Vector2.Zero, new Vector2(200, 200), clicks);
        var low = Canvas.Create(ui.Scene, "low", sortOrder: -1);
        ui.Button("low", low.SafeArea, Vector2.Zero, new Vector2(400, 400), clicks);
        ui.Button("middle", ui.Safe, Vector2.Zero, new Vector2(300, 300), clicks);
        ui.Frames(1);

        // The three buttons share a centre and grow downwards through the canvases: "high" reaches
        // X 460, "middle" 510 and "low" 560. The clicks at 360, 480 and 540 therefore each find a
        // different one on top.
        ui.ClickAt(new Vector2(360, 640));
        ui.ClickAt(new Vector2(360 + 120, 640));
        ui.ClickAt(new Vector2(360 + 180, 640));
        Assert.Equal(["high", "middle", "low"], clicks);
        // The list runs from the lowest sort order to the highest; the fixture's own canvas falls
        // between -1 and 5.
        Assert.Equal(["low", "canvas", "top"], [.. ui.Scene.Ui.Canvases.Select(c => c.SceneObject.Name)]);
    }

    [Fact]
    public void A_disabled_control_answers_nothing_but_still_covers_what_lies_under_it()
    {
        var under = ui.Button("under", ui.Safe, Vector2.Zero, new Vector2(300, 300), clicks);
        var over = ui.Button("over", ui.Safe, Vector2.Zero, new Vector2(100, 100), clicks);
        over.Interactable = false;
        ui.Frames(1);

        // The centre lies in both buttons. The disabled one on top blocks the click instead of
        // letting it fall to "under", and ControlAt gives null there. X 460 is past the edge of
        // "over" at 410 but still inside "under", which ends at 510.
        ui.ClickAt(new Vector2(360, 640));
        Assert.Empty(clicks);
        Assert.Null(ui.Scene.Ui.ControlAt(new Vector2(360, 640)));
        ui.ClickAt(new Vector2(360 + 100, 640));
        Assert.Equal(["under"], clicks);

        over.Interactable = true;
        ui.ClickAt(new Vector2(360, 640));
        Assert.Equal(["under", "over"], clicks);
        Assert.NotNull(under);
    }

    [Fact]
    public void Images_that_take_no_pointer_and_labels_let_it_through_and_an_inactive_panel_never_answers()
    {
        ui.Button("button", ui.Safe, Vector2.Zero, new Vector2(300, 300), clicks);
        var glass = ui.Image("glass", ui.Safe, Vector2.Zero, new Vector2(200, 200));
        // The image is later than the button and covers its centre, so it would take the click if
        // it were a raycast target.
        glass.RaycastTarget = false;
        var panel = ui.Rect("panel", ui.Safe, Vector2.Zero, new Vector2(720, 1280));
        ui.Button("hidden", panel, Vector2.Zero, new Vector2(400, 400), clicks);
        // Hiding the panel must also silence the button inside it, which is active itself and
        // would lie on top.
        panel.SceneObject.SetActive(false);
        ui.Frames(1);

        ui.ClickAt(new Vector2(360, 640));
        Assert.Equal(["button"], clicks);

        panel.SceneObject.SetActive(true);
        // A frame runs after the panel comes back, before the click, so its contents are laid out
        // and in play.
        ui.Frames(1);
        ui.ClickAt(new Vector2(360, 640));
        Assert.Equal(["button", "hidden"], clicks);
    }

    [Fact]
    public void A_click_comes_on_release_over_the_pressed_button_only()
    {
        var a = ui.Button("a", ui.Safe, new Vector2(-200, 0), new Vector2(200, 200), clicks);
        ui.Button("b", ui.Safe, new Vector2(200, 0), new Vector2(200, 200), clicks);
        ui.Frames(1);
        // Raw pointer calls take window coordinates, so the canvas points are converted first. The
        // third lies in the gap between the buttons and well off their row.
        var onA = ui.ToWindow(new Vector2(160, 640));
        var onB = ui.ToWindow(new Vector2(560, 640));
        var empty = ui.ToWindow(new Vector2(360, 200));

        ui.Backend.PointerDown(onA);
        ui.Frames(1);
        Assert.True(a.IsPressed);
        Assert.Empty(clicks);
        ui.Frames(5);
        // A release need not be where the press was, only over the same button. In the 540 by 960
        // window, 20 pixels are about 27 canvas units, so X moves from 160 to 187, inside the
        // button's 60 to 260.
        ui.Backend.PointerUp(onA + new Vector2(20, 0));
        ui.Frames(1);
        Assert.Equal(["a"], clicks);
        Assert.False(a.IsPressed);

        // Dragged off and released elsewhere: over the other button, or over nothing.
        ui.Backend.PointerDown(onA);
        // Here press and release fall in one frame, while the next drag is spread over two;
        // neither may click.
        ui.Backend.PointerUp(onB);
        ui.Frames(1);
        ui.Backend.PointerDown(onA);
        ui.Frames(1);
        ui.Backend.PointerUp(empty);
        ui.Frames(1);
        // Pressed on nothing and released over a button.
        ui.Backend.PointerDown(empty);
        ui.Backend.PointerUp(onB);
        ui.Frames(1);
        Assert.Equal(["a"], clicks);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void Presses_and_releases_that_all_come_within_one_frame_each_reach_the_interface_once_in_order()
    {
        ui.Button("a", ui.Safe, new Vector2(-200, 0), new Vector2(200, 200), clicks);
        var toggle = ui.Image("toggle", ui.Safe, new Vector2(200, 0), new Vector2(200, 200)).SceneObject.AddComponent<Toggle>();
        // The toggle writes to the same list as the button, so the order between the two controls
        // can be checked as well.
        toggle.ValueChanged += on => clicks.Add("toggle " + on);
        ui.Frames(1);
        var onA = ui.ToWindow(new Vector2(160, 640));
        var onToggle = ui.ToWindow(new Vector2(560, 640));

        // A tap too short for a frame, as a touchpad sends it; then two taps on the toggle and one on the button in one frame.
        ui.Backend.PointerDown(onA);
        ui.Backend.PointerUp(onA);
        ui.Frames(1);
        Assert.Equal(["a"], clicks);
        Assert.Equal(1, touches);
        // Six pointer events wait for one frame. The toggle must go on and off again, which a
        // single look at the pointer's final state would miss, and the button's click must come
        // after both.
        foreach (var at in new[] { onToggle, onToggle, onA })
        {
            ui.Backend.PointerDown(at);
            ui.Backend.PointerUp(at);
        }
        ui.Frames(1);
        Assert.Equal(["a", "toggle True", "toggle False", "a"], clicks);
        Assert.Equal(4, touches);
        // Further frames without input must add nothing, which shows that handled events are not
        // replayed.
        ui.Frames(2);
        Assert.Equal(4, clicks.Count);
    }

    [Fact]
    public void A_button_disabled_or_hidden_while_it_is_held_gives_no_click()
    {
        var a = ui.Button("a", ui.Safe, Vector2.Zero, new Vector2(200, 200), clicks);
        ui.Frames(1);
        var at = ui.ToWindow(new Vector2(360, 640));

        ui.Backend.PointerDown(at);
        ui.Frames(1);
        a.Interactable = false;
        // The press is dropped as soon as the button is disabled, without waiting for a frame.
        Assert.False(a.IsPressed);
        ui.Backend.PointerUp(at);
        ui.Frames(1);

        a.Interactable = true;
        ui.Backend.PointerDown(at);
        ui.Frames(1);
        // The button is off and on again before the release, so it answers once more when the
        // pointer comes up. No click may follow, because hiding it ended the press.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        ui.Backend.PointerUp(at);
        ui.Frames(1);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Each_pointer_presses_and_releases_its_own_control()
    {
        ui.Button("a", ui.Safe, new Vector2(-200, 0), new Vector2(200, 200), clicks);
        ui.Button("b", ui.Safe, new Vector2(200, 0), new Vector2(200, 200), clicks);
        ui.Frames(1);
        var onA = ui.ToWindow(new Vector2(160, 640));
        var onB = ui.ToWindow(new Vector2(560, 640));

        ui.Backend.PointerDown(onA, pointerId: 1);
        ui.Backend.PointerDown(onB, pointerId: 2);
        ui.Frames(1);
        // Both pointers come up over "b", but pointer 1 went down on "a". Only pointer 2 has its
        // press and release on the same button, so there is one click; a press state shared
        // between pointers would mix them up.
        ui.Backend.PointerUp(onB, pointerId: 2);
        ui.Backend.PointerUp(onB, pointerId: 1);
        ui.Frames(1);
        Assert.Equal(["b"], clicks);
    }

    [Fact]
    public void Every_press_is_also_a_touch_for_the_game_wherever_it_lands_and_a_tap_presses_no_control()
    {
        var a = ui.Button("a", ui.Safe, Vector2.Zero, new Vector2(200, 200), clicks);
        a.Interactable = false;
        ui.Frames(1);

        // One click lands on a disabled button and the other on empty canvas; both still count as
        // touches.
        ui.ClickAt(new Vector2(360, 640));
        ui.ClickAt(new Vector2(50, 50));
        Assert.Equal(2, touches);

        a.Interactable = true;
        // A backend tap reaches the game as a touch but presses no control, even with an enabled
        // button under its point.
        ui.Backend.Tap(ui.ToWindow(new Vector2(360, 640)));
        ui.Frames(2);
        Assert.Equal(3, touches);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_modal_canvas_takes_the_pointer_the_touches_and_the_back_key_while_it_is_up()
    {
        // This button fills the whole canvas, so wherever the modal card let a click through, it
        // would be recorded.
        ui.Button("game", ui.Safe, Vector2.Zero, new Vector2(720, 1280), clicks);
        var card = Canvas.Create(ui.Scene, "card", sortOrder: 10);
        card.Modal = true;
        var close = ui.Button("close", card.SafeArea, new Vector2(300, 600), new Vector2(80, 80), clicks);
        close.Clicked += () => card.SceneObject.SetActive(false);
        ui.Frames(1);
        Assert.True(ui.Scene.Ui.ModalActive);

        ui.ClickAt(new Vector2(100, 900));
        ui.Backend.PressBack();
        ui.Frames(1);
        // The modal canvas keeps the back key from the game's BackKeyDown, while KeyWentDown still
        // reports it, so code that needs the key with a modal up can read it there.
        Assert.False(ui.Scene.Input.BackKeyDown);
        Assert.True(ui.Scene.Input.KeyWentDown(InputKey.Back));
        Assert.Empty(clicks);
        Assert.Equal(0, touches);

        ui.Click(close.Rect);
        Assert.Equal(["close"], clicks);
        Assert.False(ui.Scene.Ui.ModalActive);
        // The same point and key are tried again with the card gone, and now both get through. A
        // final touch count of 1 shows that the press on "close" gave the game no touch either.
        ui.ClickAt(new Vector2(100, 900));
        ui.Backend.PressBack();
        ui.Frames(1);
        Assert.True(ui.Scene.Input.BackKeyDown);
        Assert.Equal(["close", "game"], clicks);
        Assert.Equal(1, touches);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(200, 300)]
    public void A_click_at_a_canvas_point_reaches_the_same_control_at_any_window_size(int width, int height)
    {
        // The window size goes in through the constructor, so this test builds its own fixture
        // beside the class's one and disposes of it at the end.
        using var sized = new UiFixture(width, height);
        var corner = sized.Button("corner", sized.Safe, new Vector2(-300, 580), new Vector2(80, 80), clicks);
        sized.Frames(1);
        sized.Click(corner.Rect);
        // Two canvas units past the button's far corner must miss, so an error in the conversion
        // to window pixels shows up as a second click or as a missing first one.
        sized.ClickAt(corner.Rect.Bounds.Max + new Vector2(2, 2));
        Assert.Equal(["corner"], clicks);
    }

    [Fact]
    public void A_fault_in_a_click_handler_is_reported_and_the_frame_goes_on()
    {
        var a = ui.Button("a", ui.Safe, Vector2.Zero, new Vector2(200, 200), clicks);
        // The fixture's recording handler was added first and runs before this one throws, which
        // is why "a" is still in the list.
        a.Clicked += () => throw new InvalidOperationException("broken handler");
        ui.Frames(1);
        ui.Click(a.Rect);
        Assert.Equal(["a"], clicks);
        Assert.Contains(ui.Scene.Exceptions, f => f.Message.Contains("broken handler", StringComparison.Ordinal));
        // One frame for layout and two from Click make three, so the frame in which the handler
        // threw was rendered too.
        Assert.Equal(3, ui.Backend.FramesRendered);
    }

    [Fact]
    public void A_control_is_found_on_an_object_or_among_its_descendants()
    {
        var panel = ui.Rect("panel", ui.Safe, Vector2.Zero, new Vector2(400, 400));
        var a = ui.Button("a", panel, Vector2.Zero, new Vector2(100, 100), clicks);
        Assert.Same(a, ui.Canvas.SceneObject.GetComponentInChildren<Button>());
        // The panel has no image of its own, so the search goes on to the button's.
        Assert.Same(a.SceneObject.GetComponent<Image>(), panel.SceneObject.GetComponentInChildren<Image>());
        panel.SceneObject.SetActive(false);
        // The button's own object is still active here; its inactive parent is enough to keep it
        // out of the default search.
        Assert.Null(ui.Canvas.SceneObject.GetComponentInChildren<Button>());
        Assert.Same(a, ui.Canvas.SceneObject.GetComponentInChildren<Button>(includeInactive: true));
    }
}
