using Rollway.Flow;
using Rollway.Platform.Text;
using Rollway.Playfield;
using Rollway.Services;

namespace Rollway;

/// <summary>
/// The process-wide state of the game in one place: the hub's handlers and counts, the singletons and the text
/// engine's default language. A fresh process starts with it reset; tests and benchmarks reset it between the
/// games they run.
/// </summary>
public static class ProcessState
{
    public static void Reset()
    {
        GameController.ResetForTests();
        GameData.ResetForTests();
        ObjectPoolManager.ResetForTests();
        Localization.ResetForTests();
        GoogleAdManager.ResetForTests();
        TextEngine.Shared.DefaultLanguage = "en";
    }
}
