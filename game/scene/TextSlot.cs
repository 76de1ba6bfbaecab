using System.Numerics;
using Rollway.Platform.Text;
using Rollway.Platform.UI;
using Rollway.Services;

namespace Rollway.SceneSetup;

/// <summary>
/// Where the text of one string key sits on screen: its box in canvas units and its style and alignment, the very
/// ones its screen gives it, and the longest value the screen shows with it (a score), so that every translation
/// can be checked against the room it gets.
/// </summary>
public readonly record struct TextSlot(string Key, Vector2 Box, TextSlotStyle Style, string Value = "")
{
    /// <summary>The slot's style in the given language (a string-file code), aligned in its box as its screen aligns it.</summary>
    public TextStyle ToTextStyle(string? language = null) => Style.ToTextStyle(language);

    /// <summary>
    /// The longest text the slot shows in a language whose strings <paramref name="text"/> gives by key: the
    /// translation, or with a value, the translation and the value in the language's own label-value pattern.
    /// </summary>
    public string Longest(Func<string, string> text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Value.Length == 0 ? text(Key) : LabelValue.Format(text(LabelValue.Key), text(Key), Value);
    }

    /// <summary>One slot filled on the interface sheet: its language, its label and the shade of the slot's room.</summary>
    public sealed record Filled(string Language, TextSlot Slot, Label Label, Image Shade);
}

/// <summary>
/// How a text is set in its slot: the fields of the labels' text style, as plain numbers. Size and MinSize are in
/// canvas units; LineSpacing is a multiple of the font's line height, 0 meaning 1.
/// </summary>
public readonly record struct TextSlotStyle(float Size, bool Bold, bool Wrap, bool ShrinkToFit, float MinSize, float LineSpacing = 0,
    TextAlign Align = TextAlign.Center, TextVAlign VAlign = TextVAlign.Middle)
{
    /// <summary>The style as the text engine takes it.</summary>
    public TextStyle ToTextStyle(string? language = null) => new()
    {
        Size = Size,
        Weight = Bold ? FontWeight.Bold : FontWeight.Regular,
        Language = language,
        Align = Align,
        VAlign = VAlign,
        Wrap = Wrap,
        ShrinkToFit = ShrinkToFit,
        MinSize = MinSize,
        LineSpacing = LineSpacing,
    };
}
