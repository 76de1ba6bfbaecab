using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Platform.UI;

/// <summary>
/// A rectangle of the interface in canvas units (a reference space of 720 x 1280): anchors within the parent
/// rectangle, a pivot within itself, an offset from the anchor and a size. Scale is the transform's.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (UiRect)source;
        AnchorMin = s.AnchorMin;
        AnchorMax = s.AnchorMax;
        Pivot = s.Pivot;
        AnchoredPosition = s.AnchoredPosition;
        Size = s.Size;
    }
}
