using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.Text;

namespace Rollway.Platform.UI;

/// <summary>
/// The scene's interface: its canvases, their layout once per frame, their drawing through the backend's 2D
/// layer, the routing of pointer presses and releases to the top-most control under the pointer, and the
/// keys' focus (<see cref="Focus"/>).
/// </summary>
public sealed class UiSystem : IPointerRouter
{
    private const int MaxPointers = 16;

    private readonly Scene scene;
    private readonly List<Canvas> canvases = new(4);
    private readonly HeldPress[] pressed = new HeldPress[MaxPointers];

    internal UiSystem(Scene scene)
    {
        this.scene = scene;
        Focus = new UiFocus(scene, this);
    }

    /// <summary>The control the keys and the pad press, and its ring.</summary>
    public UiFocus Focus { get; }

    /// <summary>The language of the texts whose style names none: the one of the string file the player reads.</summary>
    public string TextLanguage
    {
        get => textLanguage;
        set => textLanguage = value ?? throw new ArgumentNullException(nameof(value));
    }

    private string textLanguage = "en";

    /// <summary>Lays out a text of this interface, in <see cref="TextLanguage"/> when its style names no language.</summary>
    public void Layout(ReadOnlySpan<char> text, in TextStyle style, Vector2 box, TextLayout into)
    {
        var set = style;
        set.Language ??= textLanguage;
        scene.Backend.Text.Layout(text, in set, box, into);
    }

    /// <summary>How the canvas sat in the window at the last layout.</summary>
    public CanvasFit Fit { get; private set; } = CanvasFit.For(540, 960);

    /// <summary>The active canvases, lowest sort order first.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>An active modal canvas holds the pointer, the touches and the back key.</summary>
    public bool ModalActive
    {
        get
        {
            for (int i = 0; i < canvases.Count; i++)
            {
                if (canvases[i].Modal) return true;
            }
            return false;
        }
    }

    bool IPointerRouter.HoldsInput => ModalActive;

    internal void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    // ---- Layout ----------------------------------------------------------------------------------------

    internal void Layout(IWindowSurface window)
    {
        Fit = CanvasFit.For(window.Width, window.Height);
        SortCanvases();
        var whole = Fit.WindowRect;
        for (int i = 0; i < canvases.Count; i++)
        {
            var root = canvases[i].SceneObject;
            var rect = root.GetComponent<UiRect>();
            rect?.PlaceAsRoot(whole);
            AfterLayout(root);
            LayoutChildren(root.Transform, whole, UiSpace.Identity);
        }
        Focus.Refresh();
    }

