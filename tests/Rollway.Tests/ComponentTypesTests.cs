using Rollway.Platform.Core;
using Rollway.Testing;

namespace Rollway.Tests;

/// <summary>The game's component types as the build registered them: what reflection would find in each.</summary>
[Collection(SceneCollection.Name)]
public sealed class ComponentTypesTests
{
    [Fact]
    public void Every_component_type_of_the_game_is_registered_and_says_what_reflection_would()
    {
        // The game library's, the program's (the built-in player, the tour) and the tests' own.
        var types = typeof(SceneSetup.GameSceneBuilder).Assembly.GetTypes().Concat(typeof(Program).Assembly.GetTypes())
            .Concat(typeof(ComponentTypesTests).Assembly.GetTypes())
            .Where(static x => typeof(Component).IsAssignableFrom(x))
            .ToList();
        Assert.True(types.Count > 30, types.Count + " component types");
        foreach (var type in types) RegistryMatchesReflection.Check(type);
    }
}
