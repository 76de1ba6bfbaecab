/*
 * Finds a bold typeface by trying fixed paths in order, then the system's own fonts, and keeps the
 * first hit for later calls.
 */
using Rollway.Platform.Core;
using SkiaSharp;

namespace Rollway.Assets.Art;

/// <summary>The bold face the art sets its few words and digits in, opened once per process.</summary>
internal static class ArtFonts
{
    private static readonly string[] BoldFiles =
    [
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
    ];

    /// <summary>
    /// Null until the first lookup ends; callers share this one instance, so disposing it would
    /// break later drawing.
    /// </summary>
    private static SKTypeface? bold;

    public static SKTypeface Bold(EngineLog? log)
    {
        if (bold is not null) return bold;
        foreach (string file in BoldFiles)
        {
            bold = SKTypeface.FromFile(file);
            if (bold is not null)
            {
                // Reached only by the call that loads the face, so later calls log nothing,
                // whatever log they pass.
                if (file != BoldFiles[0]) log?.Info("Noto Sans Bold not found; the wordmark is set in " + bold.FamilyName);
                return bold;
            }
        }
        bold = SKTypeface.FromFamilyName(null, SKFontStyle.Bold) ?? SKTypeface.Default;
        log?.Info("No bold font file found; the wordmark is set in " + (bold.FamilyName ?? "the default face"));
        return bold;
    }
}