    private void LayoutChildren(Transform parent, Rect2D parentBounds, UiSpace parentSpace)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (!child.ActiveSelf) continue;
            var rect = child.GetComponent<UiRect>();
            if (rect is null)
            {
                // An object without a rectangle only groups: its children are laid out in its parent's.
                LayoutChildren(child.Transform, parentBounds, parentSpace);
                continue;
            }
            rect.Place(parentBounds, parentSpace);
            AfterLayout(child);
            LayoutChildren(child.Transform, rect.LocalBounds, rect.Space);
        }
    }

    /// <summary>A label lays its text out here; one that fails is reported and the others are still laid out.</summary>
    private void AfterLayout(SceneObject obj)
    {
        var graphic = obj.GetComponent<Graphic>();
        if (graphic is null) return;
        try
        {
            graphic.AfterLayout();
        }
        catch (Exception e)
        {
            scene.Report(e, graphic.GetType().Name + " on " + obj.Name + " (layout)");
        }
    }

    /// <summary>An insertion sort, stable and without allocation: sort orders can change at any time.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Order < b.Order);

    // ---- Drawing -------------------------------------------------------------------------------------

    /// <summary>Draws every canvas as the last layout placed it: parents before children, later siblings on top.</summary>
    public void Draw(IScreen2D screen)
    {
        screen.Begin();
        for (int i = 0; i < canvases.Count; i++)
        {
            DrawTree(canvases[i].SceneObject, Color.White, screen);
            // The ring over all of its card, so that no neighbour's rim hides it; under the canvases above.
            if (ReferenceEquals(Focus.Scope, canvases[i]) && Focus.Focused is { } focused && Focus.RingOn(focused, out var ring))
            {
                DrawRing(focused, ring, TintAround(focused), screen);
            }
        }
        screen.End();
    }

    private void DrawTree(SceneObject obj, Color tint, IScreen2D screen)
    {
        var control = obj.GetComponent<Selectable>();
        if (control is not null) tint *= control.LookTint;
        obj.GetComponent<Graphic>()?.Draw(screen, Fit, tint);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (child.ActiveSelf) DrawTree(child, tint, screen);
        }
    }

    /// <summary>The looks of the controls that hold <paramref name="control"/>, as its drawing had them.</summary>
    private static Color TintAround(Selectable control)
    {
        var tint = Color.White;
        for (var obj = control.SceneObject.Parent; obj is not null; obj = obj.Parent)
        {
            if (obj.GetComponent<Selectable>() is { } holder) tint *= holder.LookTint;
        }
        return tint;
    }

    /// <summary>The focus ring over the control, in the tint of what holds the control.</summary>
    private void DrawRing(Selectable control, in FocusRing ring, Color tint, IScreen2D screen)
    {
        var b = control.Rect.Bounds;
        var scale = control.Rect.EffectiveScale;
        float sx = MathF.Abs(scale.X);
        float sy = MathF.Abs(scale.Y);
        var rect = new Rect2D(b.X - (ring.Left * sx), b.Y - (ring.Top * sy), b.Width + ((ring.Left + ring.Right) * sx), b.Height + ((ring.Top + ring.Bottom) * sy));
        if (rect.Width <= 0 || rect.Height <= 0 || tint.A <= 0) return;
        float borderScale = Fit.Scale * MathF.Min(sx, sy) / ring.Sprite.PixelsPerUnit;
        screen.DrawSprite(ring.Sprite, Fit.ToWindow(rect), tint, borderScale);
    }

    // ---- Hit testing -----------------------------------------------------------------------------------

    /// <summary>The top-most graphic that takes the pointer at this canvas point, if any.</summary>
    public Graphic? TargetAt(Vector2 canvasPoint)
    {
        bool modal = ModalActive;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (modal && !canvases[i].Modal) continue;
            var hit = TopTarget(canvases[i].SceneObject, canvasPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The control that answers a press at this canvas point: the one the top-most target belongs to, if it is enabled.</summary>
    public Selectable? ControlAt(Vector2 canvasPoint)
    {
        var target = TargetAt(canvasPoint);
        for (var obj = target?.SceneObject; obj is not null; obj = obj.Parent)
        {
            var control = obj.GetComponent<Selectable>();
            if (control is not null) return control.Interactable ? control : null;
            if (obj.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private static Graphic? TopTarget(SceneObject obj, Vector2 point)
    {
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].Owner;
            if (!child.ActiveSelf) continue;
            var hit = TopTarget(child, point);
            if (hit is not null) return hit;
        }
        var graphic = obj.GetComponent<Graphic>();
        return graphic is not null && graphic.RaycastTarget && graphic.Rect.Bounds.Contains(point) ? graphic : null;
    }

    // ---- Pointer -------------------------------------------------------------------------------------

    void IPointerRouter.PointerDown(in InputEvent e)
    {
        Focus.PointerUsed();
        if ((uint)e.PointerId >= MaxPointers) return;
        var control = ControlAt(Fit.ToCanvas(e.Position));
        Drop(e.PointerId);
        if (control is null) return;
        pressed[e.PointerId] = new HeldPress(control, control.PressEpoch);
        control.Press();
    }

    void IPointerRouter.PointerUp(in InputEvent e)
    {
        if ((uint)e.PointerId >= MaxPointers) return;
        var held = pressed[e.PointerId];
        if (held.Control is not { } control) return;
        Drop(e.PointerId);
        if (held.Epoch != control.PressEpoch || !ReferenceEquals(ControlAt(Fit.ToCanvas(e.Position)), control)) return;
        try
        {
            control.Click();
        }
        catch (Exception ex)
        {
            scene.Report(ex, control.GetType().Name + " on " + control.SceneObject.Name + " (click)");
        }
    }

    bool IPointerRouter.KeyDown(in InputEvent e) => Focus.Key(in e);

    private void Drop(int pointerId)
    {
        var held = pressed[pointerId];
        if (held.Control is not null && held.Epoch == held.Control.PressEpoch) held.Control.Release();
        pressed[pointerId] = default;
    }

    private readonly record struct HeldPress(Selectable? Control, int Epoch);
}
