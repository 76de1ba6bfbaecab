/*
 * Checks the string files on disk, loaded through the real ResourceLoader and SetLanguage. One
 * theory compares the keys, the texts and the opening of the raw file for every language code; the
 * other walks through the texts of five codes and checks their punctuation.
 */
using System.Text;
using Rollway.Platform.Resources;
using Rollway.Services;

namespace Rollway.Tests.Services;

/// <summary>The string files the game ships: one per language code, each with the seven keys the screens use.</summary>
[Collection(SceneCollection.Name)]
public sealed class LocalizationStringFilesTests
{
    /// <summary>
    /// Compared with each file's keys as a full set, so a key added to the files must be added here
    /// and in every language.
    /// </summary>
    private static readonly string[] Keys = ["best_score", "score", "more", "share", "share2", "help1", "quit", "paused", "resume", "new_best", "times_up", "reduced_motion", "owned"];

    public static TheoryData<string> Codes => new(Localization.LanguageCodes);

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_shipped_file_holds_the_seven_keys_with_real_text(string code)
    {
        using var scene = new LocaleScene(new ResourceLoader());
        var strings = scene.Strings;
        strings.SetLanguage(code);

        // A failed SetLanguage keeps the previous table, so without this check English texts could
        // pass for another language's.
        Assert.Equal(code, strings.LoadedLanguage);
        Assert.Empty(scene.Log);
        Assert.Equal(Keys.Order(StringComparer.Ordinal), strings.Keys.Order(StringComparer.Ordinal));
        foreach (var key in Keys)
        {
            var text = strings.GetText(key);
            // Rejects the two forms the table gives for a missing key and an empty text. A shipped
            // text therefore cannot contain "[" at all.
            Assert.False(text.Contains('[', StringComparison.Ordinal) || text.StartsWith("No Text for ", StringComparison.Ordinal), code + " " + key + ": " + text);
            Assert.Equal(text.Trim(), text);
            Assert.True(text.IsNormalized(NormalizationForm.FormC), code + " " + key + " is not in composed form");
            Assert.DoesNotContain('\'', text);
        }
        // The game's name is the same in every language.
        Assert.Contains("Rollway", strings.GetText("share2"), StringComparison.Ordinal);
        Assert.Contains("Rollway", strings.GetText("share"), StringComparison.Ordinal);

        var file = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "languages", code, "strings.xml"));
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<resources>\n", file, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("fr")]
    [InlineData("es")]
    [InlineData("ja")]
    [InlineData("zh-rCN")]
    [InlineData("zh")]
    public void Punctuation_follows_the_typography_of_the_language(string code)
    {
        using var scene = new LocaleScene(new ResourceLoader());
        scene.Strings.SetLanguage(code);
        foreach (var key in Keys)
        {
            var text = scene.Strings.GetText(key);
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                switch (code)
                {
                    // The index check makes a mark at the very start fail instead of reading
                    // before the text.
                    case "fr" when c is '?' or '!' or ';':
                        Assert.True(i > 0 && text[i - 1] == '\u202F', key + ": a narrow no-break space goes before " + c);
                        break;
                    // Any of these ASCII marks fails wherever it stands, even inside a number such
                    // as 1.5.
                    case "ja" or "zh-rCN" or "zh" when c is '?' or '!' or ',' or '.' or ':':
                        Assert.Fail(key + ": full-width punctuation in " + code + ", not '" + c + "'");
                        break;
                }
            }
            if (code == "es")
            {
                // Only the counts are compared: each closing mark needs an opening one somewhere
                // in the same text.
                Assert.Equal(text.Count(c => c == '?'), text.Count(c => c == '¿'));
                Assert.Equal(text.Count(c => c == '!'), text.Count(c => c == '¡'));
            }
        }
    }
}
