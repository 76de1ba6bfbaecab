using Rollway.Platform.Core;

namespace Rollway.Platform.UI;

/// <summary>A control that clicks when a press on it is released over it.</summary>
public sealed class Button : Selectable
{
    public event Action? Clicked;

    public void RemoveAllClickHandlers() => Clicked = null;

    protected override void OnClick() => Clicked?.Invoke();

    protected override void CopySettingsFrom(Component source, CloneMap map) => CopySelectableSettings((Button)source, map);
}
