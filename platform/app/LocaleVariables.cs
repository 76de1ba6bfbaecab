using System.Globalization;

namespace Rollway.Platform.App;

/// <summary>
/// LC_ALL, LC_MESSAGES and LANG are outside input like any other: a value that is not a plain locale name
/// (a control character, a byte that is not ASCII, a name no system writes) counts as not set. .NET asks the
/// system for the user's culture on the first use of the current culture, and a name it cannot take there
/// ends the process inside the runtime (a failed look-up whose message needs that same culture), so such a
/// value is kept from it: the process cultures are set here, before anything asks for them.
/// </summary>
public static class LocaleVariables
{
    /// <summary>The variables a locale is read from, the one that wins first.</summary>
    public static IReadOnlyList<string> Names { get; } = ["LC_ALL", "LC_MESSAGES", "LANG"];

    private const int MaxLength = 64;

    /// <summary>
    /// When any of the variables holds something that is not a locale name, sets the process cultures to the
    /// culture of the first plain one, else to the invariant culture (what .NET takes when none is set).
    /// Plain values alone leave the cultures to .NET, as they always were. True when the cultures were set here.
    /// </summary>
    public static bool SettleProcessCulture() => SettleProcessCulture(Environment.GetEnvironmentVariable);

    internal static bool SettleProcessCulture(Func<string, string?> variable)
    {
        string? first = null;
        bool untrusted = false;
        foreach (var name in Names)
        {
            var value = variable(name);
            if (string.IsNullOrEmpty(value)) continue;
            if (!IsPlain(value)) untrusted = true;
            else first ??= value;
        }
        if (!untrusted) return false;
        // The invariant culture first: a look-up that fails below then has a culture to word its message in.
        Set(CultureInfo.InvariantCulture);
        if (first is not null && CultureOf(first) is { } culture) Set(culture);
        return true;
    }

    /// <summary>
    /// A locale as POSIX systems write it, language[_TERRITORY][.codeset][@modifier] (or the culture form,
    /// zh-Hans-CN), in ASCII letters, digits and those separators; "C" and "POSIX" too.
    /// </summary>
    public static bool IsPlain(string value)
    {
        if (value.Length == 0 || value.Length > MaxLength) return false;
        var text = value.AsSpan();
        int at = text.IndexOf('@');
        if (at >= 0)
        {
            if (!IsWord(text[(at + 1)..], allowDash: true)) return false;
            text = text[..at];
        }
        int dot = text.IndexOf('.');
        if (dot >= 0)
        {
            if (!IsWord(text[(dot + 1)..], allowDash: true)) return false;
            text = text[..dot];
        }
        if (text is "C" or "POSIX") return true;
        int parts = 0;
        foreach (var range in text.SplitAny('_', '-'))
        {
            var part = text[range];
            // The language: two or three letters (or up to eight, as the tags allow); then script and region.
            if (parts == 0 ? part.Length is < 2 or > 8 || !IsLetters(part) : part.Length is < 1 or > 8 || !IsWord(part, allowDash: false)) return false;
            parts++;
        }
        return parts is >= 1 and <= 4;
    }

    private static bool IsLetters(ReadOnlySpan<char> part)
    {
        foreach (char c in part)
        {
            if (!char.IsAsciiLetter(c)) return false;
        }
        return true;
    }

    private static bool IsWord(ReadOnlySpan<char> part, bool allowDash)
    {
        if (part.IsEmpty) return false;
        foreach (char c in part)
        {
            if (!char.IsAsciiLetterOrDigit(c) && !(allowDash && c is '-' or '_')) return false;
        }
        return true;
    }

    /// <summary>The culture a plain locale names; null when .NET has none of that name.</summary>
    private static CultureInfo? CultureOf(string locale)
    {
        var text = locale;
        int cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0) text = text[..cut];
        if (text is "C" or "POSIX") return CultureInfo.InvariantCulture;
        try
        {
            return CultureInfo.GetCultureInfo(text.Replace('_', '-'));
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static void Set(CultureInfo culture)
    {
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }
}
