namespace Rollway;

/// <summary>
/// What the report measures around every frame: frame times and allocations, the ball's motion, the view ahead
/// and how the runs went. The host attaches them only when a report, a benchmark or a test asks for them
/// (<see cref="LaunchOptions.Probes"/>); each writes its own part of the report.
/// </summary>
public sealed class ReportProbes
{
    public FrameStats Stats { get; } = new();
    public MotionStats Motion { get; } = new();
    public ViewStats View { get; } = new();
    public RunStats Runs { get; } = new();

    /// <summary>Before anything of the frame: the measuring window opens when the second half of the run begins.</summary>
    internal void StartOfFrame(GameHost host)
    {
        if (Stats.WindowStartFrame < 0 && host.InSecondHalf()) Stats.StartWindow();
    }

    /// <summary>Just before the scene runs its frame.</summary>
    internal void BeforeFrame(GameHost host) => Runs.BeforeFrame(host.World.Screens.Game);

    /// <summary>Just after the scene has run its frame.</summary>
    internal void AfterFrame(GameHost host)
    {
        var scene = host.Scene;
        Runs.AfterFrame(host.World.Screens, host.World.Ball, scene);
        Stats.FrameDone(scene.Clock.Paused);
        Motion.Sample(host.World.Ball, scene.Clock.FrameDelta);
        var window = host.Backend.Window;
        View.Sample(scene, host.World.Ball, scene.Clock.FrameDelta, window.Width / (float)Math.Max(window.Height, 1));
    }
}
