/*
 * Checks how the canvas is fitted to a window and how rectangles are placed on it. Three spaces
 * are involved: window units, canvas units with a safe area of 720 by 1280 and y pointing down,
 * and anchors and anchored positions with y pointing up. CanvasFit converts between the first two,
 * and a frame has to run before Bounds holds a new layout. Window sizes differ between tests, so
 * each one that needs a scene makes its own UiFixture and disposes of it.
 */
using System.Numerics;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.Tweens;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tests.UI;

[Collection(SceneCollection.Name)]
public sealed class UiLayoutTests
{
    private static void Near(Rect2D expected, Rect2D actual)
        => Assert.True(Vector2.Distance(expected.Min, actual.Min) < 1e-3f && Vector2.Distance(expected.Size, actual.Size) < 1e-3f,
            "expected " + expected + ", got " + actual);

    private static void Near(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);

    /// <summary>
    /// The rows follow scale = min(width / 720, height / 1280), with the space left over split
    /// evenly on both sides. For 1280 by 720 the scale is 0.5625, the area is 405 wide and the
    /// offset is (1280 - 405) / 2 = 437.5.
    /// </summary>
    [Theory]
    // Portrait at the reference shape: the canvas fills the window.
    [InlineData(540, 960, 0.75f, 0, 0, 360, 640, 270, 480)]
    [InlineData(540, 960, 0.75f, 0, 0, 720, 1280, 540, 960)]
    // Landscape: the reference area stands in the middle, with the scene on both sides.
    [InlineData(1280, 720, 0.5625f, 437.5f, 0, 0, 0, 437.5f, 0)]
    [InlineData(1280, 720, 0.5625f, 437.5f, 0, 720, 1280, 842.5f, 720)]
    // The smallest window, and a phone taller than the reference shape.
    [InlineData(200, 300, 0.234375f, 15.625f, 0, 720, 0, 184.375f, 0)]
    [InlineData(200, 300, 0.234375f, 15.625f, 0, 360, 1280, 100, 300)]
    [InlineData(1080, 2400, 1.5f, 0, 240, 0, 1280, 0, 2160)]
    public void The_canvas_fits_the_window_and_a_point_of_it_lands_where_it_should(
        int width, int height, float scale, float offsetX, float offsetY, float cx, float cy, float wx, float wy)
    {
        var fit = CanvasFit.For(width, height);
        Assert.Equal(scale, fit.Scale, 5);
        Near(new Vector2(offsetX, offsetY), fit.Offset);
        Near(new Vector2(wx, wy), fit.ToWindow(new Vector2(cx, cy)));
        Near(new Vector2(cx, cy), fit.ToCanvas(new Vector2(wx, wy)));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(200, 300)]
    public void A_background_stretches_over_the_whole_window_and_a_corner_badge_sits_in_the_safe_area(int width, int height)
    {
        using var ui = new UiFixture(width, height);
        // A child of the canvas itself and not of its safe area, so stretching it covers the
        // strips beside the safe area too.
        var back = ui.Scene.CreateObject("back", ui.Canvas.SceneObject).AddComponent<UiRect>();
        back.Stretch();
        back.SceneObject.AddComponent<Image>().Color = Color.Black;
        var badge = ui.Image("badge", ui.Safe, new Vector2(20, -30), new Vector2(100, 50));
        // Anchors and pivot all go to the top left corner. With y pointing up, (20, -30) then
        // means 20 to the right and 30 down.
        badge.Rect.AnchorMin = badge.Rect.AnchorMax = badge.Rect.Pivot = new Vector2(0, 1);
        ui.Frames(1);

        var fit = CanvasFit.For(width, height);
        Near(new Rect2D(0, 0, width, height), Find(ui.Drawn, Color.Black).Rect);
        // In the 540 by 960 window, with a scale of 0.75 and no offset, this is (15, 22.5) with a
        // size of 75 by 37.5.
        var expected = new Rect2D(fit.Offset.X + (20 * fit.Scale), fit.Offset.Y + (30 * fit.Scale), 100 * fit.Scale, 50 * fit.Scale);
        Near(expected, Find(ui.Drawn, Color.White).Rect);
        // In canvas units the safe area stays the same whatever the window.
        Near(new Rect2D(0, 0, 720, 1280), ui.Safe.Bounds);
    }

    /// <summary>
    /// Returns the first record in exactly this colour, so the colours in a test have to differ. It
    /// throws if there is none, which fails the test with a clear message.
    /// </summary>
    private static DrawRecord Find(IReadOnlyList<DrawRecord> drawn, Color color)
    {
        foreach (var d in drawn)
        {
            if (d.Color == color) return d;
        }
        throw new InvalidOperationException("nothing drawn in " + color);
    }

