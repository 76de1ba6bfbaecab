namespace Rollway.SceneSetup;

/// <summary>Choices for building the scene that the command line makes.</summary>
public sealed record SceneOptions
{
    public bool DebugMarker { get; init; }

    /// <summary>The frame-rate readout in the window's corner.</summary>
    public bool Fps { get; init; }

    /// <summary>The interface's pictures, when the caller drew them already (tests and benchmarks build many scenes).</summary>
    public Art.UiArt? Art { get; init; }

    /// <summary>
    /// The program's own objects (the start press, the built-in player), made after every part of the game and
    /// before the scene ends loading: their handlers run after the game's.
    /// </summary>
    public Action<Platform.Core.Scene, ScreenSet, Services.HouseAdCard>? Tools { get; init; }
}
