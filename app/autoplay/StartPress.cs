using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.UI;

namespace Rollway.Autoplay;

/// <summary>
/// --start: presses the start button as a player would, as soon as the home screen lets it answer: the built-in
/// finger goes down at the button's place in one frame and comes up there in the next. A component, so that it
/// presses whoever drives the frames.
/// </summary>
public sealed class StartPress : Component
{
    public Button? button;

    private enum Step
    {
        Waiting,
        Down,
        Done,
    }

    private Step step;

    public bool Done => step == Step.Done;

    protected override void OnFrame()
    {
        if (button is null || step == Step.Done) return;
        var at = button.Rect.Bounds.Center;
        if (step == Step.Waiting && !ReferenceEquals(Scene.Ui.ControlAt(at), button)) return;
        var window = Scene.Ui.Fit.ToWindow(at);
        double time = Scene.Clock.UnscaledTime;
        if (step == Step.Waiting)
        {
            Scene.Input.QueuePointerDown(SessionPlayer.Finger, window, TouchSource.Touch, time);
            step = Step.Down;
        }
        else
        {
            Scene.Input.QueuePointerUp(SessionPlayer.Finger, window, TouchSource.Touch, time);
            step = Step.Done;
        }
    }
}
