using System.Xml;
using Rollway.Flow;
using Rollway.Platform.App;
using Rollway.Platform.Core;
using Rollway.Platform.Resources;
using Rollway.Platform.UI;

namespace Rollway.Services;

/// <summary>
/// The words of the screens in the device's language: one string file per language code, read into a table
/// from key to text on first use. One for the game's scene.
/// </summary>
public sealed class Localization
{
    /// <summary>Folder of every string file: the file of code c is the text resource path + c + "/strings".</summary>
    public static readonly string path = "languages/";

    /// <summary>The string file of each device language the game has words for; every other language reads "en".</summary>
    private static readonly (SystemLanguage Language, string Code)[] Table =
    [
        (SystemLanguage.Czech, "cs"),
        (SystemLanguage.Dutch, "nl"),
        (SystemLanguage.English, "en"),
        (SystemLanguage.French, "fr"),
        (SystemLanguage.German, "de"),
        (SystemLanguage.Hungarian, "hu"),
        (SystemLanguage.Indonesian, "in"),
        (SystemLanguage.Italian, "it"),
        (SystemLanguage.Japanese, "ja"),
        (SystemLanguage.Korean, "ko"),
        (SystemLanguage.Polish, "pl"),
        (SystemLanguage.Portuguese, "pt"),
        (SystemLanguage.PortuguesePortugal, "pt-rPT"),
        (SystemLanguage.Romanian, "ro"),
        (SystemLanguage.Russian, "ru"),
        (SystemLanguage.Spanish, "es"),
        (SystemLanguage.Swedish, "sv"),
        (SystemLanguage.Thai, "th"),
        (SystemLanguage.Turkish, "tr"),
        (SystemLanguage.Vietnamese, "vi"),
        (SystemLanguage.ChineseSimplified, "zh-rCN"),
        (SystemLanguage.ChineseTraditional, "zh"),
    ];

    private const string Fallback = "en";

    // A string file never fetches anything and never expands entities: a document type declaration is refused.
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    private readonly Dictionary<string, string> resources = new(StringComparer.Ordinal);
    private readonly IResourceLoader loader;
    private readonly AppServices app;
    private readonly UiSystem ui;
    private readonly EngineLog log;

    private Localization(IResourceLoader loader, AppServices app, UiSystem ui, EngineLog log)
    {
        this.loader = loader;
        this.app = app;
        this.ui = ui;
        this.log = log;
    }

    /// <summary>The table, built from the device language's string file on first access.</summary>
    public static Localization Instance
    {
        get
        {
            return GameScope.Scene.Service(static scene =>
            {
                var created = new Localization(scene.Resources, scene.App, scene.Ui, scene.Log);
                created.Init();
                return created;
            });
        }
    }

    /// <summary>The code of the last string file read into the table; null while none was.</summary>
    public string? LoadedLanguage { get; private set; }

    /// <summary>The codes of the string files the game ships, one per row of the language table.</summary>
    public static IReadOnlyList<string> LanguageCodes { get; } = Array.ConvertAll(Table, row => row.Code);

    /// <summary>The code of the string file for a device language: "en" for every language without one.</summary>
    public static string CodeOf(SystemLanguage language) => TryGetCode(language, out var code) ? code : Fallback;

    /// <summary>The code of the first of the languages, in order, that has a string file; "en" when none has.</summary>
    public static string CodeOf(IReadOnlyList<SystemLanguage> languages)
    {
        ArgumentNullException.ThrowIfNull(languages);
        foreach (var language in languages)
        {
            if (TryGetCode(language, out var code)) return code;
        }
        return Fallback;
    }

    private static bool TryGetCode(SystemLanguage language, out string code)
    {
        foreach (var (l, c) in Table)
        {
            if (l == language)
            {
                code = c;
                return true;
            }
        }
        code = Fallback;
        return false;
    }

    /// <summary>The device language whose string file has exactly this code (case as written).</summary>
    public static bool TryGetLanguage(string code, out SystemLanguage language)
    {
        foreach (var (l, c) in Table)
        {
            if (string.Equals(c, code, StringComparison.Ordinal))
            {
                language = l;
                return true;
            }
        }
        language = SystemLanguage.Unknown;
        return false;
    }

    /// <summary>The text of the key, or the key in square brackets when the table has none.</summary>
    public string GetText(string key)
        => resources.TryGetValue(key, out var text) && !string.IsNullOrEmpty(text) ? text : "[" + key + "]";

    /// <summary>The keys in the table, for checks of the string files.</summary>
    internal IReadOnlyCollection<string> Keys => resources.Keys;

    /// <summary>The language code for the device's current system language: the first of its languages the game has words for.</summary>
    public string GetCid() => CodeOf(app.SystemLanguages);

    /// <summary>Rebuilds the table from the string file of <paramref name="cid"/>; without a readable file the table stays.</summary>
    public void SetLanguage(string cid) => CreateResources(cid);

    /// <summary>The raw text of the device language's string file; "" when it is missing or cannot be read.</summary>
    public string getXMLText()
    {
        try
        {
            return loader.LoadText(path + GetCid() + "/strings") ?? "";
        }
        catch (InvalidDataException)
        {
            return "";
        }
    }

    private void Init()
    {
        resources.Clear();
        CreateResources(GetCid());
    }

    private void CreateResources(string cid)
    {
        string? text;
        try
        {
            text = loader.LoadText(path + cid + "/strings");
        }
        catch (InvalidDataException)
        {
            log.Info("Couldnt load Xml");
            return;
        }
        if (text is null)
        {
            log.Info("Couldnt find xml");
            return;
        }

        XmlElement root;
        try
        {
            root = Parse(text);
        }
        catch (Exception e) when (e is XmlException or ArgumentException or InvalidOperationException)
        {
            // The reader takes some declarations that the document then refuses (version="1.0-"): a bad file either way.
            log.Info("Couldnt load Xml");
            return;
        }

        resources.Clear();
        for (var node = root.FirstChild; node is not null; node = node.NextSibling)
        {
            if (node is not XmlElement element || element.LocalName != "string") continue;
            var key = element.GetAttribute("name");
            if (key.Length == 0)
            {
                log.Info("A string without a name was skipped");
                continue;
            }
            if (resources.ContainsKey(key))
            {
                log.Info(key + " has multiple values!");
                continue;
            }
            var value = element.InnerText;
            resources[key] = IsBlank(value) ? "No Text for " + key + " found" : value;
        }
        LoadedLanguage = cid;
        // Labels that name no language are set in the faces of the one the player reads.
        ui.TextLanguage = cid;
    }

    /// <summary>The document element is the root, whatever comments or instructions stand before it.</summary>
    private static XmlElement Parse(string text)
    {
        var document = new XmlDocument { XmlResolver = null, PreserveWhitespace = true };
        using (var reader = XmlReader.Create(new StringReader(text), ReaderSettings))
        {
            document.Load(reader);
        }
        return document.DocumentElement ?? throw new XmlException("The document has no root element.");
    }

    private static bool IsBlank(string text) => text.AsSpan().Trim(" \t\r\n").IsEmpty;

    /// <summary>Forgets the instance, as a fresh process would. For tests.</summary>
}
