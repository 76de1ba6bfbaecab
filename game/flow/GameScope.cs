using Rollway.Platform.Core;

namespace Rollway.Flow;

/// <summary>
/// The scene the game runs in: the one that hands out the game's singletons (the progress, the strings, the
/// pools, the ads) and keeps the hub's counts. The game's builder binds its scene; binding starts the hub
/// afresh, so no handler or count of an earlier game reaches the new one.
/// </summary>
public static class GameScope
{
    private static Scene? scene;

    public static Scene Scene => scene ?? throw new InvalidOperationException("No game scene is bound: build the game's scene first.");

    public static void Bind(Scene gameScene)
    {
        ArgumentNullException.ThrowIfNull(gameScene);
        GameController.ForgetHandlers();
        scene = gameScene;
    }
}
