/*
 * Checks what the UI draws, in which order and in which tint, by reading the draw records of the
 * headless screen. Each thing gets its own colour, so the list of colours from Colors shows both
 * the order and the tints. Layout and drawing happen in a frame, so every check follows a call to
 * Frames.
 */
using System.Numerics;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tests.UI;

[Collection(SceneCollection.Name)]
public sealed class UiDrawingTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly List<string> clicks = [];

    public void Dispose() => ui.Dispose();

    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 1);

    [Fact]
    public void Parents_draw_before_children_later_siblings_on_top_and_canvases_by_sort_order()
    {
        // Created first but with the higher sort order, so its image has to come last in the
        // record.
        var over = Canvas.Create(ui.Scene, "over", sortOrder: 1);
        ui.Image("on top", over.SafeArea, Vector2.Zero, new Vector2(10, 10), Red);
        var panel = ui.Image("panel", ui.Safe, Vector2.Zero, new Vector2(400, 400), Blue);
        ui.Image("child", panel.Rect, Vector2.Zero, new Vector2(100, 100), Color.Black);
        ui.Image("sibling", ui.Safe, Vector2.Zero, new Vector2(50, 50), Color.White);
        ui.Frames(1);

        Assert.Equal([Blue, Color.Black, Color.White, Red], Colors());
        Assert.All(ui.Drawn, d => Assert.Equal(DrawKind.Rect, d.Kind));
    }

    [Fact]
    public void Hidden_and_fully_faded_things_are_not_drawn_and_the_record_is_of_the_last_frame_only()
    {
        var panel = ui.Image("panel", ui.Safe, Vector2.Zero, new Vector2(400, 400), Blue);
        ui.Image("child", panel.Rect, Vector2.Zero, new Vector2(100, 100), Red);
        ui.Frames(3);
        Assert.Equal(2, ui.Drawn.Count);

        // An alpha of zero hides only the panel itself and its child is still drawn, whereas
        // deactivating the object below takes the child away too.
        panel.Color = Blue.WithAlpha(0);
        ui.Frames(1);
        Assert.Equal([Red], Colors());
        panel.SceneObject.SetActive(false);
        ui.Frames(1);
        Assert.Empty(ui.Drawn);
    }

    [Fact]
    public void A_control_shows_its_pressed_and_disabled_looks_over_everything_inside_it()
    {
        var button = ui.Button("button", ui.Safe, Vector2.Zero, new Vector2(200, 200), clicks);
        ui.Image("icon", button.Rect, Vector2.Zero, new Vector2(50, 50), Red);
        ui.Frames(1);
        Assert.Equal([Color.White, Red], Colors());

        // Bounds are in canvas units and the pointer in window units, hence the conversion. The
        // frame before has to run first, as it places the button.
        ui.Backend.PointerDown(ui.ToWindow(button.Rect.Bounds.Center));
        ui.Frames(1);
        // The button's image is white, so its drawn colour is the tint itself.
        Assert.Equal([button.PressedTint, Red * button.PressedTint], Colors());

        // The pointer is still down here, so the disabled look has to win over the pressed one.
        button.Interactable = false;
        ui.Frames(1);
        var dim = button.DisabledTint;
        Assert.Equal([dim, Red * dim], Colors());
        Assert.True(dim.A < 1 && dim.R < 1, "a disabled control looks dimmed and faded");
    }

    private List<Color> Colors()
    {
        var colors = new List<Color>();
        foreach (var d in ui.Drawn) colors.Add(d.Color);
        return colors;
    }
}
