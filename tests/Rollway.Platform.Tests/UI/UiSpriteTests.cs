/*
 * Checks what images, buttons and toggles draw once they are given sprites. Each test builds
 * controls, runs a frame and reads the fixture's list of drawn items, comparing sprite names,
 * colours and window rectangles. Pointer events change the look only after the next frame, so each
 * group of events is followed by one.
 */
using System.Numerics;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tests.UI;

[Collection(SceneCollection.Name)]
public sealed class UiSpriteTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly List<string> clicks = [];

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The fixed 1.5 is pixels per canvas unit, so a 90 by 60 sprite has a native size of 60 by 40.
    /// The buffer holds four bytes for each pixel.
    /// </summary>
    private static Sprite Art(string name, int width = 30, int height = 15, SpriteBorder border = default)
        => new(name, width, height, new byte[width * height * 4], 1.5f, border);

    [Fact]
    public void An_image_draws_its_sprite_over_its_rectangle_in_its_colour_and_can_take_the_sprite_s_own_size()
    {
        var image = ui.Image("card", ui.Safe, Vector2.Zero, new Vector2(300, 200), new Color(1, 1, 1, 0.5f));
        image.Sprite = Art("card", 90, 60, new SpriteBorder(20, 20, 20, 20));
        ui.Frames(1);
        var d = Assert.Single(ui.Drawn);
        Assert.Equal((DrawKind.Sprite, "card", new Color(1, 1, 1, 0.5f)), (d.Kind, d.SpriteName, d.Color));
        // A 300 by 200 rectangle centred on (360, 640) starts at 360 - 150 = 210 and 640 - 100 =
        // 540.
        Assert.Equal(ui.Backend.Fit.ToWindow(new Rect2D(210, 540, 300, 200)), d.Rect);

        image.SetNativeSize();
        ui.Frames(1);
        Assert.Equal(new Vector2(60, 40), image.Rect.Size);
    }

    [Fact]
    public void A_sprite_that_keeps_its_shape_is_drawn_as_large_as_fits_in_the_middle()
    {
        var image = ui.Image("logo", ui.Safe, Vector2.Zero, new Vector2(400, 100));
        image.Sprite = Art("logo", 300, 150);
        image.PreserveAspect = true;
        ui.Frames(1);
        // The sprite is twice as wide as high, so the height of 100 limits it to 200 by 100.
        // Centred, that starts at 360 - 100 = 260 and 640 - 50 = 590.
        Assert.Equal(ui.Backend.Fit.ToWindow(new Rect2D(260, 590, 200, 100)), Assert.Single(ui.Drawn).Rect);
    }

    [Fact]
    public void A_button_shows_its_pressed_sprite_while_held_and_a_toggle_its_on_and_off_sprites()
    {
        var button = ui.Button("play", ui.Safe, new Vector2(0, 300), new Vector2(200, 200), clicks);
        var image = button.SceneObject.GetComponent<Image>()!;
        image.Sprite = Art("play");
        button.PressedSprite = Art("play_pressed");
        var toggle = ui.Image("music", ui.Safe, new Vector2(0, -300), new Vector2(120, 120)).SceneObject.AddComponent<Toggle>();
        toggle.OnSprite = Art("music_on");
        toggle.OffSprite = Art("music_off");
        toggle.OnPressedSprite = Art("music_on_pressed");
        toggle.SetIsOnWithoutNotify(true);
        ui.Frames(1);
        Assert.Equal(["play", "music_on"], Names());

        ui.Backend.PointerDown(ui.ToWindow(button.Rect.Bounds.Center));
        ui.Frames(1);
        Assert.Equal(["play_pressed", "music_on"], Names());
        // With a pressed sprite set, the held button is drawn in plain white, with no tint on top.
        Assert.Equal(Color.White, ui.Drawn[0].Color);
        ui.Backend.PointerUp(ui.ToWindow(button.Rect.Bounds.Center));
        // The button's release and the toggle's press are handled in the same frame. The toggle is
        // still on while held, so it shows its on-pressed sprite, and it flips only on release.
        ui.Backend.PointerDown(ui.ToWindow(toggle.Rect.Bounds.Center));
        ui.Frames(1);
        Assert.Equal(["play", "music_on_pressed"], Names());
        ui.Backend.PointerUp(ui.ToWindow(toggle.Rect.Bounds.Center));
        ui.Frames(1);
        Assert.Equal(["play", "music_off"], Names());
        Assert.Equal(["play"], clicks);
        Assert.False(toggle.IsOn);
    }

    /// <summary>
    /// Keeps drawing order, so the button made first is expected before the toggle.
    /// </summary>
    private List<string?> Names()
    {
        var names = new List<string?>();
        foreach (var d in ui.Drawn) names.Add(d.SpriteName);
        return names;
    }
}
