/*
 * Checks which string-file code comes out for a device language, a POSIX locale name, a culture or
 * a set of environment variables. The first and last tests go all the way through a LocaleScene
 * and look at the text it loaded. The others call SystemLanguages directly, then either compare
 * the language or turn it into a code with Localization.CodeOf. Variables go in as a lookup
 * function and the culture as an argument, so these cases do not depend on the settings of the
 * machine they run on.
 */
using System.Globalization;
using Rollway.Platform.App;
using Rollway.Platform.Resources;
using Rollway.Services;

namespace Rollway.Tests.Services;

/// <summary>Which string file a device language gets, from the language itself, a POSIX locale or a culture.</summary>
[Collection(SceneCollection.Name)]
public sealed class LocalizationLanguageTests
{
    /// <summary>
    /// The codes are folder names, not culture names: Indonesian is "in", European Portuguese is
    /// "pt-rPT", and plain "zh" holds Traditional Chinese while Simplified has "zh-rCN". A culture
    /// name put in place of a code would miss its file.
    /// </summary>
    public static TheoryData<SystemLanguage, string> Table => new()
    {
        { SystemLanguage.Czech, "cs" },
        { SystemLanguage.Dutch, "nl" },
        { SystemLanguage.English, "en" },
        { SystemLanguage.French, "fr" },
        { SystemLanguage.German, "de" },
        { SystemLanguage.Hungarian, "hu" },
        { SystemLanguage.Indonesian, "in" },
        { SystemLanguage.Italian, "it" },
        { SystemLanguage.Japanese, "ja" },
        { SystemLanguage.Korean, "ko" },
        { SystemLanguage.Polish, "pl" },
        { SystemLanguage.Portuguese, "pt" },
        { SystemLanguage.PortuguesePortugal, "pt-rPT" },
        { SystemLanguage.Romanian, "ro" },
        { SystemLanguage.Russian, "ru" },
        { SystemLanguage.Spanish, "es" },
        { SystemLanguage.Swedish, "sv" },
        { SystemLanguage.Thai, "th" },
        { SystemLanguage.Turkish, "tr" },
        { SystemLanguage.Vietnamese, "vi" },
        { SystemLanguage.ChineseSimplified, "zh-rCN" },
        { SystemLanguage.ChineseTraditional, "zh" },
        // Every other language reads English, Chinese without a script among them.
        { SystemLanguage.Chinese, "en" },
        { SystemLanguage.Ukrainian, "en" },
        { SystemLanguage.Danish, "en" },
        { SystemLanguage.Unknown, "en" },
    };

    /// <summary>
    /// Runs the whole path from device language to displayed text. Each file's text names its own
    /// code, so the lookup proves which file was read and not just which code was worked out:
    /// Ukrainian must give "quit in en".
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void The_device_language_loads_the_string_file_of_its_code(SystemLanguage language, string code)
    {
        var files = new MemoryResourceLoader();
        // With a file present for every code, a wrong choice still loads and shows up as another
        // language's text.
        foreach (var c in Localization.LanguageCodes) files.Add("languages/" + c + "/strings", LocaleScene.File(("quit", "quit in " + c)));
        using var scene = new LocaleScene(files, language);

        // GetCid follows the device language and LoadedLanguage the table in use. They agree after
        // the first load, but a later SetLanguage can part them.
        Assert.Equal(code, scene.Strings.GetCid());
        Assert.Equal(code, scene.Strings.LoadedLanguage);
        Assert.Equal("quit in " + code, scene.Strings.GetText("quit"));
        // Exactly one path may be requested, so trying one file and then falling back to another
        // fails here even if the text comes out right.
        Assert.Equal(["languages/" + code + "/strings"], files.Requested);
        Assert.Empty(scene.Log);
    }

