using Rollway.Platform.Core;

namespace Rollway.Platform.UI;

/// <summary>Something of the interface that is drawn in its object's <see cref="UiRect"/>: an image or a label.</summary>
public abstract class Graphic : Component, IColorTarget
{
    private UiRect? rect;

    /// <summary>Colour with alpha; tweens of alpha and colour change it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a pointer can hit it. A hit reaches the control the graphic belongs to, and covers whatever lies beneath.</summary>
    public bool RaycastTarget { get; set; }

    public UiRect Rect => rect ??= SceneObject.GetComponent<UiRect>()
        ?? throw new InvalidOperationException(GetType().Name + " on " + SceneObject.Name + " needs a UiRect on the same object.");

    /// <summary>Called after the layout of its rectangle, before drawing.</summary>
    internal virtual void AfterLayout() { }

    /// <summary>Draws itself, its colour multiplied by <paramref name="tint"/> (the looks of the controls it sits in).</summary>
    internal abstract void Draw(IScreen2D screen, in CanvasFit fit, Color tint);

    protected void CopyGraphicSettings(Graphic source)
    {
        Color = source.Color;
        RaycastTarget = source.RaycastTarget;
    }
}
