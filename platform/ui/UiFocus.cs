using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.Input;

namespace Rollway.Platform.UI;

/// <summary>
/// The keys' focus: one control of the card on top, which Enter, Space and a pad's A press and the arrows, the
/// D-pad and Tab move. The card on top is the highest canvas (of the modal ones while one is up) that has any
/// control showing; its controls that answer are the ones the focus goes between, by where they stand. When a
/// card comes up the focus goes to its <see cref="Selectable.FocusFirst"/> control, else to the first in
/// reading order. Its ring shows once the player presses or moves it with a key or a pad, and goes when they
/// use the pointer.
/// </summary>
public sealed class UiFocus
{
    /// <summary>Real seconds a control pressed by a key shows its pressed look.</summary>
    public const double PressedLookSeconds = 0.12;

    private readonly Scene scene;
    private readonly UiSystem ui;
    private readonly List<Selectable> candidates = new(16);
    private Canvas? scope;
    private Selectable? first;
    private Selectable? focused;
    private Selectable? flashed;
    private int flashEpoch;
    private double flashUntil;

    internal UiFocus(Scene scene, UiSystem ui)
    {
        this.scene = scene;
        this.ui = ui;
    }

    /// <summary>The control the keys press now; null while the card on top has none that answers (it is coming or going).</summary>
    public Selectable? Focused => focused;

    /// <summary>The ring is up: the player's last press was a key or a pad's button, not the pointer.</summary>
    public bool Shown { get; private set; }

    /// <summary>The ring a control shows the focus with; without one (or for a control it gives none) no ring is drawn.</summary>
    public Func<Selectable, FocusRing?>? Rings { get; set; }

    /// <summary>The canvas the focus lives on now.</summary>
    public Canvas? Scope => scope;

    /// <summary>Finds the card on top and keeps the focus on one of its controls; after every layout and before every key.</summary>
    internal void Refresh()
    {
        EndPressedLook(due: true);
        candidates.Clear();
        first = null;
        Canvas? top = null;
        bool modal = ui.ModalActive;
        var canvases = ui.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if ((modal && !canvas.Modal) || !canvas.TakesFocus) continue;
            if (Collect(canvas.SceneObject))
            {
                top = canvas;
                break;
            }
        }
        // The card's own first control is off: the card is still coming in or going, and takes no key.
        if (first is not null && !first.Interactable) candidates.Clear();
        if (!ReferenceEquals(top, scope))
        {
            scope = top;
            focused = null;
        }
        if (focused is null || !candidates.Contains(focused)) focused = Default();
    }

    /// <summary>The pointer was used: the ring goes until the next key.</summary>
    internal void PointerUsed() => Shown = false;

    internal bool Key(in InputEvent e)
    {
        // The back key and the pause are not the focus's, and show no ring: the built-in player and the tour press back too.
        if (e.Key is InputKey.Back or InputKey.Pause) return false;
        bool wasShown = Shown;
        Shown = true;
        switch (e.Key)
        {
            case InputKey.Tap or InputKey.Confirm:
                Refresh();
                if (focused is null) return false;
                Press(focused);
                return true;
            case InputKey.Up:
                return Move(new Vector2(0, -1), wasShown);
            case InputKey.Down:
                return Move(new Vector2(0, 1), wasShown);
            case InputKey.Left:
                return Move(new Vector2(-1, 0), wasShown);
            case InputKey.Right:
                return Move(new Vector2(1, 0), wasShown);
            case InputKey.Next:
                return Step(1, wasShown);
            case InputKey.Previous:
                return Step(-1, wasShown);
            default:
                return false;
        }
    }

    /// <summary>The ring of the focused control, if it is <paramref name="control"/> and the ring is up.</summary>
    internal bool RingOn(Selectable control, out FocusRing ring)
    {
        ring = default;
        if (!Shown || !ReferenceEquals(control, focused) || Rings?.Invoke(control) is not { } r) return false;
        ring = r;
        return true;
    }

    /// <summary>Any control showing under <paramref name="obj"/>; the ones that answer and the first one are kept.</summary>
    private bool Collect(SceneObject obj)
    {
        bool any = false;
        var control = obj.GetComponent<Selectable>();
        if (control is not null)
        {
            any = true;
            var bounds = control.Rect.Bounds;
            if (control.Interactable && bounds.Width > 0 && bounds.Height > 0) candidates.Add(control);
            if (control.FocusFirst) first = control;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (child.ActiveSelf && Collect(child)) any = true;
        }
        return any;
    }

    private Selectable? Default()
    {
        if (first is not null && candidates.Contains(first)) return first;
        Selectable? best = null;
        foreach (var c in candidates)
        {
            if (best is null || ReadsBefore(c, best)) best = c;
        }
        return best;
    }

    /// <summary>
    /// The nearest control that way: straight ahead counts for more than off to the side, and one within 45
    /// degrees of the way is taken before any other. Hidden, the first key only shows where the focus is.
    /// </summary>
    private bool Move(Vector2 way, bool wasShown)
    {
        Refresh();
        if (focused is null) return false;
        if (!wasShown) return true;
        var from = focused.Rect.Bounds.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        bool bestInCone = false;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, focused)) continue;
            var d = c.Rect.Bounds.Center - from;
            float along = Vector2.Dot(d, way);
            if (along < 1) continue;
            float across = MathF.Abs((d.X * way.Y) - (d.Y * way.X));
            bool inCone = across <= along;
            float score = along + (2 * across);
            if ((inCone && !bestInCone) || (inCone == bestInCone && score < bestScore))
            {
                best = c;
                bestScore = score;
                bestInCone = inCone;
            }
        }
        if (best is not null) focused = best;
        return true;
    }

    /// <summary>The next or the one before in reading order, round from the last to the first.</summary>
    private bool Step(int by, bool wasShown)
    {
        Refresh();
        if (focused is null) return false;
        if (!wasShown) return true;
        // A handful of controls: sorted in place, with nothing allocated.
        for (int i = 1; i < candidates.Count; i++)
        {
            var c = candidates[i];
            int j = i - 1;
            while (j >= 0 && ReadsBefore(c, candidates[j]))
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = c;
        }
        int at = candidates.IndexOf(focused);
        focused = candidates[(at + by + candidates.Count) % candidates.Count];
        return true;
    }

    /// <summary>Rows from the top, each from the left; two controls whose middles are less than half the smaller's height apart share a row.</summary>
    private static bool ReadsBefore(Selectable a, Selectable b)
    {
        var ra = a.Rect.Bounds;
        var rb = b.Rect.Bounds;
        var ca = ra.Center;
        var cb = rb.Center;
        if (MathF.Abs(ca.Y - cb.Y) > MathF.Min(ra.Height, rb.Height) / 2) return ca.Y < cb.Y;
        return ca.X < cb.X;
    }

    /// <summary>A key's press: the click at once, and the pressed look for a moment, as under a finger.</summary>
    private void Press(Selectable control)
    {
        EndPressedLook(due: false);
        control.Press();
        flashed = control;
        flashEpoch = control.PressEpoch;
        flashUntil = scene.Clock.UnscaledTime + PressedLookSeconds;
        try
        {
            control.Click();
        }
        catch (Exception ex)
        {
            scene.Report(ex, control.GetType().Name + " on " + control.SceneObject.Name + " (key press)");
        }
    }

    private void EndPressedLook(bool due)
    {
        if (flashed is null || (due && scene.Clock.UnscaledTime < flashUntil)) return;
        // A control switched off meanwhile has let go of every press already.
        if (flashed.PressEpoch == flashEpoch) flashed.Release();
        flashed = null;
    }
}
