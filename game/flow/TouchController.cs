using Rollway.Platform.Core;
using Rollway.Platform.Input;

namespace Rollway.Flow;

/// <summary>Passes every touch start on to the hub as a tap, whatever the game is doing.</summary>
public sealed class TouchController : Component
{
    protected override void OnCreated() => Scene.Input.TouchStarted += On_SimpleTap;

    protected override void OnDestroyed() => Scene.Input.TouchStarted -= On_SimpleTap;

    private void On_SimpleTap(Gesture gesture) => GameController.SimpleTap(gesture);
}
