namespace Rollway.Platform.Text;

/// <summary>How a grapheme cluster takes part in line breaking.</summary>
internal enum BreakClass : byte
{
    /// <summary>Letters, digits, most symbols: no break inside a run of them.</summary>
    Alpha,
    /// <summary>Breaks after it; hangs at the end of a line and is never drawn.</summary>
    Space,
    /// <summary>A line ends here, wrapping or not.</summary>
    Newline,
    /// <summary>Other control characters: no width, not drawn.</summary>
    Control,
    /// <summary>Han and kana: a line may break before and after each.</summary>
    Ideographic,
    /// <summary>Closing punctuation, small kana and the like: never starts a line.</summary>
    NoStart,
    /// <summary>Opening punctuation: never ends a line.</summary>
    Open,
    /// <summary>A hyphen: a line may break after it, before a letter.</summary>
    Hyphen,
    /// <summary>A Thai vowel written before its consonant: never left at the end of a line.</summary>
    ThaiLeading,
    /// <summary>A Thai vowel or sign that follows its syllable: never starts a line.</summary>
    ThaiFollowing,
    /// <summary>A no-break space or a word joiner: holds its neighbours together (a number and its unit).</summary>
    Glue,
    /// <summary>A digit: never parted from the ideograph after it, the unit or counter it is read with (2秒).</summary>
    Numeric,
}
