namespace Rollway.Tests;

/// <summary>
/// Tests that run the game share its process-wide state (the hub's handlers, the singletons, the current
/// scene), so they run one at a time, each from a clean slate.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneCollection
{
    public const string Name = "game";
}
