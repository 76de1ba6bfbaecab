namespace Rollway.Platform.Text;

/// <summary>Finds font files on the system (fontconfig in the game; fakes in tests).</summary>
internal interface IFontLocator
{
    /// <summary>The face of exactly this family, in the weight asked for if it has one; null when the family is not installed.</summary>
    FontFile? Find(string family, FontWeight weight);

    /// <summary>The best sans-serif face for a language (a fontconfig language such as "th" or "zh-tw"), or null.</summary>
    FontFile? FindForLanguage(string language, FontWeight weight);

    /// <summary>Why nothing at all can be found (the library is missing), or null.</summary>
    string? Problem { get; }
}
