using Rollway.Art;
using Rollway.Platform.UI;
using Rollway.Screens;

namespace Rollway.SceneSetup;

/// <summary>The screens of the built scene: the panels, their canvases and the art they are drawn with.</summary>
public sealed class ScreenSet
{
    public required UiArt Art { get; init; }

    /// <summary>Which screen the player is looking at.</summary>
    public required ScreenOnShow OnShow { get; init; }
    public required GamePanel Game { get; init; }
    public required LostPanel Lost { get; init; }
    public required HomePanel Home { get; init; }
    public required ShopPanel Shop { get; init; }
    public required HelpPanel Help { get; init; }
    public required ExitPanel Exit { get; init; }
    public required PausePanel Pause { get; init; }

    /// <summary>The pause card, its veil and the count-in; the panel is on an object of its own.</summary>
    public required Canvas PauseCanvas { get; init; }

    /// <summary>The frame-rate readout, when the command line asked for it.</summary>
    public FPSCounter? Fps { get; init; }

    /// <summary>The run's score and countdown, and the veil behind the game-over card.</summary>
    public required Canvas HudCanvas { get; init; }

    public required Canvas LostCanvas { get; init; }
    public required Canvas HomeCanvas { get; init; }

    /// <summary>The shop and help cards.</summary>
    public required Canvas MenuCanvas { get; init; }

    /// <summary>The quit question and its veil; the exit panel is on the canvas's own object.</summary>
    public required Canvas ExitCanvas { get; init; }
}
