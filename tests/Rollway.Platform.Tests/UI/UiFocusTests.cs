/*
 * Drives the interface's focus through simulated key, pad and pointer input and checks which
 * control holds it, what a press does, and when the ring is drawn. Tests place buttons through the
 * shared fixture, run a frame so that layout and focus settle, then send input and run another
 * frame before asserting. Button names collect in one click list and the scene's touches in a
 * counter, so a press that reached the interface can be told from one left to the game. xUnit
 * builds a new instance per test, so the fixture, list and counter start fresh.
 */
using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tests.UI;

/// <summary>The keys' focus on bare canvases: where the keys move it, which card holds it, what presses it and its ring.</summary>
[Collection(SceneCollection.Name)]
public sealed class UiFocusTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly List<string> clicks = [];
    private int touches;

    public UiFocusTests() => ui.Scene.Input.TouchStarted += _ => touches++;

    public void Dispose() => ui.Dispose();

    private UiFocus Focus => ui.Scene.Ui.Focus;

    /// <summary>
    /// Null when no control holds the focus, which is a valid state: a canvas can be the focus
    /// scope while none of its controls is focused.
    /// </summary>
    private string? Focused => Focus.Focused?.SceneObject.Name;

    /// <summary>
    /// Runs a frame after each key, so that every key acts on the focus the one before it left.
    /// Keys queued into a single frame would not show the steps apart.
    /// </summary>
    private void Keys(params InputKey[] keys)
    {
        foreach (var key in keys)
        {
            ui.Backend.PressKey(key);
            ui.Frames(1);
        }
    }

    /// <summary>
    /// A card of controls: a close button in the top right corner, two rows of three, and a wide one under them.
    /// </summary>
    private Dictionary<string, Button> Card()
    {
        // Positions are offsets from the middle of the safe area with Y growing upwards, so
        // "close" at Y 500 forms the top row alone and comes first in reading order, before "a",
        // although it lies furthest right.
        var places = new (string Name, Vector2 At, Vector2 Size)[]
        {
            ("close", new(300, 500), new(80, 80)),
            ("a", new(-200, 200), new(150, 150)), ("b", new(0, 200), new(150, 150)), ("c", new(200, 200), new(150, 150)),
            ("d", new(-200, -100), new(150, 150)), ("e", new(0, -100), new(150, 150)), ("f", new(200, -100), new(150, 150)),
            ("wide", new(0, -400), new(400, 100)),
        };
        // ToDictionary runs at once, so the buttons are created in the order listed, and names
        // must be unique or it throws.
        return places.ToDictionary(p => p.Name, p => ui.Button(p.Name, ui.Safe, p.At, p.Size, clicks));
    }

    [Theory]
    [InlineData("b", "Right", "c", null)]
    [InlineData("b", "Left", "a", null)]
    [InlineData("a", "Left", "a", null)]
    [InlineData("b", "Down", "e", null)]
    [InlineData("b", "Down", "wide", "e")]
    [InlineData("e", "Down", "wide", null)]
    [InlineData("wide", "Up", "e", null)]
    [InlineData("c", "Up", "close", null)]
    [InlineData("d", "Right Right", "f", null)]
    [InlineData("close", "Next", "a", null)]
    [InlineData("c", "Next", "d", null)]
    [InlineData("d", "Next", "f", "e")]
    [InlineData("wide", "Next", "close", null)]
    [InlineData("a", "Previous", "close", null)]
    [InlineData("close", "Previous", "wide", null)]
    public void The_arrows_go_to_the_nearest_control_that_answers_that_way_and_tab_goes_round_in_reading_order(string from, string keys, string to, string? off)
    {
        var card = Card();
        // The start and the disabled control are set before the first frame, so the focus first
        // settles with both already in force. With "e" off, Down from "b" has to pass over it to
        // "wide", and Next from "d" lands on "f".
        card[from].FocusFirst = true;
        if (off is not null) card[off].Interactable = false;
        ui.Frames(1);
        Assert.Equal(from, Focused);

        // Hidden, the first key only shows where the focus is.
        Keys(InputKey.Down);
        Assert.True(Focus.Shown);
        Assert.Equal(from, Focused);
        // The names are parsed into keys and pressed one per frame: "Right Right" from "d" passes
        // through "e" and ends on "f".
        Keys([.. keys.Split(' ').Select(Enum.Parse<InputKey>)]);
        Assert.Equal(to, Focused);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Without_a_first_control_the_focus_starts_top_left_and_one_that_stops_answering_hands_it_back()
    {
        var card = Card();
        ui.Frames(1);
        Assert.Equal("close", Focused);
        // Two ways of ceasing to answer are tried, being disabled and being inactive. Both times
        // the focus goes to the first control in reading order that is left: "close", then "a",
        // then "b".
        card["close"].Interactable = false;
        ui.Frames(1);
        Assert.Equal("a", Focused);
        card["a"].SceneObject.SetActive(false);
        ui.Frames(1);
        Assert.Equal("b", Focused);
    }

    [Fact]
    public void The_highest_card_with_a_control_showing_holds_the_focus_a_modal_one_before_all_and_one_coming_in_holds_it_pressing_nothing()
    {
        ui.Button("game", ui.Safe, Vector2.Zero, new Vector2(300, 300), clicks);
        var card = Canvas.Create(ui.Scene, "card", sortOrder: 10);
        ui.Button("yes", card.SafeArea, new Vector2(-100, 0), new Vector2(100, 100), clicks);
        var no = ui.Button("no", card.SafeArea, new Vector2(100, 0), new Vector2(100, 100), clicks);
        no.FocusFirst = true;
        // The keys on this one are the game's.
        var run = Canvas.Create(ui.Scene, "run", sortOrder: 20);
        run.TakesFocus = false;
        ui.Button("pause", run.SafeArea, new Vector2(0, 500), new Vector2(100, 100), clicks);
        var ad = Canvas.Create(ui.Scene, "ad", sortOrder: 5);
        ad.Modal = true;
        ui.Button("close", ad.SafeArea, new Vector2(300, 600), new Vector2(80, 80), clicks);
        ui.Frames(1);
        // The modal canvas holds the focus although its sort order, 5, is below the card's 10 and
        // the run canvas's 20.
        Assert.Equal(("close", "ad"), (Focused, Focus.Scope!.SceneObject.Name));

        ad.SceneObject.SetActive(false);
        // The ring is still hidden, so this first Left only shows it, on "no". The second one
        // moves to "yes". The run canvas is higher than the card but is passed over because it
        // takes no focus.
        Keys(InputKey.Left);
        Assert.Equal("no", Focused);
        Keys(InputKey.Left);
        Assert.Equal("yes", Focused);

        // The card's first control off: it is still coming in. Space then is the game's touch.
        no.Interactable = false;
        // The focus was on "yes", which still answers, yet it is dropped while the card's first
        // control is off. The card stays the scope, so the focus does not fall through to "game".
        // Of the two keys only Tap becomes a touch, hence a count of 1.
        Keys(InputKey.Tap, InputKey.Confirm);
        Assert.Equal((null, "card", 1), (Focused, Focus.Scope!.SceneObject.Name, touches));
        // Back in, it starts again from its first control.
        no.Interactable = true;
        ui.Frames(1);
        Assert.Equal("no", Focused);

        card.SceneObject.SetActive(false);
        ui.Frames(1);
        Assert.Equal("game", Focused);
        Assert.Empty(clicks);
    }

    public static TheoryData<string, bool> Presses => new()
    {
        { "Confirm", true },
        { "Tap", true },
        { "pad A", true },
        { "Confirm", false },
        { "Tap", false },
        { "pad A", false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Enter_space_and_a_pads_A_press_the_focused_control_once_showing_its_press_and_with_nothing_to_press_space_and_A_are_touches(string press, bool control)
    {
        var button = ui.Button("button", ui.Safe, Vector2.Zero, new Vector2(200, 200), clicks);
        // A disabled button leaves the canvas with nothing to press, which is the case where Tap
        // and pad A must turn into touches and Confirm must do nothing.
        button.Interactable = control;
        ui.Frames(1);
        // "pad A" is no key name and goes through the pad; the other names are parsed as keys.
        if (press == "pad A") ui.Backend.PressPad(PadButton.A);
        else ui.Backend.PressKey(Enum.Parse<InputKey>(press));
        ui.Frames(1);

        Assert.Equal(control ? ["button"] : [], clicks);
        Assert.Equal(control || press == "Confirm" ? 0 : 1, touches);
        Assert.Equal(control, button.IsPressed);
        // With the clock's scale at zero the pressed look must still run out, so it cannot depend
        // on scaled game time. The wait turns its length into frames at sixty a second, with two
        // to spare, and the last check shows that the click did not repeat.
        ui.Scene.Clock.TimeScale = 0;
        ui.Frames((int)(UiFocus.PressedLookSeconds * 60) + 2);
        Assert.False(button.IsPressed);
        Assert.Equal(control ? ["button"] : [], clicks);
    }

    [Fact]
    public void The_back_key_and_the_pads_B_stay_the_back_key_whatever_has_the_focus_and_show_no_ring()
    {
        ui.Button("button", ui.Safe, Vector2.Zero, new Vector2(200, 200), clicks);
        ui.Frames(1);
        // The presses are kept as delegates so that each runs in a frame of its own and
        // BackKeyDown is read for that press alone.
        foreach (var press in new Action[] { () => ui.Backend.PressBack(), () => ui.Backend.PressPad(PadButton.B) })
        {
            press();
            ui.Frames(1);
            Assert.True(ui.Scene.Input.BackKeyDown);
        }
        Assert.Equal("button", Focused);
        Assert.False(Focus.Shown);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData(PadButton.A, InputKey.Tap)]
    [InlineData(PadButton.B, InputKey.Back)]
    [InlineData(PadButton.Up, InputKey.Up)]
    [InlineData(PadButton.Down, InputKey.Down)]
    [InlineData(PadButton.Left, InputKey.Left)]
    [InlineData(PadButton.Right, InputKey.Right)]
    [InlineData(PadButton.LeftShoulder, InputKey.Previous)]
    [InlineData(PadButton.RightShoulder, InputKey.Next)]
    [InlineData(PadButton.Start, InputKey.Pause)]
    [InlineData(PadButton.X, null)]
    [InlineData(PadButton.Y, null)]
    [InlineData(PadButton.Select, null)]
    public void Each_pad_button_is_its_key_from_the_pad(PadButton button, InputKey? key)
    {
        ui.Backend.PressPad(button);
        ui.Frames(1);
        var events = ui.Scene.Input.Events.ToArray();
        // The whole event list is compared, so a button with a key must give exactly one key-down
        // marked as coming from the pad, and a button with none must give no event.
        Assert.Equal(key is { } k ? [(InputEventKind.KeyDown, k, TouchSource.Pad)] : [], events.Select(e => (e.Kind, e.Key, e.Source)));
    }

    [Fact]
    public void The_ring_shows_from_a_key_on_over_the_focused_control_grown_by_its_edges_at_its_scale_over_its_card_and_goes_with_the_pointer()
    {
        var ring = new Sprite("ring", 4, 4, new byte[64], 1);
        // The edges are 10, 5, 10 and -5 before scaling. At the control's scale of 2 they become
        // 20, 10, 20 and -10, so the ring is 40 wider than the bounds, while its height gains 10
        // on one side and loses 10 on the other, staying equal.
        Focus.Rings = _ => new FocusRing(ring, 10, 5, 10, -5);
        ui.Button("first", ui.Safe, new Vector2(-200, 0), new Vector2(100, 100), clicks);
        var second = ui.Button("second", ui.Safe, new Vector2(200, 0), new Vector2(100, 100), clicks);
        second.Transform.LocalScale = new Vector3(2, 2, 1);
        ui.Image("after", ui.Safe, new Vector2(0, 500), new Vector2(10, 10));
        var above = Canvas.Create(ui.Scene, "above", sortOrder: 1);
        ui.Image("above", above.SafeArea, new Vector2(0, -500), new Vector2(10, 10));
        ui.Frames(1);
        Assert.DoesNotContain(ui.Drawn, d => d.SpriteName == "ring");

        // The first Right only shows the ring on "first", where the focus started; the second
        // moves it.
        Keys(InputKey.Right, InputKey.Right);
        Assert.Same(second, Focus.Focused);
        var b = second.Rect.Bounds;
        var want = ui.Backend.Fit.ToWindow(new Rect2D(b.X - 20, b.Y - 10, b.Width + 40, b.Height));
        var record = Assert.Single(ui.Drawn, d => d.SpriteName == "ring");
        Assert.Equal(want, record.Rect);
        // Over everything of its card, neighbours drawn after the control included; under the canvas above.
        int at = ui.Drawn.ToList().IndexOf(record);
        // Five records are drawn: "first", "second" and "after" at 0 to 2, the ring at 3, and the
        // higher canvas's image at 4.
        Assert.Equal((4, 3), (ui.Drawn.Count - 1, at));

        // The press lands in the canvas's corner, away from the controls. It hides the ring but
        // leaves the focus in place.
        ui.Backend.PointerDown(ui.ToWindow(new Vector2(0, 0)));
        ui.Frames(1);
        Assert.False(Focus.Shown);
        Assert.DoesNotContain(ui.Drawn, d => d.SpriteName == "ring");
        Assert.Same(second, Focus.Focused);
    }
}
