namespace Rollway.SceneSetup;

/// <summary>
/// How a text is set in its slot: the fields of the labels' text style, as plain numbers. Size and MinSize are in
/// canvas units; LineSpacing is a multiple of the font's line height, 0 meaning 1.
/// </summary>
public readonly record struct TextSlotStyle(float Size, bool Bold, bool Wrap, bool ShrinkToFit, float MinSize, float LineSpacing = 0);
