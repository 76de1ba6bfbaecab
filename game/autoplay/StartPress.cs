using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.UI;

namespace Rollway.Autoplay;

/// <summary>
/// --start: presses the start button as a player would, as soon as the home screen lets it answer: the pointer
/// goes down at the button's place in one frame and comes up there in the next. A component, so that it presses
/// whoever drives the frames.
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
            Scene.Input.QueuePointerDown(0, window, TouchSource.Mouse, time);
            step = Step.Down;
        }
        else
        {
            Scene.Input.QueuePointerUp(0, window, TouchSource.Mouse, time);
            step = Step.Done;
        }
    }
}
