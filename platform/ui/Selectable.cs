using Rollway.Platform.Core;

namespace Rollway.Platform.UI;

/// <summary>
/// A control: it takes a press, tracks it, and acts on release over itself. Its look (a tint over everything
/// drawn inside it) shows whether it is pressed or disabled.
/// </summary>
public abstract class Selectable : Component
{
    private bool interactable = true;
    private int presses;
    private Image? targetImage;

    /// <summary>The enabled flag: a disabled control answers nothing, looks dimmed and faded, and still covers what lies under it.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (value == interactable) return;
            interactable = value;
            if (!value) ReleaseAll();
            else LookChanged();
        }
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    public bool IsPressed => presses > 0;

    /// <summary>
    /// The control the keys' focus goes to when its card comes up. While it does not answer, its card is still
    /// coming or going, and the keys press nothing on its canvas.
    /// </summary>
    public bool FocusFirst { get; set; }

    /// <summary>The image whose sprite shows the control's looks; the image on the control's own object unless set.</summary>
    public Image? TargetImage
    {
        get => targetImage ??= SceneObject.GetComponent<Image>();
        set
        {
            targetImage = value;
            LookChanged();
        }
    }

    /// <summary>Shown on the target image while the control is pressed; then the pressed tint is not applied.</summary>
    public Sprite? PressedSprite { get; set; }

    public UiRect Rect => SceneObject.GetComponent<UiRect>()
        ?? throw new InvalidOperationException(GetType().Name + " on " + SceneObject.Name + " needs a UiRect on the same object.");

    /// <summary>The tint of the look it shows now.</summary>
    internal Color LookTint => !interactable ? DisabledTint : IsPressed && CurrentPressedSprite is null ? PressedTint : NormalTint;

    /// <summary>The sprite of the pressed look in the control's present state.</summary>
    protected virtual Sprite? CurrentPressedSprite => PressedSprite;

    /// <summary>Grows each time every press is called off (the control was disabled or hidden): older presses give no click.</summary>
    internal int PressEpoch { get; private set; }

    internal void Press()
    {
        presses++;
        LookChanged();
    }

    internal void Release()
    {
        if (presses == 0) return;
        presses--;
        LookChanged();
    }

    /// <summary>A press that ended in a release over the control.</summary>
    internal void Click() => OnClick();

    protected abstract void OnClick();

    /// <summary>Puts the pressed sprite up on the target image while pressed, and takes it down after.</summary>
    protected void LookChanged()
    {
        var target = TargetImage;
        if (target is not null) target.OverrideSprite = IsPressed ? CurrentPressedSprite : null;
    }

    protected override void OnDeactivated() => ReleaseAll();

    private void ReleaseAll()
    {
        presses = 0;
        PressEpoch++;
        LookChanged();
    }

    protected void CopySelectableSettings(Selectable source, CloneMap map)
    {
        interactable = source.interactable;
        NormalTint = source.NormalTint;
        PressedTint = source.PressedTint;
        DisabledTint = source.DisabledTint;
        PressedSprite = source.PressedSprite;
        FocusFirst = source.FocusFirst;
        targetImage = source.targetImage is null ? null : map.Remap(source.targetImage);
    }
}
