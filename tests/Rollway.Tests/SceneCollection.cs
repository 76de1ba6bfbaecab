namespace Rollway.Tests;

/// <summary>
/// Tests that run the game share its process-wide state (the hub's handlers, the singletons, the current
/// scene), so they run one at a time, each from a clean slate. No test outside this collection touches that
/// state, so the collection runs beside the others (the window tests among them).
/// </summary>
[CollectionDefinition(Name)]
public sealed class SceneCollection
{
    public const string Name = "game";
}
