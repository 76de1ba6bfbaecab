namespace Rollway.Platform.Tests;

/// <summary>Tests that create scenes share the process-wide current scene, so they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneCollection
{
    public const string Name = "scene";
}
