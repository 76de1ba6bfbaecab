using Rollway.Platform.Core;
using Rollway.Platform.UI;

namespace Rollway.Screens;

/// <summary>
/// Dims the game behind the game-over card: as dark as the card is far up, so the veil comes and goes with
/// the card's slide, and nothing of it shows while the card waits below the screen.
/// </summary>
public sealed class LostVeil : Component
{
    /// <summary>Alpha of the veil behind the card when it is fully up.</summary>
    public const float Darkest = 0.32f;

    /// <summary>The game-over panel's rectangle, parked this far below its place.</summary>
    public UiRect panel = null!;
    public float darkest = Darkest;

    private const float ParkedDistance = 1000;

    private Image? image;

    protected override void OnCreated() => image = SceneObject.GetComponent<Image>();

    /// <summary>After the tweens of the frame have moved the card.</summary>
    protected override void OnPostFrame()
    {
        if (image is null) return;
        float up = panel.SceneObject.ActiveInHierarchy ? 1 - Math.Clamp(MathF.Abs(panel.AnchoredPosition.Y) / ParkedDistance, 0, 1) : 0;
        image.Color = image.Color.WithAlpha(darkest * up);
    }
}
