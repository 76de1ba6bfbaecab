/*
 * Feeds string files from memory to a LocaleScene and checks the texts, the log and the paths
 * requested. The theory covers the rules for reading one file at start; the two facts cover having
 * no file and changing the language later. A key that is not in the table reads as the key in
 * brackets, which is how the tests tell a missing entry from an empty one. A load that fails must
 * leave the earlier table and its language in place.
 */
using Rollway.Platform.Resources;
using Rollway.Platform.Text;
using Rollway.Services;

namespace Rollway.Tests.Services;

/// <summary>How a string file becomes the table, and what the table keeps when a file cannot be used.</summary>
[Collection(SceneCollection.Name)]
public sealed class LocalizationLoadingTests
{
    /// <summary>
    /// A LocaleScene built without a language starts in English and asks for this path, so whatever
    /// a test stores here is the file loaded first.
    /// </summary>
    private const string En = "languages/en/strings";
    /// <summary>
    /// XML allows a declaration only at the very start of a document, so cases put this before
    /// everything else, comments included.
    /// </summary>
    private const string Declaration = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n";

    /// <summary>
    /// Each lookup is "key=text", and the log must match line for line. Three entries for quit give
    /// two log lines, one for each repeat. Text of nothing but white space or empty markup counts
    /// as empty. Markup inside a text is dropped but its words stay, so "Roll
    /// &lt;b&gt;on&lt;/b&gt;!" reads "Roll on!", while a string nested in a group is not an entry.
    /// The lookup "=[]" asks for the empty key and shows that an entry with an empty name was not
    /// stored.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> Files => new()
    {
        // what, the file, the log, key=text lookups afterwards
        {
            "a repeated key: one line, the first text stays",
            LocaleScene.File(("quit", "Quit?"), ("quit", "Leave?"), ("score", "Score"), ("quit", "Exit?")),
            ["quit has multiple values!", "quit has multiple values!"],
            ["quit=Quit?", "score=Score"]
        },
        {
            "empty text is stored as its own notice",
            LocaleScene.File(("more", ""), ("help1", " \n\t "), ("quit", "<b></b>")),
            [],
            ["more=No Text for more found", "help1=No Text for help1 found", "quit=No Text for quit found"]
        },
        {
            "other elements, comments and instructions are skipped and the entries after them still read",
            Declaration + "<resources><!-- note --><item name=\"more\">More</item><?hint x?><string name=\"quit\">Quit?</string>"
                + "<group><string name=\"score\">Score</string></group><string name=\"share\">Roll <b>on</b>!</string></resources>",
            [],
            ["more=[more]", "quit=Quit?", "score=[score]", "share=Roll on!"]
        },
        {
            "keys compare by exact characters",
            LocaleScene.File(("quit", "Quit?")),
            [],
            ["quit=Quit?", "Quit=[Quit]", "quit =[quit ]", "QUIT=[QUIT]"]
        },
        {
            "references are resolved and spacing inside a text is kept",
            LocaleScene.File(("share", "Tom &amp; Jerry &#x202F;!"), ("quit", "  A  b ")),
            [],
            ["share=Tom & Jerry \u202F!", "quit=  A  b "]
        },
        {
            "a comment before the root: the root is still read",
            Declaration + "<!-- The words of the English screens -->\n<resources><string name=\"quit\">Quit?</string></resources>",
            [],
            ["quit=Quit?"]
        },
        {
            "no declaration at all",
            "<resources><string name=\"quit\">Quit?</string></resources>",
            [],
            ["quit=Quit?"]
        },
        {
            "any root name",
            Declaration + "<strings><string name=\"quit\">Quit?</string></strings>",
            [],
            ["quit=Quit?"]
        },
        {
            "a string without a name is skipped with a line",
            Declaration + "<resources><string>Lost</string><string name=\"\">Lost</string><string name=\"quit\">Quit?</string></resources>",
            ["A string without a name was skipped", "A string without a name was skipped"],
            ["quit=Quit?", "=[]"]
        },
        {
            "not well-formed",
            Declaration + "<resources><string name=\"quit\">Quit?</resources>",
            ["Couldnt load Xml"],
            ["quit=[quit]"]
        },
        {
            "no root element",
            Declaration + "<!-- nothing here -->\n",
            ["Couldnt load Xml"],
            ["quit=[quit]"]
        },
        {
            "an empty file",
            "",
            ["Couldnt load Xml"],
            ["quit=[quit]"]
        },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_string_file_is_read_by_these_rules(string what, string file, string[] log, string[] lookups)
    {
        var files = new MemoryResourceLoader();
        files.Add(En, file);
        using var scene = new LocaleScene(files);

        var strings = scene.Strings;
        // Order and number of lines both count. The comparison is made by hand so that a failure
        // names the case and prints the actual log.
        Assert.True(log.SequenceEqual(scene.Log), what + ": " + string.Join(" | ", scene.Log));
        foreach (var lookup in lookups)
        {
            // Splits at the first equals sign, so a text may contain one but a key may not. For
            // "=[]" the position is 0, giving an empty key and the text "[]".
            int eq = lookup.IndexOf('=', StringComparison.Ordinal);
            Assert.Equal(lookup[(eq + 1)..], strings.GetText(lookup[..eq]));
        }
        // Building the scene sets the static instance. Tests of one xunit collection do not run in
        // parallel, so no other test of this collection replaces it meanwhile.
        Assert.Same(strings, Localization.Instance);
        // Holds for the unreadable files too: a failed parse leads to no second request.
        Assert.Single(files.Requested);
    }

    /// <summary>
    /// With nothing loaded, LoadedLanguage is null but the raw text is an empty string. Two lookups
    /// leave a single log line, so a lookup neither logs nor tries to load again.
    /// </summary>
    [Fact]
    public void Without_a_string_file_every_lookup_shows_its_key_in_brackets()
    {
        using var scene = new LocaleScene(new MemoryResourceLoader());

        Assert.Equal("[quit]", scene.Strings.GetText("quit"));
        Assert.Equal("[best_score]", scene.Strings.GetText("best_score"));
        Assert.Null(scene.Strings.LoadedLanguage);
        Assert.Equal("", scene.Strings.getXMLText());
        // No fallback to another file, and the table is built once.
        Assert.Equal(["Couldnt find xml"], scene.Log);
    }

    [Fact]
    public void Set_language_replaces_the_table_only_with_a_file_that_could_be_read()
    {
        var files = new MemoryResourceLoader();
        files.Add(En, LocaleScene.File(("quit", "Quit?"), ("more", "More games")));
        files.Add("languages/de/strings", LocaleScene.File(("quit", "Spiel beenden?")));
        // The element after the closing root gives the document two roots, which XML forbids. The
        // good entry before it must not reach the table.
        files.Add("languages/ru/strings", LocaleScene.File(("quit", "Выйти?")) + "<extra/>");
        using var scene = new LocaleScene(files);
        var strings = scene.Strings;
        Assert.Equal("en", scene.Scene.Ui.TextLanguage);

        strings.SetLanguage("xx");
        strings.SetLanguage("ru");
        strings.SetLanguage("../en");
        Assert.Equal("Quit?", strings.GetText("quit"));
        Assert.Equal("More games", strings.GetText("more"));
        Assert.Equal("en", strings.LoadedLanguage);
        // One line for each failed call, in call order: no file, unreadable file, no file.
        Assert.Equal(["Couldnt find xml", "Couldnt load Xml", "Couldnt find xml"], scene.Log);

        strings.SetLanguage("de");
        Assert.Equal("Spiel beenden?", strings.GetText("quit"));
        // The new table replaces the old one and is not merged with it: the German file lacks this
        // key, and the English text must not show through.
        Assert.Equal("[more]", strings.GetText("more"));
        Assert.Equal("de", strings.LoadedLanguage);
        Assert.Equal("de", scene.Scene.Ui.TextLanguage);
        // The device language is still English: the raw file is the English one.
        Assert.Equal("en", strings.GetCid());
        // This text is only in the English file, so finding it proves the raw file is not that of
        // the loaded language.
        Assert.Contains("More games", strings.getXMLText(), StringComparison.Ordinal);
    }
}
