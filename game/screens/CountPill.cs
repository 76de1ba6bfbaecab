using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.Text;
using Rollway.Platform.UI;

namespace Rollway.Screens;

/// <summary>
/// The coin count's white capsule, as wide as what it holds: the coin at its left end, the number after it and a
/// rounded end just past the number, never a stretch of empty white.
/// </summary>
public sealed class CountPill : Component
{
    public UiRect coin = null!;
    public Label count = null!;

    /// <summary>The capsule's sprite margins for its shadow, left and right, in canvas units.</summary>
    public float marginLeft;
    public float marginRight;

    /// <summary>From the capsule's left edge to the coin's centre, and from the coin's edge to the number.</summary>
    public const float CoinInset = 42;
    public const float Gap = 10;

    /// <summary>From the number's end to the capsule's right edge: the rounded end's room.</summary>
    public const float EndRoom = 30;

    private readonly TextLayout measure = new();
    private UiRect box = null!;

    protected override void OnCreated() => box = SceneObject.GetComponent<UiRect>()!;

    /// <summary>The body's width now, without the shadow's room.</summary>
    public float BodyWidth => box.Size.X - marginLeft - marginRight;

    /// <summary>Fits the capsule to the number the count shows now. Called when the number changes, not per frame.</summary>
    public void Fit()
    {
        var textBox = count.Rect.Size;
        Scene.Ui.Layout(count.Chars, count.Style, textBox, measure);
        float coinHalf = coin.Size.X / 2;
        float body = CoinInset + coinHalf + Gap + measure.Size.X + EndRoom;
        box.Size = new Vector2(body + marginLeft + marginRight, box.Size.Y);
        float centre = (marginLeft - marginRight) / 2;
        float left = centre - (body / 2);
        coin.AnchoredPosition = new Vector2(left + CoinInset, coin.AnchoredPosition.Y);
        count.Rect.AnchoredPosition = new Vector2(left + CoinInset + coinHalf + Gap + (textBox.X / 2), count.Rect.AnchoredPosition.Y);
    }
}
