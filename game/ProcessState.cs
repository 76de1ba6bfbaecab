using Rollway.Flow;
using Rollway.Playfield;

namespace Rollway;

/// <summary>
/// The process-wide state of the game in one place: the hub's handlers and counts and the singletons. A fresh
/// process starts with it reset; tests and benchmarks reset it between the games they run.
/// </summary>
public static class ProcessState
{
    public static void Reset()
    {
        GameController.ResetForTests();
        GameData.ResetForTests();
        ObjectPoolManager.ResetForTests();
    }
}
