using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Core;

namespace Rollway.Playfield;

/// <summary>
/// Turns a pickup slowly about the vertical and lets it bob, so it catches the eye, while a run is on. Between
/// runs it stands where it was: the home screen and the game-over card move nothing but their own, and a screen
/// where nothing moves costs nothing to show. With reduced motion it stands still, a little turned, so both its
/// face and its edge show.
/// </summary>
public sealed class PickupSpin : Component
{
    public float degreesPerSecond = 120;
    public float bobHeight = 0.12f;
    public float bobPerSecond = 1.4f;
    public float stillDegrees = 30;

    private Vector3 rest;
    private float phase;
    private LevelItem? tile;

    protected override void OnCreated()
    {
        rest = Transform.LocalPosition;
        // Standing, as before the first run, it is turned so that both its face and its edge show.
        phase = stillDegrees / degreesPerSecond;
        tile = SceneObject.Parent?.GetComponent<LevelItem>();
    }

    protected override void OnFrame()
    {
        if (GameData.Instance.GetReducedMotion())
        {
            Transform.LocalRotation = Euler.ToQuaternion(90, stillDegrees, 0);
            Transform.LocalPosition = rest;
            return;
        }
        if (tile is not { GameStarted: false }) phase += Scene.Clock.DeltaTime;
        Transform.LocalRotation = Euler.ToQuaternion(90, phase * degreesPerSecond, 0);
        Transform.LocalPosition = rest + new Vector3(0, bobHeight * MathF.Sin(phase * bobPerSecond * 2 * MathF.PI), 0);
    }
}
