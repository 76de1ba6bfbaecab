using Rollway.Screens;
using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using Rollway.Platform.UI;
using Rollway.Playfield;

namespace Rollway.Tests.Screens;

/// <summary>
/// Where the picture of the real game changes from one frame to the next, worked out as the window works it out to
/// draw only that: the interface's draws and the scene, taken down after every frame and held against the last.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class PictureChangeTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly GameFixture game = new(seed: TourCommand.DefaultSeed);
    private readonly RaylibScreen2D layer = new();
    private InterfaceRecord drawn = new();
    private InterfaceRecord drawnBefore = new();
    private ScenePicture scene = new();
    private ScenePicture sceneBefore = new();

    public void Dispose()
    {
        layer.Dispose();
        game.Dispose();
    }

    [Fact]
    public void Left_alone_the_home_screen_changes_only_where_the_start_button_swells()
    {
        game.UntilHomeIdle();
        Next();
        // The button at its largest: its rest size, swollen by the pulse, about its middle.
        var start = game.Home().startButton;
        var now = start.Rect.Bounds;
        float grow = HomePanel.PulseScale / start.SceneObject.Transform.LocalScale.X;
        var largest = new Rect2D(now.Center.X - (now.Width * grow / 2), now.Center.Y - (now.Height * grow / 2), now.Width * grow, now.Height * grow);
        var button = Around(largest, 2);
        for (int frame = 0; frame < 60; frame++)
        {
            var (inInterface, inScene, plan) = Next();
            Assert.False(plan || inInterface.All || inScene.All);
            Assert.NotEqual(0, inInterface.Count);
            for (int i = 0; i < inInterface.Count; i++) Assert.True(button.Holds(inInterface[i]), $"{inInterface[i]} lies on the start button {button}");
            // Between runs the pickups stand still: nothing of the scene is drawn again.
            Assert.True(inScene.IsEmpty, "the scene changed on the home screen");
        }
    }

    [Fact]
    public void Behind_the_quit_question_with_time_standing_still_nothing_changes_until_a_text_is_laid_out_again_in_its_place()
    {
        game.UntilHomeIdle();
        game.Back();
        game.Frames(30);
        Next();
        for (int frame = 0; frame < 30; frame++)
        {
            var (inInterface, inScene, plan) = Next();
            Assert.False(plan);
            Assert.True(inInterface.IsEmpty && inScene.IsEmpty, "nothing changed");
        }

        // The same label, its same layout in the same box: only its new glyphs tell the two frames apart.
        var label = game.Exit().text;
        label.Text = "Leave now?";
        var (changed, inSceneToo, _) = Next();
        Assert.True(inSceneToo.IsEmpty);
        Assert.NotEqual(0, changed.Count);
        var box = Around(label.Rect.Bounds, 0);
        for (int i = 0; i < changed.Count; i++) Assert.True(changed[i].Touches(box), $"{changed[i]} is where the label is");
    }

    [Fact]
    public void In_a_run_the_scene_changes_all_over_and_on_the_game_over_card_the_scene_is_hidden_where_the_card_is_opaque()
    {
        game.UntilHomeIdle();
        game.Press(game.Home().startButton);
        Next();
        for (int frame = 0; frame < 30; frame++) Assert.True(Next().InScene.All, "the camera follows the ball");

        game.HoldBall();
        GameController.GameOver();
        game.UntilLostShown();
        game.Frames(60);
        Next();
        var card = game.Lost().SceneObject.GetComponent<UiRect>()!.Bounds;
        var middle = Around(new Rect2D(card.Center.X - 40, card.Center.Y - 40, 80, 80), 0);
        var below = Around(new Rect2D(card.Center.X - 40, card.Y + card.Height + 40, 80, 80), 0);
        var close = game.Lost().closeButton.Rect.Bounds;
        var closeMiddle = Around(new Rect2D(close.Center.X - 5, close.Center.Y - 5, 10, 10), 0);
        var cover = Cover();
        Assert.True(drawnBefore.Hides(middle, cover), "the card's middle hides the scene");
        Assert.False(drawnBefore.Hides(below, cover), "below the card the veiled scene shows");
        Assert.False(drawnBefore.Hides(closeMiddle, cover), "a round button, its corners clear, is not taken for an opaque one");
    }

    /// <summary>Runs a frame and takes it down as the window does: where it differs from the frame before, and whether the interface's plan changed.</summary>
    private (Damage InInterface, Damage InScene, bool Plan) Next()
    {
        var planBefore = Cover();
        game.Frames(1);
        game.Scene.Ui.Draw(drawn);
        var plan = Cover(drawn);
        scene.Capture(game.Scene, Width, Height, smoothEdges: true, plan.Shade, plan.HidesScene);
        var inInterface = new Damage();
        var inScene = new Damage();
        drawn.Differences(drawnBefore, inInterface, Width, Height);
        scene.Differences(sceneBefore, inScene);
        (drawn, drawnBefore) = (drawnBefore, drawn);
        (scene, sceneBefore) = (sceneBefore, scene);
        return (inInterface, inScene, plan != planBefore);
    }

    /// <summary>The plan of the interface taken down last, as the window's 2D layer makes it.</summary>
    private InterfaceCover Cover(InterfaceRecord? record = null)
    {
        layer.DeferNext();
        (record ?? drawnBefore).PlayInto(layer);
        return layer.PlanCover(Width, Height);
    }

    private PixelRect Around(Rect2D canvas, int margin)
    {
        var r = game.Scene.Ui.Fit.ToWindow(canvas);
        return PixelRect.Around(r.X, r.Y, r.X + r.Width, r.Y + r.Height, margin);
    }

    /// <summary>Where each renderer of each pickup may draw, as the scene stands.</summary>
    private List<PixelRect> PickupReaches()
    {
        var camera = game.Scene.Rendering.MainCamera!;
        var clip = new ViewProjection(camera, Width / (float)Height).WorldToClip;
        var reaches = new List<PixelRect>();
        foreach (var obj in game.Scene.Objects)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<PickupSpin>() is null) continue;
            Collect(obj, clip, reaches);
        }
        return reaches;
    }

    private static void Collect(SceneObject obj, in Matrix4x4 clip, List<PixelRect> into)
    {
        if (obj.GetComponent<MeshRenderer>() is { Visible: true } r) into.Add(ScenePicture.Reach(r.Transform.LocalToWorld, clip, Width, Height).Within(Width, Height));
        foreach (var child in obj.Transform.Children) Collect(child.Owner, clip, into);
    }
}
