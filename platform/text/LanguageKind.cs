namespace Rollway.Platform.Text;

/// <summary>What decides a language's font chain.</summary>
internal enum LanguageKind
{
    Other,
    Thai,
    Japanese,
    Korean,
    SimplifiedChinese,
    TraditionalChinese,
}
