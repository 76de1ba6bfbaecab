namespace Rollway.SceneSetup;

/// <summary>Choices for building the scene that the command line makes.</summary>
public sealed record SceneOptions
{
    public bool DebugMarker { get; init; }
}
