using System.Reflection;
using Rollway.SceneSetup;

namespace Rollway.Tests.Layout;

/// <summary>The game library stands on the engine layer alone: it knows nothing of the program around it, nor of raylib or Jitter2.</summary>
public sealed class ProjectLineTests
{
    [Fact]
    public void The_game_library_references_neither_the_program_nor_the_engines_own_libraries()
    {
        var game = typeof(GameSceneBuilder).Assembly;
        Assert.Equal("Rollway.Game", game.GetName().Name);
        var names = game.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("Rollway", names);
        Assert.DoesNotContain("Raylib-cs", names);
        Assert.DoesNotContain("Jitter2", names);
        Assert.Contains("Rollway.Platform", names);
    }

    [Fact]
    public void The_program_is_the_assembly_named_Rollway_with_the_entry_point()
    {
        var program = typeof(GameHost).Assembly;
        Assert.Equal("Rollway", program.GetName().Name);
        Assert.NotNull(program.EntryPoint);
        Assert.Null(typeof(GameSceneBuilder).Assembly.EntryPoint);
    }
}
