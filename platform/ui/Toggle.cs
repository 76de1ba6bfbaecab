using Rollway.Platform.Core;

namespace Rollway.Platform.UI;

/// <summary>
/// A switch: a click flips it, and every change of state raises <see cref="ValueChanged"/> once. It shows its
/// state with a sprite for on and one for off on its target image, or with a graphic shown while on.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private Graphic? onGraphic;
    private Sprite? onSprite;
    private Sprite? offSprite;

    public event Action<bool>? ValueChanged;

    /// <summary>Setting a new state raises <see cref="ValueChanged"/> once; setting the same state raises nothing.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (value == isOn) return;
            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Shown while the toggle is on, hidden while it is off.</summary>
    public Graphic? OnGraphic
    {
        get => onGraphic;
        set
        {
            onGraphic = value;
            ShowState();
        }
    }

    public Sprite? OnSprite
    {
        get => onSprite;
        set
        {
            onSprite = value;
            ShowState();
        }
    }

    public Sprite? OffSprite
    {
        get => offSprite;
        set
        {
            offSprite = value;
            ShowState();
        }
    }

    /// <summary>The pressed looks of each state; without them the pressed tint shows the press.</summary>
    public Sprite? OnPressedSprite { get; set; }

    public Sprite? OffPressedSprite { get; set; }

    protected override Sprite? CurrentPressedSprite => (isOn ? OnPressedSprite : OffPressedSprite) ?? PressedSprite;

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowState();
    }

    public void RemoveAllValueChangedHandlers() => ValueChanged = null;

    protected override void OnCreated() => ShowState();

    protected override void OnClick() => IsOn = !isOn;

    private void ShowState()
    {
        onGraphic?.SceneObject.SetActive(isOn);
        var sprite = isOn ? onSprite : offSprite;
        if (sprite is not null && TargetImage is { } target) target.Sprite = sprite;
        LookChanged();
    }

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (Toggle)source;
        CopySelectableSettings(s, map);
        isOn = s.isOn;
        onGraphic = s.onGraphic is null ? null : map.Remap(s.onGraphic);
        onSprite = s.onSprite;
        offSprite = s.offSprite;
        OnPressedSprite = s.OnPressedSprite;
        OffPressedSprite = s.OffPressedSprite;
    }
}
