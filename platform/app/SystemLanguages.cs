using System.Globalization;

namespace Rollway.Platform.App;

/// <summary>
/// Reads the device language as Linux programs do: LC_ALL, then LC_MESSAGES, then LANG (the first that is set
/// to a plain locale name), else the process culture; and where gettext is how programs find their words (not on
/// Windows or macOS), the LANGUAGE list before them, as gettext reads it.
/// </summary>
public static class SystemLanguages
{
    private static readonly IReadOnlyList<string> Variables = LocaleVariables.Names;

    /// <summary>gettext's list of languages in the order the user wants them, language[_TERRITORY] entries between colons.</summary>
    public const string LanguageList = "LANGUAGE";

    public static SystemLanguage FromProcess()
        => FromEnvironment(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>The languages the user asked for, the first preferred: see <see cref="Preferred(Func{string, string?}, CultureInfo, bool)"/>.</summary>
    public static IReadOnlyList<SystemLanguage> PreferredFromProcess()
        => Preferred(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture,
            readsLanguageList: !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS());

    /// <summary>
    /// The languages in the user's order: the entries of LANGUAGE when it is read and names any, else the one
    /// language of <see cref="FromEnvironment"/>. As gettext does, LANGUAGE counts only when the locale is not "C"
    /// (or "POSIX", or none set at all, which is "C" too); "C.UTF-8" is a locale of its own and it counts there.
    /// Entries that are not plain locale names, and "C" among them, are skipped.
    /// </summary>
    public static IReadOnlyList<SystemLanguage> Preferred(Func<string, string?> variable, CultureInfo culture, bool readsLanguageList)
    {
        ArgumentNullException.ThrowIfNull(variable);
        var locale = FromEnvironment(variable, culture);
        var list = readsLanguageList ? variable(LanguageList) : null;
        if (string.IsNullOrEmpty(list) || IsCLocale(variable)) return [locale];
        var languages = new List<SystemLanguage>();
        foreach (var range in list.AsSpan().Split(':'))
        {
            var entry = list[range];
            if (entry.Length == 0 || !LocaleVariables.IsPlain(entry) || IsC(entry)) continue;
            languages.Add(FromLocale(entry));
        }
        return languages.Count > 0 ? languages : [locale];
    }

    private static bool IsCLocale(Func<string, string?> variable)
    {
        foreach (var name in Variables)
        {
            var value = variable(name);
            if (!string.IsNullOrEmpty(value) && LocaleVariables.IsPlain(value)) return IsC(value);
        }
        return true;
    }

    private static bool IsC(string locale) => locale is "C" or "POSIX";

    /// <param name="variable">The value of an environment variable, or null when it is not set.</param>
    public static SystemLanguage FromEnvironment(Func<string, string?> variable, CultureInfo culture)
    {
        foreach (var name in Variables)
        {
            var value = variable(name);
            // A value that is no locale name counts as not set.
            if (!string.IsNullOrEmpty(value) && LocaleVariables.IsPlain(value)) return FromLocale(value);
        }
        return FromCultureName(culture.Name);
    }

    /// <summary>A POSIX locale, language[_TERRITORY][.codeset][@modifier], such as "pt_BR.UTF-8" or "C".</summary>
    public static SystemLanguage FromLocale(string locale)
    {
        var text = locale.AsSpan().Trim();
        int at = text.IndexOf('@');
        if (at >= 0) text = text[..at];
        int dot = text.IndexOf('.');
        if (dot >= 0) text = text[..dot];
        if (text.Equals("C", StringComparison.OrdinalIgnoreCase) || text.Equals("POSIX", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.English;
        // Some systems write the culture form (zh-Hans-CN) here; both separators read the same.
        return FromTags(text.ToString().Split('_', '-'));
    }

    /// <summary>A culture name such as "zh-Hant-TW" or "pt-BR"; the invariant culture ("") is English.</summary>
    public static SystemLanguage FromCultureName(string name)
        => name.Length == 0 ? SystemLanguage.English : FromTags(name.Split('-', '_'));

    private static SystemLanguage FromTags(string[] tags)
    {
        var language = tags[0].ToLowerInvariant();
        if (language == "zh") return Chinese(tags);
        if (language == "pt") return Portuguese(tags);
        return language switch
        {
            "ar" => SystemLanguage.Arabic,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "en" => SystemLanguage.English,
            "es" => SystemLanguage.Spanish,
            "et" => SystemLanguage.Estonian,
            "eu" => SystemLanguage.Basque,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hi" => SystemLanguage.Hindi,
            "hr" => SystemLanguage.Croatian,
            "hu" => SystemLanguage.Hungarian,
            "id" or "in" => SystemLanguage.Indonesian,
            "is" => SystemLanguage.Icelandic,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lt" => SystemLanguage.Lithuanian,
            "lv" => SystemLanguage.Latvian,
            "ms" => SystemLanguage.Malay,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "nl" => SystemLanguage.Dutch,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "sr" => SystemLanguage.Serbian,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>Portugal writes its own Portuguese; Brazil and every other country, or none named, Brazil's.</summary>
    private static SystemLanguage Portuguese(string[] tags)
    {
        for (int i = 1; i < tags.Length; i++)
        {
            if (tags[i].Equals("PT", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.PortuguesePortugal;
        }
        return SystemLanguage.Portuguese;
    }

    /// <summary>The script decides when it is named; otherwise the region, as its readers write.</summary>
    private static SystemLanguage Chinese(string[] tags)
    {
        for (int i = 1; i < tags.Length; i++)
        {
            switch (tags[i].ToUpperInvariant())
            {
                case "HANS" or "CHS": return SystemLanguage.ChineseSimplified;
                case "HANT" or "CHT": return SystemLanguage.ChineseTraditional;
            }
        }
        for (int i = 1; i < tags.Length; i++)
        {
            switch (tags[i].ToUpperInvariant())
            {
                case "CN" or "SG" or "MY": return SystemLanguage.ChineseSimplified;
                case "TW" or "HK" or "MO": return SystemLanguage.ChineseTraditional;
            }
        }
        return SystemLanguage.Chinese;
    }
}
