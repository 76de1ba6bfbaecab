using Rollway.Art;
using Rollway.Looks;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.Text;
using Rollway.SceneSetup;

namespace Rollway;

/// <summary>--ui-sheet: the interface sheet drawn by the real window into a picture of its own size, saved, and done.</summary>
internal static class UiSheetCommand
{
    /// <summary>Exit code 0 once the picture is saved, 1 when it could not be.</summary>
    public static int Run(RaylibBackend window, string path, LaunchOptions options, EngineLog log)
    {
        TextEngine.Log = log.Warning;
        using var scene = new Scene(window, new SceneSettings { Log = log, Platform = options.Platform });
        var art = UiArt.Create([Palette.BallStart], log);
        var sheet = UiSheet.Build(scene, art);
        // Far larger than a screen: drawn off screen, through the same 2D layer as every frame of the game.
        window.DrawOffscreen(UiSheet.Width, sheet.Height);
        sheet.Settle();
        if (sheet.TextsWithMissingGlyphs() > 0 || sheet.TextsOverflowing() > 0) log.Warning(sheet.Summary());
        else log.Info(sheet.Summary());
        return window.SaveScreenshot(scene, path) ? 0 : 1;
    }
}
