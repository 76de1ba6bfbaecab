using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Platform.UI;

/// <summary>
/// The root of an interface tree. Its rectangle is the whole window in canvas units, so backgrounds can stretch
/// over everything; its <see cref="SafeArea"/> is the 720 x 1280 reference area, centred, that holds the panels.
/// </summary>
public sealed class Canvas : Component
{
    private UiRect? safeArea;

    /// <summary>Canvases draw in ascending order and the highest answers the pointer first; equal ones by creation.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// While an active modal canvas exists, the pointer reaches only the controls of modal canvases, touches are
    /// not the game's, and the back key is held back from it (the modal's owner reads it with KeyWentDown).
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>Its controls take the keys' focus; off for a canvas whose keys are the game's (a run's, where Space steers).</summary>
    public bool TakesFocus { get; set; } = true;

    public UiRect Rect => SceneObject.GetComponent<UiRect>()
        ?? throw new InvalidOperationException("The canvas " + SceneObject.Name + " needs a UiRect on the same object.");

    /// <summary>The centred reference area of 720 x 1280 units, whatever the window's shape.</summary>
    public UiRect SafeArea => safeArea ?? throw new InvalidOperationException("The canvas " + SceneObject.Name + " was not made by Canvas.Create and has no safe area.");

    /// <summary>A canvas on a new root object, with its safe area as the one child.</summary>
    public static Canvas Create(Scene scene, string name, int sortOrder = 0)
    {
        var root = scene.CreateObject(name);
        root.AddComponent<UiRect>();
        var safe = scene.CreateObject("safe area", root).AddComponent<UiRect>();
        safe.Size = new Vector2(CanvasFit.ReferenceWidth, CanvasFit.ReferenceHeight);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.safeArea = safe;
        return canvas;
    }

    internal long Order => Sequence;

    protected override void OnActivated() => Scene.Ui.Add(this);

    protected override void OnDeactivated() => Scene.Ui.Remove(this);

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (Canvas)source;
        SortOrder = s.SortOrder;
        Modal = s.Modal;
        TakesFocus = s.TakesFocus;
        safeArea = s.safeArea is null ? null : map.Remap(s.safeArea);
    }
}
