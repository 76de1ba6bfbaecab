using Rollway.Platform.Core;

namespace Rollway.Platform.UI;

/// <summary>A picture of the interface: a plain rectangle of its colour.</summary>
public sealed class Image : Graphic
{
    public Image() => RaycastTarget = true;

    internal override void Draw(IScreen2D screen, in CanvasFit fit, Color tint)
    {
        var bounds = Rect.Bounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        var color = Color * tint;
        if (color.A <= 0) return;
        screen.FillRect(fit.ToWindow(bounds), color);
    }

    protected override void CopySettingsFrom(Component source, CloneMap map) => CopyGraphicSettings((Image)source);
}
