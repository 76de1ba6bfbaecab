using Rollway.Platform.Resources;

namespace Rollway.Platform.Text;

/// <summary>The word lists that ship with the game beside its fonts: words/thai.gz, for breaking Thai lines.</summary>
internal static class ShippedWords
{
    public const string ThaiName = "words/thai";
    public const string Extension = ".gz";

    /// <summary>The Thai words, or null (with a line in the log) when the file is missing or unreadable: Thai then breaks at spaces.</summary>
    public static WordList? LoadThai(ResourceLoader resources, Action<string> log)
    {
        var path = resources.PathOf(ThaiName, Extension);
        if (path is null)
        {
            log("No Thai word list (" + ThaiName + Extension + "): Thai lines break at spaces only");
            return null;
        }
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return WordList.FromGzip(file);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            log("The Thai word list could not be read (" + e.Message + "): Thai lines break at spaces only");
            return null;
        }
    }
}
