using Rollway.Platform.Core;
using Rollway.Platform.Text;
using SkiaSharp;

namespace Rollway.Art;

/// <summary>The bold face the art sets its few words and digits in: the interface's own Latin face.</summary>
internal static class ArtFonts
{
    private static SKTypeface? bold;

    public static SKTypeface Bold(EngineLog? log)
    {
        if (bold is not null) return bold;
        bold = TextEngine.Shared.Typeface(FontWeight.Bold, "en");
        if (bold is null)
        {
            bold = SKTypeface.Default;
            log?.Warning("No bold font found; the wordmark is set in the default face");
        }
        return bold;
    }
}
