namespace Rollway.Platform.UI;

/// <summary>
/// How a control shows the keys' focus: a sprite over it, on the control's rectangle grown by these edges
/// (canvas units, before the control's scale; a negative edge comes inside), so that it rings the face the
/// control's picture draws rather than the picture's shadow and lip.
/// </summary>
public readonly record struct FocusRing(Sprite Sprite, float Left, float Top, float Right, float Bottom);
