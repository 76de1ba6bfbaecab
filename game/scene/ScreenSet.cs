using Rollway.Assets.Art;
using Rollway.Platform.UI;
using Rollway.Screens;

namespace Rollway.SceneSetup;

/// <summary>The screens of the built scene: the panels, their canvases and the art they are drawn with.</summary>
public sealed class ScreenSet
{
    public required UiArt Art { get; init; }
    public required GamePanel Game { get; init; }
    public required LostPanel Lost { get; init; }
    public required HomePanel Home { get; init; }

    /// <summary>The run's score and countdown, and the veil behind the game-over card.</summary>
    public required Canvas HudCanvas { get; init; }

    public required Canvas LostCanvas { get; init; }
    public required Canvas HomeCanvas { get; init; }
}
