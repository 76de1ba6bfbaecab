using System.Numerics;
using Rollway.Platform.Text;
using Rollway.Platform.UI;

namespace Rollway.SceneSetup;

/// <summary>
/// Where the text of one string key sits on screen: its box in canvas units, its style, and what the screen
/// appends to it (the longest such text), so that every translation can be checked against the room it gets.
/// </summary>
public readonly record struct TextSlot(string Key, Vector2 Box, TextSlotStyle Style, string Suffix = "")
{
    /// <summary>The slot's style in the given language (a string-file code), centred in its box as labels are.</summary>
    public TextStyle ToTextStyle(string language) => Style.ToTextStyle(language: language);

    /// <summary>The longest text the slot shows for a translation: the translation and what the screen appends to it.</summary>
    public string Longest(string translation) => translation + Suffix;

    /// <summary>One slot filled on the interface sheet: its language, its label and the shade of the slot's room.</summary>
    public sealed record Filled(string Language, TextSlot Slot, Label Label, Image Shade);
}

/// <summary>
/// How a text is set in its slot: the fields of the labels' text style, as plain numbers. Size and MinSize are in
/// canvas units; LineSpacing is a multiple of the font's line height, 0 meaning 1.
/// </summary>
public readonly record struct TextSlotStyle(float Size, bool Bold, bool Wrap, bool ShrinkToFit, float MinSize, float LineSpacing = 0)
{
    /// <summary>The style as the text engine takes it, aligned in its box as given (centred by default).</summary>
    public TextStyle ToTextStyle(TextAlign align = TextAlign.Center, TextVAlign valign = TextVAlign.Middle, string? language = null) => new()
    {
        Size = Size,
        Weight = Bold ? FontWeight.Bold : FontWeight.Regular,
        Language = language,
        Align = align,
        VAlign = valign,
        Wrap = Wrap,
        ShrinkToFit = ShrinkToFit,
        MinSize = MinSize,
        LineSpacing = LineSpacing,
    };
}
