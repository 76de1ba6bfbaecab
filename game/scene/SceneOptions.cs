namespace Rollway.SceneSetup;

/// <summary>Choices for building the scene that the command line makes.</summary>
public sealed record SceneOptions
{
    public bool DebugMarker { get; init; }

    /// <summary>A built-in player that taps for you.</summary>
    public bool Autoplay { get; init; }
}
