namespace Rollway.Platform.Text;

/// <summary>
/// The line-break opportunities between grapheme clusters: after spaces, around ideographs and kana (keeping
/// closing marks off the start of a line and opening ones off its end), after hyphens. Hangul words break at
/// spaces, as Korean is set in games. A number stays with the ideograph after it. Thai has no spaces between its
/// words: the word breaker finds them, and these rules only keep its vowels with their syllable when a line is cut.
/// </summary>
internal static class BreakRules
{
    public static BreakClass Classify(int c)
    {
        switch (c)
        {
            case '\n' or '\r' or '\v' or '\f' or 0x85 or 0x2028 or 0x2029:
                return BreakClass.Newline;
            case 0xA0 or 0x202F or 0x2060 or 0xFEFF:
                return BreakClass.Glue;
            case ' ' or 0x1680 or 0x205F or 0x3000 or 0x200B:
                return BreakClass.Space;
            case >= 0x2000 and <= 0x200A and not 0x2007:
                return BreakClass.Space;
            case < 0x20 or (>= 0x7F and <= 0x9F):
                return BreakClass.Control;
            case >= '0' and <= '9':
                return BreakClass.Numeric;
            case '-' or 0x2010 or 0x2013:
                return BreakClass.Hyphen;
            case ')' or ']' or '}' or ',' or '.' or '!' or '?' or ':' or ';' or '%' or 0x2019 or 0x201D or 0x2026
                or 0x203C or 0x2047 or 0x2048 or 0x2049 or 0x00B0 or 0x2030 or 0x2103:
                return BreakClass.NoStart;
            case '(' or '[' or '{' or 0x00BF or 0x00A1 or 0x00AB or 0x2018 or 0x201C or 0x201E:
                return BreakClass.Open;
            case >= 0x0E40 and <= 0x0E44:
                return BreakClass.ThaiLeading;
            case 0x0E2F or 0x0E30 or 0x0E32 or 0x0E33 or 0x0E45 or 0x0E46:
                return BreakClass.ThaiFollowing;
        }
        if (c < 0x2E80) return BreakClass.Alpha;
        if (IsCjkNoStart(c)) return BreakClass.NoStart;
        if (IsCjkOpen(c)) return BreakClass.Open;
        return IsIdeographic(c) ? BreakClass.Ideographic : BreakClass.Alpha;
    }

    /// <summary>A line may end between these two clusters.</summary>
    public static bool AllowsBreak(BreakClass before, BreakClass after)
    {
        if (before == BreakClass.Glue || after == BreakClass.Glue) return false;
        if (after is BreakClass.Space or BreakClass.Newline or BreakClass.Control) return false;
        if (before == BreakClass.Space) return after != BreakClass.NoStart;
        if (before == BreakClass.Open || after == BreakClass.NoStart) return false;
        if (after == BreakClass.Open) return before is BreakClass.NoStart or BreakClass.Ideographic;
        if (before == BreakClass.Numeric && after == BreakClass.Ideographic) return false;
        if (before == BreakClass.Ideographic || after == BreakClass.Ideographic) return true;
        return before == BreakClass.Hyphen && after == BreakClass.Alpha;
    }

    /// <summary>Where a line with no break opportunity may still be cut, keeping Thai vowels with their syllable.</summary>
    public static bool AllowsForcedBreak(BreakClass before, BreakClass after) =>
        before is not (BreakClass.ThaiLeading or BreakClass.Open or BreakClass.Glue)
        && after is not (BreakClass.ThaiFollowing or BreakClass.NoStart or BreakClass.Space or BreakClass.Glue);

    /// <summary>
    /// Hangul falls in the gaps, such as 0x3130 to 0x318F and the syllables from 0xAC00, so it
    /// becomes Alpha and a Korean word is not split.
    /// </summary>
    private static bool IsIdeographic(int c) =>
        c is (>= 0x2E80 and <= 0x2FDF) or (>= 0x3003 and <= 0x3007) or (>= 0x3012 and <= 0x3013)
            or (>= 0x3020 and <= 0x303F) or (>= 0x3040 and <= 0x30FF) or (>= 0x3100 and <= 0x312F)
            or (>= 0x3190 and <= 0x33FF) or (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF)
            or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF01 and <= 0xFF60)
            or (>= 0xFF66 and <= 0xFF9F) or (>= 0x20000 and <= 0x3FFFF);

    private static bool IsCjkNoStart(int c) => c switch
    {
        0x3001 or 0x3002 or 0x3005 or 0x3009 or 0x300B or 0x300D or 0x300F or 0x3011 or 0x3015 or 0x3017
            or 0x3019 or 0x301B or 0x301E or 0x301F or 0x303B or 0x309B or 0x309C or 0x309D or 0x309E
            or 0x30A0 or 0x30FB or 0x30FC or 0x30FD or 0x30FE => true,
        0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087 or 0x308E
            or 0x3095 or 0x3096 => true,
        0x30A1 or 0x30A3 or 0x30A5 or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x30EE
            or 0x30F5 or 0x30F6 => true,
        >= 0x31F0 and <= 0x31FF => true,
        0xFF01 or 0xFF09 or 0xFF0C or 0xFF0E or 0xFF1A or 0xFF1B or 0xFF1F or 0xFF3D or 0xFF5D or 0xFF61
            or 0xFF63 or 0xFF64 or 0xFF65 or 0xFF70 => true,
        _ => false,
    };

    private static bool IsCjkOpen(int c) =>
        c is 0x3008 or 0x300A or 0x300C or 0x300E or 0x3010 or 0x3014 or 0x3016 or 0x3018 or 0x301A or 0x301D
            or 0xFF08 or 0xFF3B or 0xFF5B or 0xFF62;
}
