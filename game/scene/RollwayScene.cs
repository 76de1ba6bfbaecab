using Rollway.Playfield;
using Rollway.Presentation;
using Rollway.Platform.Core;
using Rollway.Services;

namespace Rollway.SceneSetup;

/// <summary>The objects of the built scene that tools, reports and tests look at.</summary>
public sealed class RollwayScene
{
    public required Scene Scene { get; init; }
    public required Ball Ball { get; init; }
    public required LevelGenerator Generator { get; init; }
    public required SceneObject StartBlock { get; init; }
    public required SceneObject Controllers { get; init; }
    public required SceneObject CameraObject { get; init; }
    public required BgMusic Music { get; init; }
    public required ScreenSet Screens { get; init; }

    /// <summary>The house ad, on a canvas of its own over everything.</summary>
    public required HouseAdCard HouseAd { get; init; }

    /// <summary>The share notice.</summary>
    public required ShareCard ShareCard { get; init; }

    /// <summary>The built-in player's hand, with --autoplay (and for benchmarks and tests).</summary>
    public Autoplay.AutoPlayer? AutoPlayer { get; init; }

    /// <summary>The built-in player of whole sessions, with --autoplay.</summary>
    public Autoplay.SessionPlayer? SessionPlayer { get; init; }
}
