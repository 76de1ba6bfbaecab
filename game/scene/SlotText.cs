using Rollway.Platform.Text;

namespace Rollway.SceneSetup;

/// <summary>How a label sets the text of a slot: the slot's style as the text engine takes it, and the text with its suffix.</summary>
public static class SlotText
{
    /// <summary>The slot's style in the given language (a string-file code), centred in its box as labels are.</summary>
    public static TextStyle Style(in TextSlot slot, string language)
    {
        var s = slot.Style;
        return new TextStyle
        {
            Size = s.Size,
            Weight = s.Bold ? FontWeight.Bold : FontWeight.Regular,
            Language = language,
            Align = TextAlign.Center,
            VAlign = TextVAlign.Middle,
            Wrap = s.Wrap,
            ShrinkToFit = s.ShrinkToFit,
            MinSize = s.MinSize,
            LineSpacing = s.LineSpacing,
        };
    }

    /// <summary>The longest text the slot shows for a translation: the translation and what the screen appends to it.</summary>
    public static string Longest(in TextSlot slot, string translation) => translation + slot.Suffix;
}