    /// <summary>
    /// Size is added to the span between the anchors: stretched over the whole area, -40 gives 720
    /// - 40 = 680. The pivot is the point of the rectangle that the anchored position places: in
    /// the bottom right row it lies at (710, 1270), so a rectangle of 100 by 50 starts at (610,
    /// 1220).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector3, Rect2D> Anchors => new()
    {
        // anchor min, anchor max, pivot, anchored position, size, scale => bounds on the 720 x 1280 safe area (y down)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), Vector3.One, new(310, 615, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 360), new(100, 50), Vector3.One, new(310, 255, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(0, 0), new(100, 50), Vector3.One, new(360, 590, 100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(100, 50), Vector3.One, new(20, 30, 100, 50) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), Vector3.One, new(610, 1220, 100, 50) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-40, -40), Vector3.One, new(20, 20, 680, 1240) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100), new(0, 80), Vector3.One, new(0, 100, 720, 80) },
        { new(0, 0), new(1, 0.5f), new(0.5f, 0.5f), new(0, 0), new(0, 0), Vector3.One, new(0, 640, 720, 640) },
        // The scale works about the pivot.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new(2, 2, 1), new(260, 590, 200, 100) },
        { new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(100, 50), new(2, 2, 1), new(20, 30, 200, 100) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0), new(0, 0), new(100, 50), new(0.5f, 0.5f, 1), new(335, 615, 50, 25) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), Vector3.Zero, new(360, 640, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Anchors_pivot_position_size_and_scale_place_the_rectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, Vector3 scale, Rect2D expected)
    {
        using var ui = new UiFixture();
        var rect = ui.Rect("r", ui.Safe, position, size);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.Transform.LocalScale = scale;
        ui.Frames(1);
        // Bounds are in canvas units, so the fixture's window scale of 0.75 does not enter into
        // the expected values.
        Near(expected, rect.Bounds);
    }

    [Fact]
    public void Nested_scales_multiply_and_each_works_about_its_own_pivot()
    {
        using var ui = new UiFixture();
        var panel = ui.Rect("panel", ui.Safe, new Vector2(0, 0), new Vector2(400, 400));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = ui.Rect("child", panel, new Vector2(100, 0), new Vector2(40, 40));
        child.Transform.LocalScale = new Vector3(2, 2, 1);
        ui.Frames(1);

        // The panel's centre stays at (360, 640); the child's centre, 100 units right of it, comes 50 closer.
        Near(new Rect2D(260, 540, 200, 200), panel.Bounds);
        // The child's offset of 100 is halved by the panel, which puts its centre at (410, 640).
        // Its own scale of 2 and the panel's 0.5 cancel out, so it keeps its size of 40.
        Near(new Rect2D(390, 620, 40, 40), child.Bounds);
        Near(Vector2.One, child.EffectiveScale);
        // LocalBounds leaves both scales out: the centre is the full 100 to the right, at 460, so
        // the left edge is at 440.
        Near(new Rect2D(440, 620, 40, 40), child.LocalBounds);
    }

    [Fact]
    public void Tweens_of_anchored_position_scale_and_alpha_show_in_the_layout_and_the_drawing()
    {
        using var ui = new UiFixture();
        var image = ui.Image("logo", ui.Safe, new Vector2(0, 800), new Vector2(100, 100));
        ui.Scene.Tweens.AnchoredPosition(image.Rect, new Vector2(0, 360), 0.4f).SetEase(Ease.OutQuad);
        image.Transform.LocalScale = Vector3.Zero;
        ui.Scene.Tweens.Scale(image.SceneObject, Vector3.One, 0.4f);
        ui.Scene.Tweens.Alpha(image, 0, 0.4f);
        ui.Frames(1);
        // The position starts 800 above the centre, so the image's centre is at about 640 - 800 =
        // -160, and one frame does not bring it into view.
        Assert.True(image.Rect.Bounds.Center.Y < 0, "starts above the top edge");

        // By now the 0.4 s tweens are over. The centre is at 640 - 360 = 280 and the top edge at
        // 230, but with an alpha of zero nothing is drawn.
        ui.Frames(30);
        Near(new Rect2D(310, 230, 100, 100), image.Rect.Bounds);
        Assert.Empty(ui.Drawn);
        // White brings the alpha back. That the image is drawn again shows that the finished alpha
        // tween no longer writes to it.
        image.Color = Color.White;
        ui.Frames(1);
        Near(ui.Backend.Fit.ToWindow(new Rect2D(310, 230, 100, 100)), Assert.Single(ui.Drawn).Rect);
    }
}