    /// <summary>
    /// A locale name is language_TERRITORY.encoding@modifier. Encoding and modifier leave these
    /// results unchanged; the territory matters for Portuguese and Chinese: pt_PT gives "pt-rPT"
    /// but pt_AO gives "pt", and zh_SG gives "zh-rCN" but zh_HK gives "zh". A bare zh names neither
    /// script and ends in English, as do C, POSIX and unknown languages. Both id and in are
    /// accepted for Indonesian.
    /// </summary>
    [Theory]
    [InlineData("cs_CZ.UTF-8", "cs")]
    [InlineData("nl_BE.UTF-8", "nl")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("fr_CA.UTF-8", "fr")]
    [InlineData("de_DE@euro", "de")]
    [InlineData("hu_HU.ISO-8859-2", "hu")]
    [InlineData("id_ID.UTF-8", "in")]
    [InlineData("in_ID", "in")]
    [InlineData("it_IT.UTF-8", "it")]
    [InlineData("ja_JP.eucJP", "ja")]
    [InlineData("ko_KR.UTF-8", "ko")]
    [InlineData("pl_PL.UTF-8", "pl")]
    [InlineData("pt_BR.UTF-8", "pt")]
    [InlineData("pt_PT", "pt-rPT")]
    [InlineData("pt_PT.UTF-8@euro", "pt-rPT")]
    [InlineData("pt_AO.UTF-8", "pt")]
    [InlineData("pt", "pt")]
    [InlineData("ro_RO.UTF-8", "ro")]
    [InlineData("ru_RU.KOI8-R", "ru")]
    [InlineData("es_MX.UTF-8", "es")]
    [InlineData("sv_SE.UTF-8", "sv")]
    [InlineData("th_TH.TIS-620", "th")]
    [InlineData("tr_TR.UTF-8", "tr")]
    [InlineData("vi_VN", "vi")]
    [InlineData("zh_CN.UTF-8", "zh-rCN")]
    [InlineData("zh_SG.GBK", "zh-rCN")]
    [InlineData("zh_TW.Big5", "zh")]
    [InlineData("zh_HK.UTF-8", "zh")]
    [InlineData("zh_MO", "zh")]
    [InlineData("zh", "en")]
    [InlineData("zh.UTF-8", "en")]
    [InlineData("C", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("uk_UA.UTF-8", "en")]
    [InlineData("da_DK.UTF-8", "en")]
    [InlineData("sr_RS@latin", "en")]
    [InlineData("xx_YY", "en")]
    public void A_posix_locale_maps_to_the_code_a_player_expects(string locale, string code)
        => Assert.Equal(code, Localization.CodeOf(SystemLanguages.FromLocale(locale)));

    /// <summary>
    /// A script in the culture name outranks its region: zh-HK alone gives "zh", but zh-Hans-HK
    /// gives "zh-rCN". Bare zh ends in English, just as the bare locale does.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans", "zh-rCN")]
    [InlineData("zh-CN", "zh-rCN")]
    [InlineData("zh-SG", "zh-rCN")]
    [InlineData("zh-Hans-CN", "zh-rCN")]
    [InlineData("zh-Hans-HK", "zh-rCN")]
    [InlineData("zh-Hant", "zh")]
    [InlineData("zh-TW", "zh")]
    [InlineData("zh-HK", "zh")]
    [InlineData("zh-MO", "zh")]
    [InlineData("zh-Hant-TW", "zh")]
    [InlineData("zh", "en")]
    [InlineData("id-ID", "in")]
    [InlineData("id", "in")]
    [InlineData("pt-BR", "pt")]
    [InlineData("pt-PT", "pt-rPT")]
    [InlineData("en-US", "en")]
    [InlineData("ja-JP", "ja")]
    [InlineData("th-TH", "th")]
    [InlineData("uk-UA", "en")]
    [InlineData("da-DK", "en")]
    [InlineData("", "en")]
    public void With_no_locale_variables_the_process_culture_decides(string culture, string code)
    {
        // Attribute arguments must be constants, so the empty name stands for the invariant
        // culture, which carries no language and is expected to give English.
        var info = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
        // The lookup answers null for every name, as in a process where none of the variables is
        // set.
        Assert.Equal(code, Localization.CodeOf(SystemLanguages.FromEnvironment(_ => null, info)));
    }

    /// <summary>
    /// An empty value is passed over just like null, so the second case reaches LC_MESSAGES and
    /// gives German. "C" is a value in its own right: it ends the search with English although LANG
    /// names French. In the last case the line break spoils LC_MESSAGES and the path is no locale
    /// name, so the invariant culture is left and gives English.
    /// </summary>
    [Theory]
    [InlineData("th_TH.UTF-8", "de_DE.UTF-8", "fr_FR.UTF-8", "ja-JP", SystemLanguage.Thai)]
    [InlineData("", "de_DE.UTF-8", "fr_FR.UTF-8", "ja-JP", SystemLanguage.German)]
    [InlineData(null, null, "fr_FR.UTF-8", "ja-JP", SystemLanguage.French)]
    [InlineData(null, "", "", "ja-JP", SystemLanguage.Japanese)]
    [InlineData("C", null, "fr_FR.UTF-8", "ja-JP", SystemLanguage.English)]
    [InlineData(null, "pt_BR.UTF-8", null, "", SystemLanguage.Portuguese)]
    // A value that is no locale name counts as not set: the next one decides.
    [InlineData("en\u0001", null, "fr_FR.UTF-8", "ja-JP", SystemLanguage.French)]
    [InlineData("\u00ff\u00fe", "th_TH\u001b", null, "ja-JP", SystemLanguage.Japanese)]
    [InlineData(null, "de_DE.UTF-8\n", "../../etc/passwd", "", SystemLanguage.English)]
    public void LC_ALL_wins_over_LC_MESSAGES_over_LANG_over_the_culture(string? all, string? messages, string? lang, string culture, SystemLanguage expected)
    {
        // No case expects Russian or Korean, so reading either of the two extra variables would
        // show up as a wrong language.
        var variables = new Dictionary<string, string?>
        {
            ["LC_ALL"] = all,
            ["LC_MESSAGES"] = messages,
            ["LANG"] = lang,
            // Not a source of the language here: only the three above are.
            ["LANGUAGE"] = "ru",
            ["LC_CTYPE"] = "ko_KR.UTF-8",
        };
        var info = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, SystemLanguages.FromEnvironment(name => variables.GetValueOrDefault(name), info));
    }

