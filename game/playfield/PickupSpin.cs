using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Playfield;

/// <summary>Turns a pickup slowly about the vertical and lets it bob, so it catches the eye.</summary>
public sealed class PickupSpin : Component
{
    public float degreesPerSecond = 120;
    public float bobHeight = 0.12f;
    public float bobPerSecond = 1.4f;

    private Vector3 rest;
    private float phase;

    protected override void OnCreated() => rest = Transform.LocalPosition;

    protected override void OnFrame()
    {
        phase += Scene.Clock.DeltaTime;
        Transform.LocalRotation = Euler.ToQuaternion(90, phase * degreesPerSecond, 0);
        Transform.LocalPosition = rest + new Vector3(0, bobHeight * MathF.Sin(phase * bobPerSecond * 2 * MathF.PI), 0);
    }
}
