using Rollway.Platform.Core;

namespace Rollway.Platform.UI;

/// <summary>A switch: a click flips it, and every change of state raises <see cref="ValueChanged"/> once.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private Graphic? onGraphic;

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
    }

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (Toggle)source;
        CopySelectableSettings(s);
        isOn = s.isOn;
        onGraphic = s.onGraphic is null ? null : map.Remap(s.onGraphic);
    }
}
