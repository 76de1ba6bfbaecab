namespace Rollway.SceneSetup;

/// <summary>Choices for building the scene that the command line makes.</summary>
public sealed record SceneOptions
{
    public bool DebugMarker { get; init; }

    /// <summary>A built-in player that plays whole sessions.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The built-in player's hand alone, keeping the ball on the track.</summary>
    public bool SteerOnly { get; init; }

    /// <summary>The start button is pressed as soon as it answers.</summary>
    public bool Start { get; init; }

    /// <summary>The frame-rate readout in the window's corner.</summary>
    public bool Fps { get; init; }

    /// <summary>The interface's pictures, when the caller drew them already (tests and benchmarks build many scenes).</summary>
    public Assets.Art.UiArt? Art { get; init; }
}
