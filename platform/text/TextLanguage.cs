using HbLanguage = HarfBuzzSharp.Language;

namespace Rollway.Platform.Text;

/// <summary>A language as the text engine needs it: its shaping tag and its font chain in both weights.</summary>
internal sealed class TextLanguage
{
    public TextLanguage(string code, LanguageKind kind, string tag, int[] regular, int[] bold)
    {
        Code = code;
        Kind = kind;
        Tag = tag;
        HbLanguage = new HbLanguage(tag);
        Regular = regular;
        Bold = bold;
    }

    public string Code { get; }
    public LanguageKind Kind { get; }

    /// <summary>The BCP 47 tag HarfBuzz gets, so that faces pick their local forms (Turkish i, Romanian comma, CJK glyph shapes).</summary>
    public string Tag { get; }

    public HbLanguage HbLanguage { get; }
    public int[] Regular { get; }
    public int[] Bold { get; }

    public int[] Chain(FontWeight weight) => weight == FontWeight.Bold ? Bold : Regular;

    /// <summary>
    /// Reads a string-file code ("th", "zh-rCN", "zh", "in") or a culture name ("zh-TW", "pt_BR"): a bare "zh" is
    /// the traditional file, as the string files name them.
    /// </summary>
    public static LanguageKind Parse(string code, out string tag)
    {
        string lower = code.Trim().Replace('_', '-').ToLowerInvariant();
        int dash = lower.IndexOf('-', StringComparison.Ordinal);
        string primary = dash < 0 ? lower : lower[..dash];
        string rest = dash < 0 ? "" : lower[(dash + 1)..];
        switch (primary)
        {
            case "th":
                tag = "th";
                return LanguageKind.Thai;
            case "ja":
                tag = "ja";
                return LanguageKind.Japanese;
            case "ko":
                tag = "ko";
                return LanguageKind.Korean;
            case "zh":
                if (rest.Contains("cn", StringComparison.Ordinal) || rest.Contains("sg", StringComparison.Ordinal)
                    || rest.Contains("hans", StringComparison.Ordinal))
                {
                    tag = "zh-Hans";
                    return LanguageKind.SimplifiedChinese;
                }
                tag = "zh-Hant";
                return LanguageKind.TraditionalChinese;
            case "in":
                tag = "id";
                return LanguageKind.Other;
            case "":
                tag = "en";
                return LanguageKind.Other;
            default:
                tag = primary;
                return LanguageKind.Other;
        }
    }
}
