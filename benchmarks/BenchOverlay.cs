/*
 * Builds a small score panel on a canvas of its own and advances it from the frame callback. Add
 * creates the objects, puts the component on the canvas and hands it the label; OnFrame writes to
 * that label, so an instance is usable only when it comes from Add. The sprites come from one art
 * set, held in a static field and shared between overlays.
 */
using System.Numerics;
using Rollway.Assets.Art;
using Rollway.Platform.Core;
using Rollway.Platform.Text;
using Rollway.Platform.UI;

namespace Rollway.Bench;

/// <summary>
/// The interface a run shows, until the screens stand: a score label that changes twice a second beside a
/// count box with its coin, on a canvas of the bench's own.
/// </summary>
internal sealed class BenchOverlay : Component
{
    private Label label = null!;
    private float elapsed;
    private int score;

    public static BenchOverlay Add(Scene scene)
    {
        var art = Art.Value;
        var canvas = Canvas.Create(scene, "bench overlay");
        var box = scene.CreateObject("count box", canvas.SafeArea.SceneObject).AddComponent<UiRect>();
        box.AnchoredPosition = new Vector2(0, 560);
        box.Size = new Vector2(300, art.CountBox.Size.Y);
        box.SceneObject.AddComponent<Image>().Sprite = art.CountBox;
        var coin = scene.CreateObject("coin", box.SceneObject).AddComponent<UiRect>();
        coin.AnchoredPosition = new Vector2(-100, 0);
        coin.SceneObject.AddComponent<Image>().Sprite = art.Coin;
        // The coin is given no size by hand, it takes the sprite's, so the sprite has to be set
        // before this call.
        coin.SceneObject.GetComponent<Image>()!.SetNativeSize();
        var text = scene.CreateObject("score", box.SceneObject).AddComponent<UiRect>();
        text.AnchoredPosition = new Vector2(30, 0);
        text.Size = new Vector2(200, 60);
        var overlay = canvas.SceneObject.AddComponent<BenchOverlay>();
        overlay.label = text.SceneObject.AddComponent<Label>();
        overlay.label.Style = new TextStyle { Size = 44, Weight = FontWeight.Bold, Align = TextAlign.Center, VAlign = TextVAlign.Middle };
        overlay.label.Color = Color.FromBytes(40, 44, 52);
        overlay.label.SetText(0);
        return overlay;
    }

    private static readonly Lazy<UiArt> Art = new(() => UiArt.Create());

    protected override void OnFrame()
    {
        // Time past the half second is dropped, not carried over: with frames of 0.2 s the score
        // changes every 0.6 s.
        elapsed += Scene.Clock.FrameDelta;
        if (elapsed < 0.5f) return;
        elapsed = 0;
        label.SetText(++score);
    }
}