    [Theory]
    // The first entry of LANGUAGE with a string file wins, before LC_ALL, LC_MESSAGES and LANG.
    [InlineData("de_DE:de", null, "en_US.UTF-8", "de")]
    [InlineData("da:sv", null, "en_US.UTF-8", "sv")]
    [InlineData("pt_PT:pt", null, "pt_BR.UTF-8", "pt-rPT")]
    [InlineData("en:de", "fr_FR.UTF-8", "ja_JP.UTF-8", "en")]
    [InlineData("de", "fr_FR.UTF-8", null, "de")]
    // None of its languages has words: the game's own English, as gettext falls back to the untranslated texts.
    [InlineData("uk:da", null, "de_DE.UTF-8", "en")]
    // A locale of "C" (or "POSIX", or none at all) leaves LANGUAGE unread; "C.UTF-8" is a locale of its own.
    [InlineData("de", null, "C", "en")]
    [InlineData("de", "POSIX", "fr_FR.UTF-8", "en")]
    [InlineData("de", null, null, "en")]
    [InlineData("de", null, "C.UTF-8", "de")]
    [InlineData("de", "en\u0001", "C", "en")]
    // Empty, or no plain locale name in it: the locale decides; entries that are not plain names are passed over.
    [InlineData("", null, "fr_FR.UTF-8", "fr")]
    [InlineData(":", null, "fr_FR.UTF-8", "fr")]
    [InlineData("de\u0001:it", null, "fr_FR.UTF-8", "it")]
    [InlineData("C:it", null, "fr_FR.UTF-8", "it")]
    public void LANGUAGE_is_read_before_the_locale_as_gettext_reads_it(string language, string? all, string? lang, string code)
    {
        // LC_MESSAGES is absent, so its lookup gives null and the locale comes from LC_ALL or else
        // LANG.
        var variables = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LANG"] = lang };
        // Preferred returns languages in order of preference, and CodeOf turns the whole list into
        // one code. The invariant culture keeps the last resort at English.
        var preferred = SystemLanguages.Preferred(name => variables.GetValueOrDefault(name), CultureInfo.InvariantCulture, readsLanguageList: true);
        Assert.Equal(code, Localization.CodeOf(preferred));

        // Where gettext is not how programs find their words (Windows, macOS), LANGUAGE is not read at all.
        var locale = SystemLanguages.Preferred(name => variables.GetValueOrDefault(name), CultureInfo.InvariantCulture, readsLanguageList: false);
        // The expected value is worked out with FromEnvironment and not taken from the case's
        // code, because that code holds only when the list is read. The result must be a list of
        // exactly that one language.
        Assert.Equal([SystemLanguages.FromEnvironment(name => variables.GetValueOrDefault(name), CultureInfo.InvariantCulture)], locale);
    }

    /// <summary>
    /// Both "pt" and "pt-rPT" have files here, so the text shows that the regional file is
    /// preferred to the general one.
    /// </summary>
    [Fact]
    public void The_scene_s_languages_pick_the_first_string_file_there_is()
    {
        var files = new MemoryResourceLoader();
        foreach (var c in Localization.LanguageCodes) files.Add("languages/" + c + "/strings", LocaleScene.File(("quit", "quit in " + c)));
        using var scene = new LocaleScene(files, SystemLanguage.PortuguesePortugal);
        Assert.Equal("quit in pt-rPT", scene.Strings.GetText("quit"));
        // The single language given to LocaleScene comes out of the app as a list of one.
        Assert.Equal([SystemLanguage.PortuguesePortugal], scene.Scene.App.SystemLanguages);
    }
}
